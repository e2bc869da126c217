/*
 * Plays pointer and key input into a small bidding scene on a headless host: six tokens in a tray,
 * four 3D buttons and a camera above them. The constructor builds the scene, runs one step, then
 * enables the tokens and gives each the same bid. Tests replace onPlaceBid or onTapTrigger with
 * counters, send input through host.Input and advance time for holds, flights and shakes. What
 * onPlaceBid returns decides whether a token disappears or flies back.
 */
using System.Numerics;
using Velkas.Engine.Backends;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Match.View;
using Velkas.Rules;

namespace Velkas.Tests.Match.Play;

[Collection(TableSceneCollection.Name)]
public sealed class BiddingInputTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Camera cam;
    private readonly BiddingAreaDragAndDrop area;
    private readonly BiddingAreaButtons3D buttons;
    private readonly Token[] tokens = new Token[6];
    private readonly GameObject centre;

    public BiddingInputTests()
    {
        // Comes first because the constructor later hands the tokens to VelkasGameModel.instance.
        PlayKit.Model();
        // a camera looking straight down on the tray at the bottom of the screen
        var camObj = new GameObject("Tokens") { Layer = TokensCamera.TOKENS_LAYER };
        cam = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0, 30, 0);
        camObj.Transform.Rotation = Transform.FromEuler(new Vector3(-90, 0, 0));
        centre = new GameObject("centre");
        centre.Transform.Position = new Vector3(0, 0, -6);

        var areaObj = new GameObject("bidArea");
        area = areaObj.AddComponent<BiddingAreaDragAndDrop>();
        // The tray covers y from 520 to 720, so a drag that ends at y 200 is a drop on the table.
        area.mainRect = new Rect(0, 520, 1280, 200);
        for (int i = 0; i < 6; i++)
        {
            var t = new GameObject("token" + i, areaObj.Transform);
            // The tokens stand at x -10, -6, -2, 2, 6 and 10. They are 2 wide, which leaves gaps
            // of 2, so a pointer on one centre cannot hit a neighbour.
            t.Transform.LocalPosition = new Vector3(-10 + 4 * i, 1, 9);
            t.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2);
            tokens[i] = t.AddComponent<Token>();
            tokens[i].targetMiddleTable = centre;
        }
        var buttonsObj = new GameObject("buttons");
        buttons = buttonsObj.AddComponent<BiddingAreaButtons3D>();
        foreach (var id in new[] { Button3DHandler.ButtonID.Increase, Button3DHandler.ButtonID.Decrease, Button3DHandler.ButtonID.Calza, Button3DHandler.ButtonID.Velka })
        {
            var b = new GameObject(id.ToString(), buttonsObj.Transform);
            // The buttons' row at z 3 is clear of the tokens at z 9, so no pointer position meets
            // both.
            b.Transform.LocalPosition = new Vector3(-8 + 4 * (int)id, 1, 3);
            b.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2);
            b.AddComponent<Button3DHandler>().id = id;
        }
        VelkasGameModel.instance.view.biddingTokens = tokens;
        // The components get a step with the tokens in the model before the tokens are enabled and
        // given their bids.
        host.Step();
        foreach (var t in tokens)
        {
            t.setEnabled(true);
            t.bid = new PlayerBid(3, DieFace.FOUR);
        }
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Projects the token's centre to the screen and drops the depth, so that a drag starts on its
    /// collider.
    /// </summary>
    private Vector2 screenOf(Token t)
    {
        var p = cam.WorldToScreenPoint(t.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    private Button3DHandler button(Button3DHandler.ButtonID id) =>
        buttons.GameObject.GetComponentsInChildren<Button3DHandler>().First(b => b.id == id);

    [Fact]
    public void A_token_dropped_on_the_table_flies_there_and_disappears_when_its_bid_is_taken()
    {
        PlayerBid? placed = null;
        tokens[2].onPlaceBid = b =>
        {
            placed = b;
            return true;
        };
        var from = screenOf(tokens[2]);
        host.Input.Drag(from, new Vector2(from.X, 200));
        // The bid is offered only after the flight, so the test steps until the token is hidden,
        // up to a limit.
        Assert.True(host.StepUntil(() => !tokens[2].GameObject.ActiveSelf, 3));
        Assert.Equal(new PlayerBid(3, DieFace.FOUR), placed);
    }

    [Fact]
    public void A_refused_token_flies_back_to_its_place_in_the_tray()
    {
        int asked = 0;
        tokens[1].onPlaceBid = _ =>
        {
            asked++;
            return false;
        };
        // initialPosition is in the tray's local space, hence the comparison with LocalPosition
        // below.
        var start = tokens[1].initialPosition;
        var from = screenOf(tokens[1]);
        host.Input.Drag(from, new Vector2(from.X, 200));
        // Both conditions are needed: without the count, a token that is not moving before its bid
        // was asked would end the wait too early.
        Assert.True(host.StepUntil(() => asked == 1 && !tokens[1].isMoving, 3));
        Assert.True(tokens[1].GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(start, tokens[1].Transform.LocalPosition) < 0.001f);
    }

    [Fact]
    public void A_token_let_go_inside_the_tray_slides_back_in_a_quarter_second_without_a_bid()
    {
        int asked = 0;
        // Counts the call and accepts the bid, since the count is above 0 after the increment.
        tokens[0].onPlaceBid = _ => ++asked > 0;
        var from = screenOf(tokens[0]);
        // The short drag ends inside the tray, so letting go starts the way back instead of a
        // flight to the table.
        host.Input.Drag(from, from + new Vector2(60, 10));
        Assert.True(tokens[0].returningToOrigin);
        host.Advance(0.3f);
        Assert.False(tokens[0].isMoving);
        Assert.Equal(0, asked);
    }

    [Fact]
    public void A_token_that_does_not_capture_touch_stays_put()
    {
        // Takes back the enabling done in the constructor for this token only.
        tokens[3].setEnabled(false);
        var before = tokens[3].Transform.Position;
        var from = screenOf(tokens[3]);
        host.Input.Drag(from, new Vector2(from.X, 200));
        host.Advance(0.5f);
        Assert.Equal(before, tokens[3].Transform.Position);
    }

    /// <summary>
    /// The time a key must be held lies between the two cases, 0.1 and 0.3 seconds. An accepted bid
    /// hides the token, so it stays active exactly when nothing was placed.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.3f, true)]
    public void A_digit_key_lifts_its_token_and_places_it_only_after_a_hold(float hold, bool placed)
    {
        int asked = 0;
        tokens[2].onPlaceBid = _ => ++asked > 0;
        host.Input.KeyDown(Key.D3);
        Assert.Same(tokens[2], area.token);
        host.Advance(hold);
        host.Input.KeyUp(Key.D3);
        // Leaves time for the flight to the table, at whose end the bid is asked for.
        host.Advance(3);
        Assert.Equal(placed ? 1 : 0, asked);
        Assert.Equal(!placed, tokens[2].GameObject.ActiveSelf);
    }

    [Fact]
    public void A_second_digit_returns_the_lifted_token_and_the_first_release_then_does_nothing()
    {
        int asked = 0;
        tokens[0].onPlaceBid = _ => ++asked > 0;
        host.Input.KeyDown(Key.D1);
        // Long enough to place token 0 if D1 were released now. D2 then takes over the lift, so
        // the later release of D1 must not place anything.
        host.Advance(0.3f);
        host.Input.KeyDown(Key.D2);
        host.Input.KeyUp(Key.D2);
        host.Input.KeyUp(Key.D1);
        host.Advance(1);
        Assert.Equal(0, asked);
        Assert.True(tokens[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void The_digit_of_a_hidden_token_does_nothing()
    {
        tokens[4].GameObject.SetActive(false);
        host.Input.KeyDown(Key.D5);
        Assert.Equal(-1, area.k);
        host.Input.KeyUp(Key.D5);
    }

    /// <summary>
    /// A hold of 0 releases the key without any time passing; that is enough for increase and
    /// decrease, while calza and challenge need between 0.1 and 0.3 seconds.
    /// </summary>
    [Theory]
    [InlineData(Key.C, Button3DHandler.ButtonID.Calza, 0.1f, false)]
    [InlineData(Key.C, Button3DHandler.ButtonID.Calza, 0.3f, true)]
    [InlineData(Key.Space, Button3DHandler.ButtonID.Velka, 0.1f, false)]
    [InlineData(Key.Space, Button3DHandler.ButtonID.Velka, 0.3f, true)]
    [InlineData(Key.Right, Button3DHandler.ButtonID.Increase, 0f, true)]
    [InlineData(Key.KeypadPlus, Button3DHandler.ButtonID.Increase, 0f, true)]
    [InlineData(Key.Equal, Button3DHandler.ButtonID.Increase, 0f, true)]
    [InlineData(Key.Minus, Button3DHandler.ButtonID.Decrease, 0f, true)]
    public void Keys_fire_on_release_and_calza_and_challenge_need_a_hold(Key key, Button3DHandler.ButtonID id, float hold, bool fires)
    {
        int taps = 0;
        button(id).onTapTrigger = () => taps++;
        host.Input.KeyDown(key);
        if (hold > 0) host.Advance(hold);
        host.Input.KeyUp(key);
        Assert.Equal(fires ? 1 : 0, taps);
    }

    [Theory]
    [InlineData(Key.C, Button3DHandler.ButtonID.Calza)]
    [InlineData(Key.Space, Button3DHandler.ButtonID.Velka)]
    public void A_hold_too_short_shakes_the_button_and_it_settles_back(Key key, Button3DHandler.ButtonID id)
    {
        var b = button(id);
        // A step runs before the resting position is read, so that the comparison starts from a
        // settled button.
        host.Step();
        var up = b.Transform.LocalPosition;
        host.Input.KeyDown(key);
        host.Input.KeyUp(key);
        Assert.True(b.shakeLeft > 0, "a tap too short to count gives no sign");
        host.Advance(0.1f);
        Assert.NotEqual(up.X, b.Transform.LocalPosition.X);
        // With the 0.1 seconds before, this is more than the whole shake. The button must then be
        // back at exactly its old position, without leftover drift.
        host.Advance(Button3DHandler.SHAKE_SECONDS);
        Assert.Equal(up, b.Transform.LocalPosition);
    }

    [Fact]
    public void A_click_on_a_3D_button_sinks_it_while_pressed_and_taps_it()
    {
        var b = button(Button3DHandler.ButtonID.Velka);
        int taps = 0;
        b.onTapTrigger = () => taps++;
        var p = cam.WorldToScreenPoint(b.Transform.Position);
        var up = b.Transform.LocalPosition;
        host.Input.PointerDown(p.X, p.Y);
        // No step is run between press and check, so the button has to sink within the press
        // itself.
        Assert.True(b.Transform.LocalPosition.Y < up.Y - 0.2f);
        host.Input.PointerUp();
        Assert.Equal(1, taps);
        Assert.Equal(up, b.Transform.LocalPosition);
    }

    [Fact]
    public void The_tray_slides_in_once_and_hiding_a_hidden_tray_only_deactivates_it()
    {
        var trayObj = new GameObject("tray");
        var tray = trayObj.AddComponent<TokensHolder>();
        // The tray deactivates itself in its first step, which is the hidden state that show
        // starts from.
        host.Step();
        Assert.False(trayObj.ActiveSelf);
        tray.show();
        host.Advance(0.15f);
        // A second show in mid-slide must not start another slide, so the count of running ones
        // stays at 1.
        tray.show();
        Assert.Equal(1, tray.animating);
        host.Advance(0.3f);
        Assert.True(Vector3.Distance(tray.upPosition, trayObj.Transform.Position) < 0.001f);
        tray.hide();
        host.Advance(0.4f);
        Assert.False(trayObj.ActiveSelf);
        // The tray is already down, so no slide starts and the count stays at 0.
        tray.hide();
        Assert.False(trayObj.ActiveSelf);
        Assert.Equal(0, tray.animating);
    }
}
