/*
 * Exercises the flat bid picker by clicks and drags on a headless host, from single tiles up to a
 * bid placed at a table. The picker helper builds a canvas, links it to a table and opens the
 * panel; biddingArea supplies the six tokens whose bids and visibility decide what the picker
 * offers. Both record the objects they create in built, and Dispose destroys them and detaches the
 * sound recorder. Tile and face indices start at 0, so tile index 2 stands for the amount 3 and
 * face index 3 for FOUR.
 */
using System.Numerics;
using Velkas.Engine.Backends;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Match;
using Velkas.Match.View;
using Velkas.Rules;
using Velkas.Tests.Match.Play;
using Velkas.UI;

namespace Velkas.Tests.Match.View;

/// <summary>The flat bid picker: the strip of amount tiles, the row of faces, and the panel that places its bid.</summary>
[Collection(TableSceneCollection.Name)]
public sealed class BidPickerTests(TableScene scene) : IDisposable
{
    private readonly List<GameObject> built = [];
    private readonly List<string> sounds = [];

    /// <summary>
    /// Uses the host that is current for the collection and fails at once if it is of another type.
    /// </summary>
    private static HeadlessHost host => Assert.IsType<HeadlessHost>(GameHost.Current);

    public void Dispose()
    {
        // The discard is the only use of the parameter, through which xUnit injects the
        // collection's fixture.
        _ = scene;
        // The event is static, so a handler left attached would go on recording sounds of later
        // tests.
        UiSound.Played -= record;
        foreach (var go in built) EngineObject.Destroy(go);
        host.Step();
    }

    private void record(string name, float a, float b) => sounds.Add(name);

    /// <summary>A picker on a canvas of its own, its panel open on a table whose dice are <paramref name="totalDice"/>.</summary>
    private BidPickerPanel picker(byte maxDice = 25, float stripWidth = BidPickerBuilder.STRIP_WIDTH, TableContext? table = null)
    {
        // Each call subscribes once more and Dispose removes one subscription, so a test should
        // call this helper only once.
        UiSound.Played += record;
        // Without a table of the test's own, one is made whose tokens accept every bid. A test
        // that passes a table must set up its bidding area first, because the panel opens below.
        if (table is null)
        {
            table = PlayKit.Table();
            biddingArea(table, _ => true);
        }
        var hud = new GameObject("HUD");
        hud.AddComponent(new Canvas { ReferenceHeight = 720, ReferenceWidth = 1000 });
        built.Add(hud);
        var p = BidPickerBuilder.Build(new TableSceneObjects { hud = hud });
        table.link(hud);
        // The dice limit and the strip width are set before the panel opens, so the tiles are laid
        // out from them.
        p.tiles!.maxDice = maxDice;
        p.tiles.Transform.Find("TilesBackground")!.GameObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(stripWidth, 100);
        host.Step();
        p.open();
        host.Step();
        return p;
    }

    /// <summary>The local player's bidding area open, with six tokens whose drop calls <paramref name="place"/>.</summary>
    private Token[] biddingArea(TableContext table, Token.PlaceBidFunc place)
    {
        var area = new GameObject("bidArea");
        built.Add(area);
        table.model.view.bidAreaUI = area;
        var tokens = new Token[6];
        for (int i = 0; i < 6; i++)
        {
            tokens[i] = new GameObject("token" + i).AddComponent<Token>();
            built.Add(tokens[i].GameObject);
            // The index is the face, counted from ONE at 0, so token 3 offers FOUR. Tests
            // overwrite the amount of 1 where it matters.
            tokens[i].bid = new PlayerBid(1, (DieFace)i);
            tokens[i].onPlaceBid = place;
        }
        table.model.view.biddingTokens = tokens;
        return tokens;
    }

    private static Vector2 centreOf(BidTileUI tile) => tile.GetComponent<RectTransform>()!.Rect.Center;

    /// <summary>
    /// Y grows downwards here, so a lifted tile has a negative offset and a resting one has 0.
    /// </summary>
    private static float raised(BidTileUI tile) => tile.GetComponent<RectTransform>()!.AnchoredPosition.Y;

