/*
 * Checks the view side of a match: GameView operations, the turning of a DieView and the colour
 * WinningChance gives a bid. GameView reads the room through the model's session and skips scene
 * objects that are not set, so each test attaches only the objects it looks at. Before a refresh,
 * objects are often put in the state opposite to the expected one, so that an operation that does
 * nothing fails. WinningChance first needs the local hand through setLocalPlayerDice, as
 * calculateChance works from the counts made there.
 */
using System.Numerics;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Match.View;
using Velkas.Rules;
using Velkas.Tests.Rules;
using static Velkas.Tests.Rules.MatchTestKit;

namespace Velkas.Tests.Match;

[Collection(TableSceneCollection.Name)]
public class GameViewTests
{
    [Fact]
    public void A_view_without_scene_objects_does_nothing_on_every_operation()
    {
        // A counter-clockwise room asks for a mirrored sprite, so the start of the game also takes
        // that path with no sprite present.
        var m = NewModel(new TestSession { currentRoom = Room(clockwise: false) });
        var v = m.view;
        Assert.Equal(new bool[5], v.autoPlayEnabled);
        v.ShowStatusText("hi");
        v.hideAvatarGlow();
        v.hideAllSlotsTimers();
        v.refreshLivesStatus();
        v.refreshArrowTurns();
        v.refreshAllPlayerStats();
        v.toggleMicButton(true);
        v.setTurnDirectionMirrored(true);
        v.removeAllDiceFromScreen(v.localPlayerDiceView);
        Assert.Equal(0, v.howManyDiceVisible(v.bot4DiceView));
        // The value is still false after setTurnDirectionMirrored(true), because there is no
        // direction object to mirror.
        Assert.False(v.isTurnDirectionMirrored);

        // a whole game runs on it
        StartWithDice(m, 5, 5, 5, 5, 5);
        m.addBid(2, DieFace.SIX, BTPlayers.Bot1);
        m.continueGame();
        m.gameOver(false);
        Assert.Equal(2, m.wave);
    }

    [Fact]
    public void Status_text_and_avatar_glow()
    {
        var v = new GameView { statusText = new GameObject("status").AddComponent<Label>() };
        v.statusText.GameObject.SetActive(false);
        v.ShowStatusText("Waiting");
        Assert.Equal("Waiting", v.statusText.Text);
        Assert.True(v.statusText.GameObject.ActiveSelf);

        var glow = new GameObject("glow");
        v.lastAvatarGlow = glow;
        v.hideAvatarGlow();
        Assert.False(glow.ActiveSelf);
        // The reference is dropped along with the glow, so a second hide has nothing left to act
        // on.
        Assert.Null(v.lastAvatarGlow);
    }

    [Fact]
    public void Slot_timers_and_stats_need_a_room()
    {
        var session = new TestSession();
        var m = NewModel(session);
        var slot = new GameObject("slot").AddComponent<UIPlayerSlot>();
        slot.timer = new GameObject("timer");
        // A null slot in the array must be stepped over by both operations.
        m.view.playerAvatarSlots = [slot, null];

        m.view.hideAllSlotsTimers();
        m.view.refreshAllPlayerStats();
        Assert.True(slot.timer.ActiveSelf);
        Assert.False(slot.personalityDirty);

        // The model holds the session and reads the room at each call, so setting it now is
        // enough; no new model is needed.
        session.currentRoom = Room();
        m.view.hideAllSlotsTimers();
        m.view.refreshAllPlayerStats();
        Assert.False(slot.timer.ActiveSelf);
        Assert.True(slot.personalityDirty);
    }

    [Fact]
    public void Life_markers_show_the_points_of_each_seat_slot()
    {
        var room = Room(playerSlot: 1, buyin: 3);
        room.slots[1].points = 2;                 // seat 0
        room.slots[2].points = 1;                 // seat 1
        var m = NewModel(new TestSession { currentRoom = room });
        // Ten markers make two for each of the five seats, in seat order.
        var markers = Enumerable.Range(0, 10).Select(i => new GameObject("life" + i).AddComponent<Animator>()).ToArray();
        foreach (var mk in markers) mk.GameObject.SetActive(false);
        m.view.lives = markers;

        m.view.refreshLivesStatus();

        Assert.All(markers, mk => Assert.True(mk.GameObject.ActiveSelf));
        // Within a pair, the first markers, as many as the seat has points, get false and the rest
        // true: 2 points give false, false and 1 point gives false, true.
        Assert.Equal([false, false, false, true, true, true], markers.Take(6).Select(mk => mk.GetBool("state")));
    }

