/*
 * Checks how dice sent by the server reach the model's hands, its dice definitions and the die
 * views. Each test builds a model with MatchTestKit, calls one of the model's package methods and
 * compares the state afterwards. Server slots become table seats by subtracting the room's
 * playerSlot modulo five, so seat 0 is the local player and seat n is bots[n - 1]. Tests that look
 * at die views attach them before StartWithDice, so that the deal already has views to show.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Match.View;
using Velkas.Rules;
using Velkas.Tests.Rules;
using static Velkas.Tests.Rules.MatchTestKit;

namespace Velkas.Tests.Match;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// the other classes that name this collection.
/// </summary>
[Collection(TableSceneCollection.Name)]
public class DiceFromPackagesTests
{
    [Fact]
    public void Package_hand_drops_empty_places_and_is_sorted()
    {
        // The TWO held beforehand must be gone at the end: a package replaces the hand, it does
        // not add to it.
        var hand = new Dice([DieFace.TWO]);
        NewModel().setDiceFromComm(ref hand, [DieFace.SIX, DieFace.INVALID, DieFace.ONE, DieFace.FOUR, DieFace.INVALID]);
        Assert.Equal([DieFace.ONE, DieFace.FOUR, DieFace.SIX], hand);
    }

    [Fact]
    public void Reveal_hands_go_to_the_seats_of_their_server_slots()
    {
        var m = NewModel(new TestSession { currentRoom = Room(playerSlot: 2) });
        StartWithDice(m, 5, 5, 5, 5, 5);
        var hands = new DieFace[5][];
        // Size and face both differ per slot, so a hand on the wrong seat shows at once. Faces
        // count from zero, so slot 2 sends three THREEs.
        for (int r = 0; r < 5; r++) hands[r] = Hand(Enumerable.Repeat((DieFace)r, r + 1).ToArray());

        m.setDiceFromCommunication(hands);

        for (int r = 0; r < 5; r++)
        {
            // With playerSlot 2, slot 2 is seat 0 and slot 0 is (0 - 2 + 5) % 5 = 3. The added 5
            // keeps the operand from going negative, since % in C# keeps the sign.
            int seat = (r - 2 + 5) % 5;
            var dice = m.getPlayer((BTPlayers)seat)!.dice;
            Assert.Equal(r + 1, dice.Count);
            Assert.All(dice, f => Assert.Equal((DieFace)r, f));
        }
    }

    [Fact]
    public void Without_a_room_package_hands_are_ignored()
    {
        var m = NewModel();
        StartWithDice(m, 2, 2, 0, 0, 0);
        // ToList takes a copy; comparing the live hand with itself would pass whatever happened.
        var before = m.bots[0].dice.ToList();
        m.setDiceFromCommunication(1, Hand(DieFace.SIX, DieFace.SIX, DieFace.SIX));
        Assert.Equal(before, m.bots[0].dice);
    }

    [Fact]
    public void A_slot_beyond_the_table_is_ignored()
    {
        var m = NewModel(new TestSession { currentRoom = Room() });
        StartWithDice(m, 2, 2, 2, 2, 2);
        var before = m.localPlayer.dice.ToList();
        // Slots run from 0 to 4, so 5 is the first one outside. Both calls must return without
        // throwing and without touching a seat.
        m.setDiceFromCommunication(5, Hand(DieFace.SIX));
        m.removeAllPlayerDice(200);
        Assert.Equal(before, m.localPlayer.dice);
        Assert.Equal(2, m.bot1DiceDef.Count);
    }

    [Fact]
    public void Spectator_sees_the_local_seat_hand_face_up_on_the_resting_places_and_the_rest_hidden()
    {
        var m = NewModel(new TestSession { currentRoom = Room(playerSlot: 4), isConnectedAsSpectator = true });
        TableScene.AttachDice(m.view);
        m.view.targetPositions = [.. Enumerable.Range(0, 5).Select(i =>
        {
            // Each place has its own position and heading plus a tilt, so the test sees which
            // place a die took and that the tilt does not carry over to the face.
            var place = new GameObject("place" + i);
            place.Transform.Position = new Vector3(i, 0.5f, -2);
            place.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * i) *
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f);
            return place;
        })];
        StartWithDice(m, 5, 5, 5, 5, 5);

        // Slot 4 is the local seat here. The views follow the sorted hand, so the FIVE sent first
        // ends on the third place.
        m.setDiceFromCommunication(4, Hand(DieFace.FIVE, DieFace.TWO, DieFace.ONE));

        var views = m.view.localPlayerDiceView;
        DieFace[] expected = [DieFace.ONE, DieFace.TWO, DieFace.FIVE];
        for (int i = 0; i < 3; i++)
        {
            Assert.True(views[i].isShown);
            Assert.Equal(expected[i], views[i].face);
            Assert.Equal(new Vector3(i, 0.5f, -2), views[i].Transform.Position);
            // Rotating the face's local normal by the die's rotation gives its world direction,
            // which must be straight up within float tolerance.
            var up = Vector3.Transform(DieOrientation.LocalNormal(Dice.dieFaceToNum(expected[i])), views[i].Transform.Rotation);
            Assert.True(Vector3.Distance(Vector3.UnitY, up) < 1e-4f, $"die {i} face points {up}");
        }
        Assert.False(views[3].isShown);
        Assert.False(views[4].isShown);
    }

    [Fact]
    public void A_playing_device_does_not_move_its_dice_for_its_own_hand()
    {
        var m = NewModel(new TestSession { currentRoom = Room() });
        TableScene.AttachDice(m.view);
        StartWithDice(m, 5, 5, 5, 5, 5);
        m.setDiceFromCommunication(0, Hand(DieFace.FIVE));
        Assert.Equal([DieFace.FIVE], m.localPlayer.dice);
        // The hand shrinks to one die, yet all five views stay visible and without a face: only a
        // spectator's device lays out the local hand from a package.
        Assert.Equal(5, m.view.howManyDiceVisible(m.view.localPlayerDiceView));
        Assert.Equal(DieFace.INVALID, m.view.localPlayerDiceView[0].face);
    }

    [Fact]
    public void Reroll_takes_the_pending_roll_into_hand_and_definitions_once()
    {
        var m = NewModel(new TestSession { currentRoom = Room() });
        StartWithDice(m, 4, 4, 0, 0, 0);
        m.carry_on_dto = Roll(DieFace.THREE, DieFace.ONE, DieFace.THREE, DieFace.SIX);

        m.setDiceFromReroll();

        Assert.Equal([DieFace.ONE, DieFace.THREE, DieFace.THREE, DieFace.SIX], m.localPlayer.dice);
        // The hand is sorted, while the definitions keep the order of the roll.
        Assert.Equal([BTDieFaces.Three, BTDieFaces.One, BTDieFaces.Three, BTDieFaces.Six], m.localPlayerDiceDef);
        // Clearing the pending roll is what keeps a later call from applying it again.
        Assert.Null(m.carry_on_dto);
    }

    [Fact]
    public void Leaving_player_loses_dice_definitions_score_and_die_views()
    {
        var m = NewModel(new TestSession { currentRoom = Room(playerSlot: 3) });
        TableScene.AttachDice(m.view);
        StartWithDice(m, 5, 5, 5, 5, 5);
        m.bots[0].score = 90;
        var glow = new GameObject("glow");
        m.view.bot1DiceView[0].revealEffect = glow;

        m.removeAllPlayerDice(4);                 // seat 1

        Assert.Empty(m.bots[0].dice);
        Assert.Empty(m.bot1DiceDef);
        Assert.Equal(0, m.bots[0].score);
        Assert.Equal(0, m.view.howManyDiceVisible(m.view.bot1DiceView));
        Assert.False(glow.ActiveSelf);
        // The neighbouring seat keeps its five views, so the removal is limited to one seat.
        Assert.Equal(5, m.view.howManyDiceVisible(m.view.bot2DiceView));
    }
}
