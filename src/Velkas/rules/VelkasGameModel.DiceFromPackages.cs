using Velkas.Engine.Diagnostics;
using Velkas.Net;
using static Velkas.Rules.TableLimits;

namespace Velkas.Rules;

public partial class VelkasGameModel
{
    /// <summary>The hand becomes the entries of <paramref name="faces"/> that are not INVALID, sorted ascending.</summary>
    public void setDiceFromComm(ref Dice hand, DieFace[] faces)
    {
        ArgumentNullException.ThrowIfNull(faces);
        hand ??= new Dice();
        hand.Clear();
        foreach (var f in faces)
            if (f != DieFace.INVALID) hand.Add(f);
        hand.SortByDieFace();
    }

    /// <summary>Applies entry r of <paramref name="hands"/> to server slot r (a reveal package).</summary>
    public void setDiceFromCommunication(DieFace[][] hands)
    {
        ArgumentNullException.ThrowIfNull(hands);
        if (room is null) return;
        for (byte r = 0; r < SEATS && r < hands.Length; r++)
            if (hands[r] is { } faces) setDiceFromCommunication(r, faces);
    }

    /// <summary>
    /// One server slot's hand from a reveal or resynchronisation package. A spectating device also lays the
    /// local seat's dice face up on their resting places.
    /// </summary>
    public void setDiceFromCommunication(byte serverSlot, DieFace[] faces)
    {
        ArgumentNullException.ThrowIfNull(faces);
        if (room is null) return;
        if (!isValidServerSlot(serverSlot))
        {
            Log.Warning("Dice for server slot " + serverSlot + " ignored: there is no such slot");
            return;
        }
        int seat = serverSlotToSeat(serverSlot);
        var player = getPlayer((BTPlayers)seat)!;
        setDiceFromComm(ref player.dice, faces);
        if (seat == 0 && session.isConnectedAsSpectator) placeSpectatedLocalDice();
    }

    /// <summary>Applies a pending roll of the local hand (the local player's reroll).</summary>
    public void setDiceFromReroll()
    {
        var roll = carry_on_dto;
        if (room is null || roll is null) return;
        applyLocalRoll(roll);
        carry_on_dto = null;
    }

    /// <summary>A player left or is out: the seat of <paramref name="serverSlot"/> loses its dice, definitions and score.</summary>
    public void removeAllPlayerDice(byte serverSlot)
    {
        if (room is null) return;
        if (!isValidServerSlot(serverSlot))
        {
            Log.Warning("Removing the dice of server slot " + serverSlot + " ignored: there is no such slot");
            return;
        }
        int seat = serverSlotToSeat(serverSlot);
        view.removeAllDiceFromScreen(view.diceViewsOf(seat));
        diceDefOf(seat)!.Clear();
        getPlayer((BTPlayers)seat)!.reset(true);
    }

    /// <summary>Deals a hand from die definitions: RANDOM draws a face, One..Six give that face; sorted ascending.</summary>
    internal void setDiceFromBT(ref Dice hand, List<BTDieFaces> definitions, bool setDiceCounter)
    {
        hand ??= new Dice();
        hand.Clear();
        foreach (var def in definitions)
        {
            hand.Add(def switch
            {
                BTDieFaces.RANDOM => Dice.GetAtRandom(),
                >= BTDieFaces.One and <= BTDieFaces.Six => (DieFace)((int)def - 1),
                _ => DieFace.INVALID,
            });
            if (setDiceCounter) totalDice++;
        }
        hand.SortByDieFace();
    }

    private void applyLocalRoll(DrelRollDiceDTO roll)
    {
        localPlayerDiceDef.Clear();
        foreach (var f in roll.dice)
            if (f != DieFace.INVALID) localPlayerDiceDef.Add(GameUtils.ConvertDieFaceToBTDieFaces(f));
        setDiceFromComm(ref localPlayer.dice, roll.dice);
    }

    private void placeSpectatedLocalDice()
    {
        var hand = localPlayer.dice;
        var dice = view.localPlayerDiceView;
        for (int i = 0; i < dice.Length; i++)
        {
            var die = dice[i];
            if (die is null) continue;
            if (i >= hand.Count)
            {
                die.setShown(false);
                continue;
            }
            if (i < view.targetPositions.Length && view.targetPositions[i] is { } target)
            {
                die.Transform.Position = target.Transform.Position;
                die.Transform.Rotation = target.Transform.Rotation;
            }
            die.refreshInitialRotation();
            die.face = hand[i];
            die.setFaceRotationPointingUp();
            die.setShown(true);
        }
    }

    /// <summary>Die view i of each seat is shown exactly when the seat has more than i die definitions.</summary>
    private void refreshDiceVisibility() => view.showDiceUpTo(s => diceDefOf(s)!.Count);

    private void refreshLives()
    {
        var r = room;
        if (isOnlineSection && !isAuctionMode() && r is not null && r.buyin == POINTS_BUYIN_TABLE)
            view.refreshLivesStatus();
    }
}