    [Theory]
    [InlineData(BoardThemeType.WOOD_OLD, true, true, true, false)]
    [InlineData(BoardThemeType.WOOD_OLD, true, false, false, true)]
    [InlineData(BoardThemeType.WOOD_OLD, false, false, false, false)]
    public void Old_wood_table_shows_the_arrow_of_the_direction_only_with_reverse(BoardThemeType theme, bool reverse,
        bool clockwise, bool left, bool right)
    {
        var m = NewModel(new TestSession { currentRoom = Room(clockwise: clockwise) });
        // The rule is what makes an arrow appear at all; the direction then picks left for
        // clockwise and right for counter-clockwise.
        if (reverse) m.setRule(VelkasGameModel.RULE_REVERSE);
        m.view.theme = theme;
        m.view.turnArrowLeft = new GameObject("left");
        m.view.turnArrowRight = new GameObject("right");
        m.view.refreshArrowTurns();
        Assert.Equal(left, m.view.turnArrowLeft.ActiveSelf);
        Assert.Equal(right, m.view.turnArrowRight.ActiveSelf);
    }

    [Theory]
    [InlineData(BoardThemeType.TOKIO, true)]
    [InlineData(BoardThemeType.JUNGLE, false)]
    public void Ring_tables_show_the_direction_on_the_ring(BoardThemeType theme, bool clockwise)
    {
        var m = NewModel(new TestSession { currentRoom = Room(clockwise: clockwise) });
        m.view.theme = theme;
        m.view.directionRing = new GameObject("ring").AddComponent<Animator>();
        // Set to the opposite value first, so the final check passes only if the refresh writes
        // the state.
        m.view.directionRing.SetBool("state", !clockwise);
        m.view.refreshArrowTurns();
        Assert.Equal(clockwise, m.view.directionRing.GetBool("state"));
    }

    [Fact]
    public void Microphone_button_goes_to_the_voice_chat_when_there_is_one()
    {
        var v = new GameView { micButton = new GameObject("ptt") };
        (GameObject, bool)? handed = null;
        v.toggleButtonWhenRecording = (b, hide) => handed = (b, hide);
        v.toggleMicButton(false);
        // The callback gets a hide flag, the inverse of the argument: toggling to false hands over
        // true.
        Assert.Equal((v.micButton, true), handed);
    }

    [Theory]
    [InlineData(DieFace.ONE)]
    [InlineData(DieFace.TWO)]
    [InlineData(DieFace.THREE)]
    [InlineData(DieFace.FOUR)]
    [InlineData(DieFace.FIVE)]
    [InlineData(DieFace.SIX)]
    public void Die_turns_its_face_up_and_keeps_its_resting_heading(DieFace face)
    {
        var die = new GameObject("die").AddComponent<DieView>();
        die.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -1.2f);
        // Stores the current rotation as the resting one. It has to come after the rotation is set
        // and before the face is turned up, which relies on it.
        die.refreshInitialRotation();
        die.face = face;
        die.setFaceRotationPointingUp();