    [Fact]
    public void A_strip_of_twelve_makes_tiles_1_to_12_with_one_digit_up_to_9_and_two_from_10()
    {
        var tiles = picker(maxDice: 12).tiles!;
        Assert.Equal(Enumerable.Range(1, 12).Select(i => (byte)i), tiles.tiles.Select(t => t.amount));
        Assert.Equal(Enumerable.Range(0, 12).Select(i => "BidTile" + i), tiles.tiles.Select(t => t.GameObject.Name));
        // The first nine amounts have a single digit, centred at X 0, and no second label. From 10
        // on there are two: index 11 is the amount 12, shown as "1" and "2".
        foreach (var t in tiles.tiles.Take(9))
        {
            Assert.Null(t.num2);
            Assert.Equal(t.amount.ToString(System.Globalization.CultureInfo.InvariantCulture), t.num1!.Text);
            Assert.Equal(0, t.num1.RectTransform.AnchoredPosition.X);
        }
        Assert.Equal(("1", "2"), (tiles.tiles[11].num1!.Text, tiles.tiles[11].num2!.Text));
        Assert.Equal(("1", "0"), (tiles.tiles[9].num1!.Text, tiles.tiles[9].num2!.Text));
        Assert.Equal(2 * 82 - BidPickerBuilder.STRIP_WIDTH / 2, tiles.LEFT);
        // For twelve tiles this is 984 - 82 - W, or 902 - W. A result of zero or less means that
        // the whole strip fits and cannot scroll.
        Assert.Equal(82 * 12 - tiles.W - 82, tiles.scrollableW);
    }

    [Fact]
    public void Pressing_a_tile_highlights_and_raises_it_and_pressing_it_again_changes_nothing()
    {
        var p = picker();
        var tiles = p.tiles!;
        var third = tiles.tiles[2];
        host.Input.Click(centreOf(third));
        Assert.Equal(2, tiles.currentTileIndex);
        Assert.Equal(BidTileUI.States.STATE_HIGHLIGHTED, third.state);
        Assert.Equal(-BidTilesUI.RAISED, raised(third));
        // Only the amount is compared; the face given here plays no part.
        Assert.Equal(new PlayerBid(3, DieFace.TWO).amount, p.chosen!.amount);
        host.Input.Click(centreOf(third));
        Assert.Equal(BidTileUI.States.STATE_HIGHLIGHTED, third.state);
        var fifth = tiles.tiles[4];
        host.Input.Click(centreOf(fifth));
        Assert.Equal((BidTileUI.States.STATE_ENABLED, 0f), (third.state, raised(third)));
        Assert.Equal((BidTileUI.States.STATE_HIGHLIGHTED, -BidTilesUI.RAISED), (fifth.state, raised(fifth)));
    }

    [Fact]
    public void Pressing_a_disabled_tile_only_takes_the_highlight_from_the_last_one()
    {
        var p = picker();
        var tiles = p.tiles!;
        host.Input.Click(centreOf(tiles.tiles[1]));
        // Disabled by hand. Pressing it must clear the earlier choice without being raised or
        // highlighted itself.
        tiles.tiles[3].setEnable(BidTileUI.States.STATE_DISBALED);
        host.Input.Click(centreOf(tiles.tiles[3]));
        Assert.Equal(BidTileUI.States.STATE_ENABLED, tiles.tiles[1].state);
        Assert.Equal(0, raised(tiles.tiles[1]));
        Assert.Equal(BidTileUI.States.STATE_DISBALED, tiles.tiles[3].state);
        Assert.Equal(0, raised(tiles.tiles[3]));
        Assert.Null(p.chosen);
    }

