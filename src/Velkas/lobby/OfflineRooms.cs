using System.Globalization;
using Velkas.App;
using Velkas.Net;
using Velkas.Rules;

namespace Velkas.Lobby;

/// <summary>The room records of the offline tables, built as the server would send them.</summary>
public static class OfflineRooms
{
    public const string PRACTISE_ID_PREFIX = "PPP";
    public const byte PRACTISE_ROLL_AGAIN = 5;
    public const byte PRACTISE_SKIPS = 3;

    /// <summary>Room modes: 2 turns mode, 1 auction mode (dice per player × 10 is added by the table itself).</summary>
    public static byte modeOf(bool auction) => auction ? (byte)1 : (byte)2;

    private static RequestVelkasRoomInfo header(DieFace[] localHand, bool auction)
    {
        var r = new RequestVelkasRoomInfo
        {
            animation = (byte)DiceRNG.randomRange(0, 100),
            buyin = 1,
            decision_counter = 0,
            playerSlot = 0,
            mode = modeOf(auction),
            status = GameUtils.STATUS_WAITING_FOR_ACTION,
            playerHand = GameUtils.get5DiceHandInUShort(localHand),
        };
        r.decisions.Clear();
        return r;
    }

    private static RequestPlayerSlot seat(DieFace[] hand, string id, string nickname, string country)
    {
        var dice = OfflineDeals.diceOf(hand);
        var slot = RequestPlayerSlot.Empty;
        slot.enabled = dice > 0;
        slot.total_dice = (byte)dice;
        slot.id = dice > 0 ? id : "";
        slot.nickname = nickname;
        slot.country_code = country;
        return slot;
    }

    /// <summary>
    /// A campaign level's room. The local player sits where the level lists "PPPLOCAL" (seat 0 without one), and the
    /// room carries that seat's own hand.
    /// </summary>
    public static RequestVelkasRoomInfo campaign(LevelData level, DieFace[][] hands, string localCountry, Func<string, string> localize)
    {
        var local = 0;
        for (var i = 0; i < level.players.Length; i++)
        {
            if (level.players[i]?.id == BotCharacterData.LOCAL_ID)
            {
                local = i;
                break;
            }
        }
        var r = header(hands[local], level.type != GAME_TYPE.TURNS);
        r.playerSlot = (byte)local;
        for (var i = 0; i < TableLimits.SEATS; i++)
        {
            var p = i < level.players.Length ? level.players[i] : null;
            var country = p?.id == BotCharacterData.LOCAL_ID ? localCountry : p?.country_code ?? "";
            r.slots[i] = seat(hands[i], p?.id ?? "", p is null ? "" : localize(p.name), country);
        }
        r.currentTurn = OfflineDeals.firstTurn(hands, hands.Count(h => OfflineDeals.diceOf(h) > 0));
        return r;
    }

    /// <summary>A practice room: seat i is "PPP" and i; every seat has five re-rolls and three skips.</summary>
    public static RequestVelkasRoomInfo practise(DieFace[][] hands, bool auction, int bots, string localCountry, Func<string, string> localize,
        Func<string, int, string> localizeNumbered)
    {
        var r = header(hands[0], auction);
        for (var i = 0; i < TableLimits.SEATS; i++)
        {
            var nickname = i == 0 ? localize("menu.practice.you") : localizeNumbered("menu.practice.bot", i);
            var slot = seat(hands[i], PRACTISE_ID_PREFIX + i.ToString(CultureInfo.InvariantCulture), nickname, i == 0 ? localCountry : "");
            slot.rollAgainCounter = PRACTISE_ROLL_AGAIN;
            slot.skipCounter = PRACTISE_SKIPS;
            r.slots[i] = slot;
        }
        r.currentTurn = OfflineDeals.firstTurn(hands, bots + 1);
        return r;
    }

    /// <summary>The fixed hands of the demonstration table, seat by seat.</summary>
    public static readonly DieFace[][] DemoHands =
    [
        [DieFace.ONE, DieFace.TWO, DieFace.SIX],
        [DieFace.THREE, DieFace.THREE],
        [DieFace.THREE, DieFace.ONE],
        [DieFace.ONE],
        [DieFace.ONE, DieFace.FOUR],
    ];