        var up = Vector3.Transform(DieOrientation.LocalNormal(Dice.dieFaceToNum(face)), die.Transform.Rotation);
        Assert.True(Vector3.Distance(Vector3.UnitY, up) < 1e-4f, $"{face} points {up}");
        // For a turn about Y alone, twice atan2(Y, W) gives the heading. Stored unchanged, -1.2
        // would read as -1.2 and fall outside the range, so the resting rotation must hold the
        // same heading as a positive turn, about 5.08.
        var yaw = 2 * MathF.Atan2(die.initialRotation.Y, die.initialRotation.W);
        Assert.InRange(yaw, 0f, 2 * MathF.PI);
    }

    [Fact]
    public void Die_without_a_face_keeps_its_rotation()
    {
        var die = new GameObject("die").AddComponent<DieView>();
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        die.Transform.Rotation = tilt;
        die.setFaceRotationPointingUp();
        // A dot product near 1 means both unit quaternions describe the same rotation, so the tilt
        // was kept.
        Assert.True(Quaternion.Dot(tilt, die.Transform.Rotation) > 0.9999f);
    }

    // table dice, the hand, the bid, the chance of what the hand lacks among the dice not seen: the colour index
    [Theory]
    [InlineData(15, new[] { DieFace.ONE, DieFace.FOUR, DieFace.FOUR }, 3, DieFace.FOUR, 0f, 9)]
    [InlineData(3, new[] { DieFace.TWO }, 5, DieFace.SIX, 1f, 0)]
    [InlineData(6, new[] { DieFace.TWO }, 3, DieFace.FIVE, 0.25f, 2)]   // half to even
    [InlineData(6, new[] { DieFace.TWO }, 3, DieFace.FIVE, 0.35f, 4)]
    [InlineData(6, new[] { DieFace.TWO }, 3, DieFace.FIVE, 0.04f, 0)]
    [InlineData(11, new[] { DieFace.TWO }, 1, DieFace.THREE, 0.98f, 9)]
    public void Winning_chance_colours_a_bid_by_its_chance_with_the_dice_not_seen(int tableDice, DieFace[] hand, int amount, DieFace face,
        float chanceOfTheRest, int colour)
    {
        // Records each question put to bidChance, to check both its arguments and that a bid
        // already decided by the hand or the dice count does not ask.
        var asked = new List<(int dice, int amount, DieFace face)>();
        var go = new GameObject("token");
        var renderer = go.AddComponent(new MeshRenderer { SharedMaterial = new Material(Color.White) });
        var chance = go.AddComponent(new WinningChance
        {
            renderer = renderer,
            tableDice = () => tableDice,
            bidChance = (dice, bid) =>
            {
                asked.Add((dice, bid.amount, bid.die));
                return chanceOfTheRest;
            },
        });
        chance.setLocalPlayerDice(new Dice(hand));
        chance.calculateChance(new PlayerBid((byte)amount, face));
        // The index is the chance times ten, rounded half to even and capped at 9: 0.25 gives 2.5
        // and so 2, 0.35 gives 4, and 0.98 gives 10, cut to 9.
        Assert.Equal(colour, chance.colorIndex);
        Assert.Equal(WinningChance.colors[colour], renderer.SharedMaterial!.Color);
        int own = chance.counters[(int)face];
        // The chance is asked only when the hand falls short and enough dice are unseen. With 6
        // dice and a lone TWO, three FIVEs ask for 3 among 5. ONE, FOUR, FOUR already covers three
        // FOURs, and five SIXes cannot come from 2 unseen dice.
        if (own < amount && amount - own <= tableDice - hand.Length)
            Assert.Equal([(tableDice - hand.Length, amount - own, face)], asked);
        else
            Assert.Empty(asked);
    }

    [Fact]
    public void Winning_chance_leaves_the_colour_alone_for_a_bid_without_a_face()
    {
        var go = new GameObject("token");
        var renderer = go.AddComponent(new MeshRenderer { SharedMaterial = new Material(Color.White) });
        var chance = go.AddComponent(new WinningChance { renderer = renderer });
        chance.calculateChance(new PlayerBid(2, DieFace.INVALID));
        // -1 is the index before a colour has been chosen; a bid without a face leaves both it and
        // the material as they were.
        Assert.Equal(-1, chance.colorIndex);
        Assert.Equal(Color.White, renderer.SharedMaterial!.Color);
    }

    [Fact]
    public void Winning_chance_counts_ones_for_every_face()
    {
        var chance = new GameObject("chance").AddComponent<WinningChance>();
        chance.setLocalPlayerDice(new Dice([DieFace.ONE, DieFace.ONE, DieFace.THREE, DieFace.SIX]));
        // The two ONEs raise each of the six counters, and THREE and SIX add one more to their
        // own. hand_dice counts the dice themselves, so it stays at 4.
        Assert.Equal([2, 2, 3, 2, 2, 3], chance.counters.Select(c => (int)c));
        Assert.Equal(4, chance.hand_dice);
    }
}