    [Fact]
    public void A_drag_scrolls_the_strip_but_never_past_either_end()
    {
        var tiles = picker().tiles!;
        var holder = tiles.holder!;
        // Taken once and reused as a fixed screen point; the tile itself moves away as the strip
        // scrolls.
        var start = centreOf(tiles.tiles[2]);
        host.Input.Drag(start, start - new Vector2(300, 0));
        Assert.True(holder.AnchoredPosition.X < 0, holder.AnchoredPosition.X.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // 4000 is meant to overshoot the scroll range, so the holder must stop exactly at
        // -scrollableW, and at 0 on the way back. Tiles outside the visible strip are inactive
        // there.
        host.Input.Drag(start, start - new Vector2(4000, 0), steps: 20);
        Assert.Equal(-tiles.scrollableW, holder.AnchoredPosition.X);
        Assert.True(tiles.tiles[^1].GameObject.ActiveSelf);
        Assert.False(tiles.tiles[0].GameObject.ActiveSelf);
        host.Input.Drag(start, start + new Vector2(4000, 0), steps: 20);
        Assert.Equal(0, holder.AnchoredPosition.X);
        Assert.True(tiles.tiles[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void When_every_tile_fits_a_drag_never_moves_the_strip_but_still_highlights()
    {
        var tiles = picker(maxDice: 3).tiles!;
        // Three tiles give 246 - 82 - W, that is 164 - W, which is not positive at the default
        // strip width.
        Assert.True(tiles.scrollableW <= 0);
        var from = centreOf(tiles.tiles[0]);
        host.Input.Drag(from, centreOf(tiles.tiles[2]));
        Assert.Equal(0, tiles.holder!.AnchoredPosition.X);
        // The highlight ends on the tile under the pointer at the end of the drag, not on the one
        // where it began.
        Assert.Equal(2, tiles.currentTileIndex);
        Assert.Equal(BidTileUI.States.STATE_HIGHLIGHTED, tiles.tiles[2].state);
    }

    [Fact]
    public void A_tapped_face_is_selected_in_green_and_a_greyed_face_keeps_the_selection_without_a_highlight()
    {
        var faces = picker().faces!;
        // Drops whatever was recorded while the panel opened, so only the sound of the tap is
        // compared.
        sounds.Clear();
        host.Input.Click(faces.diceUI[4].RectTransform.Rect.Center);
        Assert.Equal(4, faces.selected);
        Assert.Equal(DieFacesUI.SELECTED_COLOR, faces.diceUI[4].Color);
        Assert.Equal(DieFacesUI.AVAILABLE_COLOR, faces.diceUI[1].Color);
        Assert.Equal(["ui-scroll"], sounds);

        // The colour itself marks a face as unavailable, so setting it is enough for the tap to be
        // refused. Selection stays at 4, but that face loses its green.
        faces.diceUI[2].Color = DieFacesUI.DISBALED_COLOR;
        sounds.Clear();
        host.Input.Click(faces.diceUI[2].RectTransform.Rect.Center);
        Assert.Equal(4, faces.selected);
        Assert.Equal(DieFacesUI.AVAILABLE_COLOR, faces.diceUI[4].Color);
        Assert.Equal(DieFacesUI.DISBALED_COLOR, faces.diceUI[2].Color);
        Assert.Empty(sounds);
    }

    [Fact]
    public void At_the_table_amounts_the_face_may_not_bid_are_greyed_and_Bid_places_the_chosen_bid_like_a_dropped_token()
    {
        var table = PlayKit.Table(null, 2, 2, 2, 2, 2);
        var m = table.model;
        var placed = new List<PlayerBid>();
        var tokens = biddingArea(table, b => { placed.Add(b); return true; });
        // ONE is offered from 2 and the other faces from 4. The amounts, and the hidden token that
        // greys THREE, must be in place before the picker opens.
        for (int i = 0; i < 6; i++) tokens[i].bid = new PlayerBid((byte)(i == 0 ? 2 : 4), (DieFace)i);
        tokens[2].GameObject.SetActive(false);
        var p = picker(table: table);
        var tiles = p.tiles!;
        Assert.Equal(DieFacesUI.DISBALED_COLOR, p.faces!.diceUI[2].Color);
        // the FOUR face offers 4 at least, and the table holds 10 dice
        host.Input.Click(p.faces.diceUI[3].RectTransform.Rect.Center);
        host.Step();
        // Of the 25 tiles only 4 to 10 stay enabled: 1 to 3 are under the offer, and 11 and above
        // exceed the five seats' 2 dice each.
        Assert.All(tiles.tiles, t => Assert.Equal(t.amount is >= 4 and <= 10, t.state != BidTileUI.States.STATE_DISBALED));
        // Index 2 is the amount 3, one below the minimum, so nothing is chosen; index 4 below is
        // the valid 5.
        host.Input.Click(centreOf(tiles.tiles[2]));
        Assert.Null(p.chosen);
        host.Input.Click(centreOf(tiles.tiles[4]));
        Assert.True(host.Input.ClickButton("PickerBidButton"));
        var bid = Assert.Single(placed);
        Assert.Equal((5, DieFace.FOUR, BTPlayers.LocalPlayer), (bid.amount, bid.die, bid.owner));
        // The panel closes once the token's place function has returned true for the bid.
        Assert.False(p.panel!.ActiveSelf);
    }
}
