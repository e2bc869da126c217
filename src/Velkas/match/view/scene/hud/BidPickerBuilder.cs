/*
 * Builds the flat bid picker under the scene's hud and returns the BidPickerPanel component that
 * ties its pieces together. Build creates the opening button, then the panel with its amount
 * tiles, die faces and two action buttons, and attaches the component last. Amount tiles come from
 * a template whose factory calls tile, and they share the state textures painted by tileTexture.
 * Nothing is stored in the TableSceneObjects, so the caller must keep the returned component.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.UI;
using static Velkas.Match.View.SceneParts;

namespace Velkas.Match.View;

/// <summary>The flat bid picker: its button beside the tray, and the panel of amount tiles and die faces it opens.</summary>
internal static class BidPickerBuilder
{
    public const float STRIP_WIDTH = 640, TILE_WIDTH = 72, TILE_HEIGHT = 84;

    private static readonly Color TileEnabled = Color.FromHex("#F4F1E8"), TileDisabled = Color.FromHex("#4A4F57"),
        TileHighlighted = Color.FromHex("#F2C14E"), TileRed = Color.FromHex("#C0392B");

    public static BidPickerPanel Build(TableSceneObjects o)
    {
        // Needs o.hud to be set. The stretched root gives the button and the panel a common
        // parent, so both are placed against the full hud area.
        var root = new GameObject("BidPicker", o.hud.Transform);
        root.AddComponent<RectTransform>().Stretch();

        var open = new GameObject("BidPickerButton", root.Transform);
        open.AddComponent(new Image { Color = new Color(0.24f, 0.35f, 0.5f, 0.92f) }).RectTransform
            .Place(new Vector2(1f, 1f), new Vector2(-70, -150), new Vector2(150, 48), new Vector2(1f, 1f));
        open.AddComponent<Button>();
        Localized(Child(open, "Text", "", 18, Color.White), "table.picker.open").Bold = true;
        // Starts hidden, so the picker can't be opened until other code activates this button.
        open.SetActive(false);

        var panel = new GameObject("BidPickerPanel", root.Transform);
        panel.AddComponent(new Image { Color = new Color(0.06f, 0.08f, 0.11f, 0.94f) }).RectTransform
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(700, 290));
        var title = Localized(Child(panel, "Title", "", 20, UiKit.Gold), "table.picker.open");
        title.Bold = true;
        title.Alignment = TextAlign.Left;
        title.RectTransform.Place(new Vector2(0f, 0f), new Vector2(30, 12), new Vector2(300, 34), new Vector2(0f, 0f));

        var strip = new GameObject("BidTiles", panel.Transform);
        strip.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(STRIP_WIDTH, 100), new Vector2(0.5f, 0f));
        var bg = new GameObject("TilesBackground", strip.Transform);
        bg.AddComponent(new Image { Color = new Color(1, 1, 1, 0.06f) }).RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(STRIP_WIDTH, 100));
        var holder = new GameObject("TilesHolder", strip.Transform);
        holder.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var caption = Localized(Child(strip, "Caption", "", 18, UiKit.Muted), "table.picker.amount");
        caption.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(140, 40), new Vector2(0f, 0.5f));
        // The order matters: tile shows index 0 at first, so the enabled colour must stay in
        // front. The textures are painted once per Build and reused by the tiles, which avoids
        // painting a new set for each.
        var states = new[] { TileEnabled, TileDisabled, TileHighlighted, TileRed }
            .Select(c => tileTexture(c)).ToArray();
        // The initialiser runs before AddComponent, so the template and limit are already set when
        // the component is attached. The factory lambda keeps hold of states for the tiles it
        // makes later.
        var tiles = strip.AddComponent(new BidTilesUI
        {
            maxDice = 25,
            tileTemplate = Template.FromFactory("BidTile", parent => tile(parent, states)),
        });

        var row = new GameObject("DieFaces", panel.Transform);
        // Shifted 90 left to leave room for the bid button: the row spans -330 to 150 from the
        // panel's centre, and the button 190 to 330.
        row.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(-90, 184), new Vector2(480, 70), new Vector2(0.5f, 0f));
        var faces = row.AddComponent<DieFacesUI>();
        faces.diceUI = new Image[6];
        // f counts from zero and is kept as DieUI.index, while the object name and the picture use
        // f + 1. Subtracting 2.5 centres the six dice: they sit 78 apart, from -195 to 195, with
        // gaps of 14 between the 64-wide pictures.
        for (byte f = 0; f < 6; f++)
        {
            var die = new GameObject("Die" + (f + 1), row.Transform);
            faces.diceUI[f] = die.AddComponent(new Image { Texture = Velkas.Lobby.MenuArt.dieFace(f + 1) });
            faces.diceUI[f].RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2((f - 2.5f) * 78, 0), new Vector2(64, 64));
            var ui = die.AddComponent(new DieUI { index = f });
            ui.onTab.AddListener(faces.onDieTab);
        }
        // The position given here is provisional; the Place call below sets the final spot and
        // size.
        var bid = SmallButton(panel, "PickerBidButton", "", new Vector2(250, 150));
        bid.GetComponent<Image>()!.Color = Color.FromHex("#2E7D32");
        Localized(bid, "table.picker.bid");
        bid.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(260, 195), new Vector2(140, 48), new Vector2(0.5f, 0f));
        var close = SmallButton(panel, "PickerCloseButton", "", Vector2.Zero);
        close.GetComponent<Image>()!.Color = new Color(0.3f, 0.32f, 0.36f);
        Localized(close, "table.picker.close");
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-10, 10), new Vector2(110, 36), new Vector2(1f, 0f));

        // Attached last because it needs the finished pieces; its references are filled before
        // AddComponent receives it.
        return root.AddComponent(new BidPickerPanel
        {
            openButton = open,
            panel = panel,
            tiles = tiles,
            faces = faces,
            bidButton = bid,
            closeButton = close,
        });
    }

    private static Texture tileTexture(Color c) => Texture.Create((int)TILE_WIDTH, (int)TILE_HEIGHT, (x, y) =>
    {
        // rounded corners of radius 12
        float dx = Math.Max(0, Math.Max(12 - x, x - (TILE_WIDTH - 13))), dy = Math.Max(0, Math.Max(12 - y, y - (TILE_HEIGHT - 13)));
        // dx and dy are zero away from the corners, so only corner pixels can be cut. Pixel (3, 3)
        // gives 81 + 81 = 162 and turns clear, while (4, 4) gives 64 + 64 = 128 and keeps the
        // colour. The 13 in the bounds makes the far side mirror the near one: x = 71 gives 12,
        // just as x = 0 does.
        return dx * dx + dy * dy > 144 ? Color.Clear : c;
    }, "bid-tile");

    private static GameObject tile(Transform? parent, Texture[] states)
    {
        var go = new GameObject("BidTile", parent);
        go.AddComponent(new Image { Texture = states[0] }).RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(TILE_WIDTH, TILE_HEIGHT));
        foreach (var (name, x) in new[] { ("num1", -13f), ("num2", 13f) })
        {
            var digit = Child(go, name, "", 40, new Color(0.1f, 0.1f, 0.12f));
            digit.Bold = true;
            // Keeps the digit from catching the pointer, so a tap on it counts for the tile
            // beneath.
            digit.RaycastTarget = false;
            digit.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(30, 60));
        }
        // The tiles of one picker hold the same array, so changing an element would affect them
        // all.
        go.AddComponent(new BidTileUI { StatesTextures = states });
        return go;
    }
}