    public static DieFace[][] demoDeal() => [.. DemoHands.Select(h => Enumerable.Range(0, OfflineDeals.DICE).Select(j => j < h.Length ? h[j] : DieFace.INVALID).ToArray())];

    /// <summary>
    /// The demonstration table in the middle of a round: two twos by seat 1 and two fours by seat 2 already bid, the
    /// turn with the first seat holding dice from seat 4 on.
    /// </summary>
    public static RequestVelkasRoomInfo demo(DieFace[][] hands, Func<string, string> localize, Func<string, int, string> localizeNumbered)
    {
        var r = header(hands[0], false);
        r.decision_counter = 1;
        r.decisions.Add(new RequestHistoricDecision(2, 9));
        r.decisions.Add(new RequestHistoricDecision(2, 26));
        r.mode = 52;
        r.total_decisions_made = 1;
        r.wave = 2;
        r.direction = 0;
        for (var i = 0; i < TableLimits.SEATS; i++)
        {
            var nickname = i == 0 ? localize("menu.practice.you") : localizeNumbered("menu.practice.bot", i);
            r.slots[i] = seat(hands[i], PRACTISE_ID_PREFIX + i.ToString(CultureInfo.InvariantCulture), nickname, "");
        }
        byte turn = 4;
        for (var k = 0; k < TableLimits.SEATS; k++)
        {
            var s = (4 + k) % TableLimits.SEATS;
            if (OfflineDeals.diceOf(hands[s]) == 0) continue;
            turn = (byte)s;
            break;
        }
        r.currentTurn = turn;
        return r;
    }

    /// <summary>The room of a saved offline game, the local player at seat 0.</summary>
    public static RequestVelkasRoomInfo fromSaved(SavedRoomRecord saved)
    {
        var r = new RequestVelkasRoomInfo
        {
            animation = (byte)saved.animation,
            buyin = (ushort)saved.buyin,
            decision_counter = (byte)saved.decision_counter,
            total_decisions_made = (ushort)saved.total_decisions_made,
            direction = saved.direction,
            mode = saved.mode,
            playerHand = saved.playerHand,
            playerSlot = 0,
            public_access = (byte)(saved.public_access ? 1 : 0),
            currentTurn = saved.currentTurn,
            status = saved.status,
            total_player_buyin = (byte)saved.total_player_buyin,
            wave = (byte)saved.wave,
        };
        r.decisions.Clear();
        foreach (var d in saved.decisions) r.decisions.Add(new RequestHistoricDecision(d.amount, d.data));
        for (var i = 0; i < TableLimits.SEATS && i < saved.slots.Length; i++)
        {
            var s = saved.slots[i];
            var slot = RequestPlayerSlot.Empty;
            slot.enabled = s.enabled;
            slot.total_dice = s.total_dice;
            slot.id = s.id;
            slot.nickname = s.nickname;
            slot.country_code = s.country_code;
            r.slots[i] = slot;
        }
        return r;
    }

    /// <summary>Campaign rules as table rule bits, in the level's order; unknown rules give none.</summary>
    public static IEnumerable<uint> ruleBits(IEnumerable<GAME_RULES> rules)
    {
        foreach (var rule in rules)
        {
            switch (rule)
            {
                case GAME_RULES.PALIFICO: yield return VelkasGameModel.RULE_PALIFICO; break;
                case GAME_RULES.REVERSA: yield return VelkasGameModel.RULE_REVERSE; break;
                case GAME_RULES.CALZA: yield return VelkasGameModel.RULE_CALZA; break;
            }
        }
    }

    /// <summary>Practice rule bits palifico, reverse and calza, in that order; other bits are not carried.</summary>
    public static IEnumerable<uint> practiseBits(int rules)
    {
        foreach (var bit in new[] { VelkasGameModel.RULE_PALIFICO, VelkasGameModel.RULE_REVERSE, VelkasGameModel.RULE_CALZA })
            if ((rules & bit) != 0) yield return bit;
    }
}
