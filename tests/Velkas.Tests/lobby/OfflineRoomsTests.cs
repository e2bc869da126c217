/*
 * Checks how offline tables are dealt and described: OfflineDeals gives a hand for each of five
 * seats and picks the first turn, and OfflineRooms turns those hands into a room that
 * DrelVelkasRoomInfoDTO reads back. Going through the DTO tests the writing and the reading of a
 * room together. The assertions look at dice counts, seats and packed hands rather than at
 * particular faces dealt. The level() builder is also used by other test classes of this
 * namespace.
 */
using Velkas.App;
using Velkas.Lobby;
using Velkas.Net;
using Velkas.Rules;
using Xunit;

namespace Velkas.Tests.Lobby;

public sealed class OfflineRoomsTests
{
    /// <summary>
    /// Stand in for the localizer by echoing the key, with the number appended by LN, so names such
    /// as "menu.practice.bot2" can be checked without a language table.
    /// </summary>
    private static string L(string key) => key;
    private static string LN(string key, int n) => key + n;

    /// <summary>
    /// dice and ids run in parallel, one entry per seat. Every character gets the country "AR", so
    /// a test can see where the player's own country replaces it. A goal's index is separate from
    /// its position: 0, 6, 2.
    /// </summary>
    internal static LevelData level(int id, int[] dice, string[] ids, GAME_TYPE type = GAME_TYPE.TURNS, params GAME_RULES[] rules) => new()
    {
        id = id,
        available = true,
        type = type,
        total_dice_per_players = dice,
        players = [.. ids.Select(i => new BotCharacterData { id = i, name = "campaign.characters." + i, country_code = "AR" })],
        goals = [new GoalData { index = 0, description = "g0" }, new GoalData { index = 6, description = "g1" }, new GoalData { index = 2, description = "g2" }],
        rules = rules,
    };

    [Fact]
    public void The_first_turn_never_lands_on_a_seat_without_dice()
    {
        // The choice varies from call to call, so it is repeated. Bots 0 and 2 are off, which
        // leaves seats 1 and 3 empty on every deal.
        for (var n = 0; n < 300; n++)
        {
            var hands = OfflineDeals.practise(2, [false, true, false, true]);
            var turn = OfflineDeals.firstTurn(hands, 3);
            Assert.True(OfflineDeals.diceOf(hands[turn]) > 0);
        }
    }

    [Fact]
    public void Practice_deals_the_local_seat_and_the_bots_that_are_on()
    {
        // Bot i sits at seat i + 1, as seat 0 is the local player, and dice index 2 deals three
        // dice. Bots 0 and 3 therefore fill seats 1 and 4.
        var hands = OfflineDeals.practise(2, [true, false, false, true]);
        Assert.Equal([3, 3, 0, 0, 3], hands.Select(OfflineDeals.diceOf));
    }

    [Fact]
    public void A_campaign_level_whose_local_player_is_not_first_seats_the_player_there_with_that_hand()
    {
        // The local id stands second, so the player must get slot 1 with hand 1 and its three
        // dice, and "ES" must replace the country there but not at the bot's seat 0.
        var l = level(4, [2, 3, 0, 0, 0], ["bot01", BotCharacterData.LOCAL_ID, BotCharacterData.EMPTY_ID, BotCharacterData.EMPTY_ID, BotCharacterData.EMPTY_ID]);
        var hands = OfflineDeals.campaign(l);
        var room = new DrelVelkasRoomInfoDTO(OfflineRooms.campaign(l, hands, "ES", L));
        Assert.Equal(1, room.playerSlot);
        Assert.Equal(GameUtils.get5DiceHandInUShort(hands[1]), room.playerHand);
        Assert.Equal("ES", room.slots[1].country_code);
        Assert.Equal("AR", room.slots[0].country_code);
        Assert.Equal(3, room.slots[1].total_dice);
        Assert.False(room.slots[2].enabled);
        Assert.Equal("", room.slots[2].id);
        Assert.Equal(2, room.mode);
        // Seats 2 to 4 have no dice, so the first turn can fall on seat 0 or 1 alone.
        Assert.True(room.currentTurn is 0 or 1);
    }

    [Fact]
    public void A_practice_room_names_its_seats_and_gives_rerolls_and_skips()
    {
        var hands = OfflineDeals.practise(4, [true, true, false, false]);
        var room = new DrelVelkasRoomInfoDTO(OfflineRooms.practise(hands, true, 2, "UY", L, LN));
        Assert.Equal(1, room.mode);
        Assert.Equal(["PPP0", "PPP1", "PPP2", "", ""], room.slots.Select(s => s.id));
        Assert.Equal("menu.practice.you", room.slots[0].nickname);
        Assert.Equal("menu.practice.bot2", room.slots[2].nickname);
        Assert.Equal("UY", room.slots[0].country_code);
        // Rerolls and skips are given to all five slots, including the two empty ones.
        Assert.All(room.slots, s => Assert.Equal(5, s.rollAgainCounter));
        Assert.All(room.slots, s => Assert.Equal(3, s.skipCounter));
        Assert.Equal(GameUtils.STATUS_WAITING_FOR_ACTION, room.status);
        Assert.Equal(1, room.buyin);
    }

    [Fact]
    public void The_demonstration_table_is_mid_round_with_two_bids_and_seat_four_to_play()
    {
        var hands = OfflineRooms.demoDeal();
        var room = new DrelVelkasRoomInfoDTO(OfflineRooms.demo(hands, L, LN));
        // Seats count from zero, so turn 4 is the last seat.
        Assert.Equal(4, room.currentTurn);
        Assert.Equal(52, room.mode);
        Assert.Equal(2, room.wave);
        Assert.Equal(2, room.bids.Count);
        Assert.Equal(new PlayerBid(2, DieFace.TWO), room.bids[0]);
        Assert.Equal(new PlayerBid(2, DieFace.FOUR), room.bids[1]);
        Assert.Equal([3, 2, 2, 1, 2], room.slots.Select(s => (int)s.total_dice));
    }

    [Fact]
    public void Campaign_rules_map_to_rule_bits_in_the_level_order_and_unknown_rules_give_none()
    {
        // CALZA gives 4, PALIFICO 1 and REVERSA 2, in the order the level lists them. NONE and the
        // undefined value 9 are dropped without leaving a gap, so five rules become three bits.
        Assert.Equal([4u, 1u, 2u], OfflineRooms.ruleBits([GAME_RULES.CALZA, GAME_RULES.PALIFICO, GAME_RULES.NONE, GAME_RULES.REVERSA, (GAME_RULES)9]));
        // The practice mask holds 1, 4, 8 and 16, but 8 and 16 are no practice rules and are left
        // out.
        Assert.Equal([1u, 4u], OfflineRooms.practiseBits(1 | 4 | 8 | 16));
    }
}
