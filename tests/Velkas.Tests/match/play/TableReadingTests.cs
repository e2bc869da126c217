/*
 * Builds practice tables on a headless host and plays or measures them frame by frame, through the
 * same keys, views and cameras a player has. One group of tests follows the turn light, the status
 * line, the hint and the verdicts while act() chooses the local player's moves. The other waits
 * for the local turn, then projects dice, tokens, plates and the table's rim to the screen and
 * compares the boxes at several window sizes. Frames taken through step() or hold() also run the
 * everyFrame check, whereas frames taken straight from the host do not. Model and settings are
 * static, so tests clear the game data before building, and Dispose restores the camera's field of
 * view.
 */
using System.Globalization;
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Backends;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Match.Flow;
using Velkas.Match.View;
using Velkas.Rules;

namespace Velkas.Tests.Match.Play;

/// <summary>
/// Whole practice games watched as a player follows them: the lit seat is the one whose turn it is at every turn,
/// and after every reveal a verdict names what was counted and who loses the die.
/// </summary>
[Collection(TableSceneCollection.Name)]
public sealed class TableReadingTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly PlayData data = new();
    /// <summary>
    /// The fixed seed makes the local player's choices the same on each run, so a failing game can
    /// be played again.
    /// </summary>
    private readonly Random policy = new(5);
    /// <summary>
    /// Null until a test builds its table, which is why gameOver reads it with null checks.
    /// </summary>
    private MainGame? table;

    /// <summary>
    /// Setting the environment variable PLAY_TRACE to 1 sends the log to the console while a game
    /// is followed.
    /// </summary>
    public TableReadingTests() => Log.WriteToConsole = Environment.GetEnvironmentVariable("PLAY_TRACE") == "1";

    public void Dispose()
    {
        // a zoom made here is not the next table's
        DataLoader.device.fov = DeviceData.DEFAULT_FOV;
        host.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Looked up at each use instead of being kept, because the table is built inside the test,
    /// after this object exists.
    /// </summary>
    private static VelkasGameModel m => VelkasGameModel.instance;

    /// <summary>
    /// Takes both the game-over data and the finished state on the blackboard, so a game whose
    /// closing steps are still running does not count as over.
    /// </summary>
    private bool gameOver => m.game_over_dto is not null && table?.bt?.Blackboard.Get<int>("GameState") == GameStateValues.FINISHED;

    /// <summary>
    /// True once a key press can count as a move: the tray is up, its first token takes touches, no
    /// token is being animated and no answer from the server is awaited.
    /// </summary>
    private static bool localMayAct =>
        m.view.isBidAreaVisible() && m.view.biddingTokens.Length > 0 && m.view.biddingTokens[0].capturesTouch
        && m.view.tokensHolder is { animating: 0 } && !m.waiting_for_server_resposne;

    /// <summary>
    /// Expected texts come from the same localisation table the game uses, so the tests do not
    /// depend on the wording.
    /// </summary>
    private static string text(string key) => LocalizationManager.instance.GetLocalizedValue(key);

    /// <summary>The seat whose glow is on; InvalidPlayer when none is.</summary>
    private static BTPlayers litSeat()
    {
        // Collects all the lit seats before choosing one, so that two lights at once fail the test
        // instead of the first hiding the second.
        var v = m.view;
        var lit = new List<BTPlayers>();
        if (v.localPlayerAvatarGlow is { ActiveSelf: true }) lit.Add(BTPlayers.LocalPlayer);
        // The bots' glows start at index 0 while seat 0 is the local player, so index 0 belongs to
        // Bot1.
        for (int i = 0; i < v.botsAvatarsGlow.Length; i++)
            if (v.botsAvatarsGlow[i] is { ActiveSelf: true }) lit.Add((BTPlayers)(i + 1));
        Assert.True(lit.Count <= 1, "more than one seat is lit: " + string.Join(", ", lit));
        return lit.Count == 0 ? BTPlayers.InvalidPlayer : lit[0];
    }

    /// <summary>Checked after every frame of a watched game; nothing by default.</summary>
    private Action everyFrame = () => { };

    /// <summary>
    /// The check comes after the host's frame, so it sees the state that frame ended with.
    /// </summary>
    private void step()
    {
        host.Step();
        everyFrame();
    }

    /// <summary>
    /// Holds a key down for about 0.3 seconds of game time, running the frame check after each step
    /// and after both key changes.
    /// </summary>
    private void hold(Key key)
    {
        host.Input.KeyDown(key);
        everyFrame();
        // The small tolerance absorbs rounding in the summed frame times, which could otherwise
        // add a step. At 60 frames a second this makes 18 steps.
        for (float t = 0; t < 0.3f - 1e-4f; t += host.FrameTime) step();
        host.Input.KeyUp(key);
        everyFrame();
    }

    /// <summary>
    /// Makes one move for the local player: a challenge with the space key, or a bid with the
    /// number key of a token. Call it when localMayAct is true.
    /// </summary>
    private void act()
    {
        var last = m.getLastBid();
        // Challenges when the last bid has less than a 45 percent chance, and otherwise one time
        // in five, so that games also contain poor challenges. Without a bid there is nothing to
        // challenge.
        if (last is not null && (VelkaDiceProbabilities.getBidChance(m.totalDice, last) < 0.45f || policy.Next(5) == 0))
        {
            hold(Key.Space);
            return;
        }
        var tokens = m.view.biddingTokens;
        // Keeps indices rather than tokens, because the index also selects the number key. Hidden
        // or moving tokens are left out.
        var shown = Enumerable.Range(0, tokens.Length).Where(i => tokens[i].GameObject.ActiveInHierarchy && !tokens[i].isMoving).ToList();
        if (shown.Count == 0) return;
        // Takes the lowest amount, with the first token's counted double: a 3 there ranks as 6,
        // behind a 5 elsewhere. Equal ranks are settled by the seeded random numbers.
        int pick = shown.OrderBy(i => tokens[i].bid.amount * (i == 0 ? 2 : 1)).ThenBy(_ => policy.Next()).First();
        hold(new[] { Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6 }[pick]);
    }

    /// <summary>
    /// The status line and the turn light tell the same turn: "Waiting for the others..." never shows while the local
    /// seat is lit, and the tray is never up under it or without the local seat's light.
    /// </summary>
    private void statusAgreesWithLight()
    {
        var lit = litSeat();
        bool waiting = m.view.waitForOthers is { ActiveSelf: true };
        Assert.False(waiting && lit == BTPlayers.LocalPlayer,
            $"the local seat is lit while the others are awaited (round {m.wave}, frame {Time.FrameCount})");
        // The rule runs one way only: the local seat may be lit while the tray is still on its way
        // up, but a usable tray requires the light.
        if (localMayAct)
        {
            Assert.False(waiting, $"the tray is up while the others are awaited (round {m.wave}, frame {Time.FrameCount})");
            Assert.Equal(BTPlayers.LocalPlayer, lit);
        }
    }

    [Theory]
    [InlineData(0u, 31)]
    [InlineData(VelkasGameModel.RULE_CALZA, 32)]
    [InlineData(VelkasGameModel.RULE_REVERSE | VelkasGameModel.RULE_PALIFICO, 33)]
    public void The_lit_seat_is_the_one_to_act_at_every_turn_and_every_reveal_ends_in_a_verdict(uint rules, int seed)
    {
        // The game data is static, so whatever an earlier test left there has to go before the
        // table reads it.
        DataLoader.game.clear();
        table = PracticeTable.Build(new PracticeTable.Options(rules: rules, dicePerPlayer: 2, seed: seed));
        host.Step();
        // Compares by reference, so two decisions with the same owner and bid still count as two.
        var seen = new HashSet<PlayerDecision>(ReferenceEqualityComparer.Instance);
        // The seat lit at the end of the previous pass. A decision can move the light in the very
        // frame it appears, so the light afterwards would name the wrong seat.
        var litBefore = BTPlayers.InvalidPlayer;
        int turnsChecked = 0, verdicts = 0, reveals = 0;
        bool verdictUp = false, countingUp = false;
        int framesChecked = 0;
        // Set only after the first frame, so the checks begin with a table that has already run
        // once.
        everyFrame = () =>
        {
            statusAgreesWithLight();
            framesChecked++;
        };
        // A limit in game time, so that a game which gets stuck fails at the assertion after the
        // loop.
        double limit = Time.ElapsedTime + 1500;
        while (!gameOver && Time.ElapsedTime < limit)
        {
            if (localMayAct)
            {
                Assert.Equal(BTPlayers.LocalPlayer, litSeat());
                act();
            }
            else step();

            foreach (var d in m.playersDecisions.Where(d => !seen.Contains(d)).ToList())
            {
                seen.Add(d);
                // The local player's light was asserted just before act(), which runs many frames,
                // so its own decisions are not measured against litBefore.
                if (d.owner == BTPlayers.LocalPlayer) continue;
                Assert.True(d.owner == litBefore, $"{d.owner} decided while {litBefore} was lit (round {m.wave})");
                turnsChecked++;
            }
            // Must come after the decisions are checked, since it replaces the value they are
            // compared with.
            litBefore = litSeat();

            // a reveal: the counter fills; its verdict follows before the next throw
            bool counting = m.view.revealCounter is { } c && c.GameObject.ActiveSelf && c.total > 0;
            // Counts the change from not counting to counting, so a counter that stays up for many
            // frames is one reveal. Verdicts below are counted the same way.
            if (counting && !countingUp) reveals++;
            countingUp = counting;
            var shown = m.view.verdictShown;
            if (shown is not null && !verdictUp)
            {
                verdicts++;
                checkVerdict(shown);
            }
            verdictUp = shown is not null;
        }
        Assert.True(gameOver, "the game did not reach its game-over package");
        // These minimums keep the test from passing on a game in which hardly anything was
        // watched.
        Assert.True(turnsChecked > 4, "too few bot turns were watched: " + turnsChecked);
        Assert.True(reveals >= 2, "a game of two dice a seat has more than one reveal");
        Assert.Equal(reveals, verdicts);
        Assert.True(framesChecked > 1000, "too few frames were watched: " + framesChecked);
    }

    [Fact]
    public void The_hint_finger_shows_after_ten_idle_seconds_of_the_local_turn_and_goes_with_a_move()
    {
        DataLoader.game.clear();
        table = PracticeTable.Build(new PracticeTable.Options(rules: 0, dicePerPlayer: 3, seed: 41));
        host.Step();
        var hint = table.table.objects!.fingerHint;
        var keys = table.table.objects!.trayKeys;
        // Bots may open the round, so up to 120 seconds of game time are allowed for the local
        // turn to arrive.
        Assert.True(host.StepUntil(() => localMayAct, 120f), "the local turn never came");
        Assert.True(keys.ActiveInHierarchy, "the tray is up without the line naming its keys");
        // Two seconds short of the limit, then 2.5 more: the hint is looked for at 8 and at 10.5
        // seconds of idling.
        host.Advance(LocalPlayerPlaceBid.FINGER_SECONDS - 2f);
        Assert.False(hint.ActiveInHierarchy);
        host.Advance(2.5f);
        Assert.True(hint.ActiveInHierarchy, "no hint after ten seconds without a move");
        Assert.Equal(text("table.hint.finger"), hint.GetComponentInChildren<Velkas.Engine.UI.Label>()!.Text);
        act();
        host.Advance(0.5f);
        Assert.False(hint.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(720, 720)]
    [InlineData(1920, 800)]
    [InlineData(2520, 1080)]
    public void The_hint_bubble_lies_clear_of_the_token_faces_and_the_players_dice_at_every_window_shape(int width, int height)
    {
        // The window gets its size before the table is built, so that the whole scene is laid out
        // for it.
        host.Resize(width, height);
        DataLoader.game.clear();
        table = PracticeTable.Build(new PracticeTable.Options(rules: 0, dicePerPlayer: 3, seed: 41));
        host.Step();
        var o = table.table.objects!;
        Assert.True(host.StepUntil(() => localMayAct, 120f), "the local turn never came");
        host.Advance(LocalPlayerPlaceBid.FINGER_SECONDS + 0.5f);
        Assert.True(o.fingerHint.ActiveInHierarchy, "no hint after ten seconds without a move");
        var bubble = o.fingerHint.GetComponentInChildren<Velkas.Engine.UI.Image>(true)!.RectTransform;
        // The token faces are measured once and the bubble on each frame below, because it is the
        // bubble that moves.
        var faces = o.biddingTokens.Select(t => screenBox(o.tokensCamera, t.Transform.Find("face")!.GameObject.Transform, 0.5f)).ToList();
        var picker = GameObject.Find("BidPickerButton")!.GetComponent<Velkas.Engine.UI.RectTransform>()!;
        // over a whole bob of the bubble
        for (int f = 0; f < 70; f++)
        {
            host.Step();
            var r = bubble.Rect;
            Assert.True(r.Width > 0 && r.X >= 0 && r.X + r.Width <= width, $"the bubble {r} leaves the {width}×{height} window");
            // Two boxes overlap only when they do so in both directions. The comparisons are
            // strict, so boxes that merely touch pass.
            foreach (var (face, k) in faces.Select((b, k) => (b, k)))
                Assert.False(r.X < face.X + face.Width && face.X < r.X + r.Width && r.Y < face.Y + face.Height && face.Y < r.Y + r.Height,
                    $"the bubble {r} covers token {k + 1}'s face {face} at {width}×{height}");
            foreach (var die in o.dice[0].Where(d => d.GameObject.ActiveInHierarchy))
            {
                var own = screenBox(o.mainCamera, die.Transform, 0.5f);
                Assert.False(r.X < own.XMax && own.X < r.XMax && r.Y < own.YMax && own.Y < r.YMax,
                    $"the bubble {r} covers one of the player's own dice {own} at {width}×{height}");
            }
            // An inactive button cannot be covered, so it is passed over here; the assertion after
            // the loop makes sure it was active at the end.
            if (picker.GameObject.ActiveInHierarchy)
                Assert.False(r.X < picker.Rect.XMax && picker.Rect.X < r.XMax && r.Y < picker.Rect.YMax && picker.Rect.Y < r.YMax,
                    $"the bubble {r} covers the bid picker's button {picker.Rect} at {width}×{height}");
        }
        Assert.True(picker.GameObject.ActiveInHierarchy, "no bid picker button at the tray");
    }

    [Theory]
    [InlineData(720, 720, 0f)]
    [InlineData(800, 600, 0f)]
    [InlineData(1024, 768, 0f)]
    [InlineData(1280, 720, 0f)]
    [InlineData(1920, 800, 0f)]
    [InlineData(2520, 1080, 0f)]
    [InlineData(720, 720, -4f)]
    [InlineData(1280, 720, -4f)]
    [InlineData(720, 720, 8f)]
    [InlineData(1920, 800, 8f)]
    public void The_whole_table_its_plates_and_the_tray_lie_inside_the_window(int width, int height, float wheel)
    {
        // The wheel cases change this shared setting, so each case starts from the default.
        DataLoader.device.fov = DeviceData.DEFAULT_FOV;
        host.Resize(width, height);
        DataLoader.game.clear();
        table = PracticeTable.Build(new PracticeTable.Options(rules: 0, dicePerPlayer: 3, seed: 41));
        host.Step();
        var o = table.table.objects!;
        Assert.True(host.StepUntil(() => localMayAct, 120f), "the local turn never came");
        if (wheel != 0)
        {
            // zoomed out (or in) as far as the wheel goes
            host.Input.Scroll(width / 2f, height / 3f, wheel);
            host.Step();
        }
        // Gives each seat three bids of 12, 11 and 10 dice, so that all the plates are filled,
        // with two-digit amounts.
        for (int seat = 0; seat < o.bids.Length; seat++)
            for (int k = 0; k < 3; k++)
                o.bids[seat][k].setBid(new PlayerBid((byte)(12 - k), (DieFace)(5 - k), (BTPlayers)seat));
        host.Step();
        host.Step();
        // a little of the floor shows beside the table, so that its round edge reads as the table's whole
        float side = 0.04f * width;
        // A point behind the camera can still project into the window, so the depth must be
        // positive too. The side margin is 4 percent of the width, about 51 pixels at 1280.
        bool inside(Vector3 p) => p.Z > 0 && p.X >= side && p.X <= width - side && p.Y >= 0 && p.Y <= height;
        // the rim's outer edge all round, unless the player zoomed in on the table
        for (int a = 0; a < 72 && wheel <= 0; a++)
        {
            float angle = a * MathF.PI / 36;
            var edge = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (TableSceneBuilder.TABLE_RADIUS + 0.97f) + new Vector3(0, 0.12f, 0);
            var p = o.mainCamera.WorldToScreenPoint(edge);
            Assert.True(inside(p), $"the rim at {a * 5}° lies at {p.X:F0},{p.Y:F0}, outside the {width}×{height} window");
        }
        // Allows half a pixel for rounding, and insists on a width so that an empty box cannot
        // pass as lying inside.
        void whole(Velkas.Engine.Core.Rect r, string what) =>
            Assert.True(r.Width > 0 && r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f,
                $"{what} at {r} is cut off in the {width}×{height} window");
        foreach (var slot in o.playerAvatarSlots.Where(s => s.GameObject.ActiveInHierarchy))
            whole(slot.GetComponent<Velkas.Engine.UI.RectTransform>()!.Rect, slot.GameObject.Name);
        for (int seat = 0; seat < o.bids.Length; seat++)
            for (int k = 0; k < 3; k++)
                whole(o.bids[seat][k].plate!.GetComponent<Velkas.Engine.UI.RectTransform>()!.Rect, $"seat {seat}'s bid plate {k}");
        if (wheel == 0)
        {
            // the closer view over the thrown dice may cut the far edge off, never the sides
            var cam = o.mainCamera.Transform;
            // The pose is remembered and put back after the loop. No frame runs in between, so the
            // game cannot move the camera while the rim is measured.
            var (position, rotation) = (cam.Position, cam.Rotation);
            cam.Position = PlayTasks.dropPosition;
            cam.LookAt(PlayTasks.dropLookAt);
            for (int a = 0; a < 72; a++)
            {
                float angle = a * MathF.PI / 36;
                var p = o.mainCamera.WorldToScreenPoint(new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (TableSceneBuilder.TABLE_RADIUS + 0.97f));
                Assert.True(p.X >= 0 && p.X <= width, $"over the thrown dice the rim at {a * 5}° lies at {p.X:F0}, off the {width}×{height} window's side");
            }
            (cam.Position, cam.Rotation) = (position, rotation);
        }
        var picker = GameObject.Find("BidPickerButton")!.GetComponent<Velkas.Engine.UI.RectTransform>()!;
        Assert.True(picker.GameObject.ActiveInHierarchy, "no bid picker button at the tray");
        var button = picker.Rect;
        // Each face has to be wholly visible as well as clear of the button, since a token cut off
        // by the window would pass the overlap test alone.
        foreach (var (token, k) in o.biddingTokens.Select((t, k) => (t, k)))
        {
            var face = screenBox(o.tokensCamera, token.Transform.Find("face")!.GameObject.Transform, 0.5f);
            whole(face, $"token {k + 1}'s face");
            Assert.False(button.X < face.XMax && face.X < button.XMax && button.Y < face.YMax && face.Y < button.YMax,
                $"the bid picker's button {button} covers token {k + 1}'s face {face} at {width}×{height}");
        }
    }

    /// <summary>The screen box of a cube of half-edge <paramref name="half"/> (in its own units) as the camera sees it.</summary>
    private static Velkas.Engine.Core.Rect screenBox(Velkas.Engine.Rendering.Camera cam, Transform t, float half)
    {
        // Projects all eight corners and takes their extremes. For a turned cube the box also
        // takes in screen area beside the cube, so tests that demand clearance are a little
        // stricter than the picture itself.
        var points = new List<Vector3>();
        foreach (var x in new[] { -half, half })
            foreach (var y in new[] { -half, half })
                foreach (var z in new[] { -half, half })
                    points.Add(cam.WorldToScreenPoint(Vector3.Transform(new Vector3(x, y, z), t.LocalToWorldMatrix)));
        float minX = points.Min(p => p.X), maxX = points.Max(p => p.X), minY = points.Min(p => p.Y), maxY = points.Max(p => p.Y);
        return new Velkas.Engine.Core.Rect(minX, minY, maxX - minX, maxY - minY);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(720, 720)]
    [InlineData(1920, 800)]
    public void A_seats_three_standing_bids_lie_on_plates_clear_of_each_other(int width, int height)
    {
        host.Resize(width, height);
        DataLoader.game.clear();
        table = PracticeTable.Build(new PracticeTable.Options(rules: 0, dicePerPlayer: 3, seed: 41));
        host.Step();
        // the bidding view: the camera as it stands during the local player's turn
        Assert.True(host.StepUntil(() => localMayAct, 120f), "the local turn never came");
        var bids = table.table.objects!.bids;
        // Bids are set directly on the views, which fills all the plates at once without playing a
        // round that long.
        for (int seat = 0; seat < bids.Length; seat++)
            for (int k = 0; k < 3; k++)
                bids[seat][k].setBid(new PlayerBid((byte)(12 - k), (DieFace)(5 - k), (BTPlayers)seat));
        host.Step();
        host.Step();
        for (int seat = 0; seat < bids.Length; seat++)
        {
            var plates = bids[seat].Select(b => b.plate!.GetComponent<Velkas.Engine.UI.RectTransform>()!.Rect).ToList();
            // A plate without any size would overlap nothing, so sizes are checked before the
            // overlaps.
            Assert.All(plates, p => Assert.True(p.Width > 0 && p.Height > 0));
            // Starting b after a compares each pair once: 0 with 1, 0 with 2 and 1 with 2.
            for (int a = 0; a < 3; a++)
                for (int b = a + 1; b < 3; b++)
                    Assert.False(plates[a].X < plates[b].X + plates[b].Width && plates[b].X < plates[a].X + plates[a].Width
                                 && plates[a].Y < plates[b].Y + plates[b].Height && plates[b].Y < plates[a].Y + plates[a].Height,
                        $"seat {seat}: the plates of bids {a} and {b} overlap at {width}×{height}: {plates[a]} and {plates[b]}");
        }
    }

    /// <summary>The verdict names the count and the seat that loses, worked out from the round as it stands.</summary>
    private static void checkVerdict(string shown)
    {
        var last = m.getLastBid();
        Assert.NotNull(last);
        var count = m.revealCounter.ToString(CultureInfo.InvariantCulture);
        // The text must hold the count and the face that was bid, for example "6 × 4" for six
        // fours.
        Assert.Contains(count + " × " + Dice.dieFaceToNum(last.die).ToString(CultureInfo.InvariantCulture), shown);
        // After a calza the die is settled by whether the count was exact, not by the rule below,
        // so only the count is checked.
        if (m.notifyCalza) return;
        // Reaching the amount is enough: with three bid, a count of 3 costs the challenger a die
        // and a count of 2 costs the bidder.
        bool stands = m.revealCounter >= last.amount;
        // Single throws unless exactly one seat is challenging, so the test also fails when the
        // verdict shows with no challenger or several.
        var challenger = Enumerable.Range(0, 5).Select(s => (BTPlayers)s).Single(s => m.getPlayer(s)!.doubt);
        var loser = stands ? challenger : last.owner;
        string expected = loser == BTPlayers.LocalPlayer ? text("table.verdict.you_lose")
            : string.Format(CultureInfo.InvariantCulture, text("table.verdict.loses"), m.view.playerAvatarSlots[(int)loser]!.nickname);
        Assert.Contains(expected, shown);
        // The template still has its placeholders while the shown text has them filled in, so only
        // the fixed words between the first colon and the next placeholder are compared. Both
        // templates therefore need a colon.
        Assert.Contains(text(stands ? "table.verdict.stands" : "table.verdict.too_high").Split(':')[1].Split('{')[0].Trim(), shown);
    }
}
