using System.Globalization;
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;

namespace Velkas.Match.View;

/// <summary>An amount a tile stands for, and whether it counts ones as wild.</summary>
public class BidTile : Component
{
    public byte amount;
    public bool isWild;

    public void setType(byte amount, bool wild)
    {
        this.amount = amount;
        isWild = wild;
    }
}

/// <summary>One numbered tile of the amount strip: its state picture and one or two digits.</summary>
public class BidTileUI : Component
{
    public enum States
    {
        STATE_ENABLED = 0,
        STATE_DISBALED = 1,
        STATE_HIGHLIGHTED = 2,
        STATE_RED = 3,
    }

    /// <summary>The tile's picture in each state, by state number.</summary>
    public Texture?[] StatesTextures = [];

    public byte _amount;
    public States _state;
    public Label? num1, num2;
    public bool _initialized;

    public byte amount => _amount;
    public States state => _state;

    protected override void Awake() => initialize();

    public void initialize()
    {
        if (_initialized) return;
        _initialized = true;
        num1 = Transform.Find("num1")?.GameObject.GetComponent<Label>();
        num2 = Transform.Find("num2")?.GameObject.GetComponent<Label>();
    }

    public void setEnable(States state)
    {
        _state = state;
        if (GetComponent<Image>() is { } image && (int)state < StatesTextures.Length && StatesTextures[(int)state] is { } picture)
            image.Texture = picture;
    }

    public void setAmount(byte value)
    {
        initialize();
        _amount = value;
        if (value >= 10)
        {
            if (num1 is not null) num1.Text = (value / 10 % 10).ToString(CultureInfo.InvariantCulture);
            if (num2 is not null) num2.Text = (value % 10).ToString(CultureInfo.InvariantCulture);
            return;
        }
        // one digit: the second goes, the first moves to the middle
        if (num2 is not null)
        {
            num2.Transform.SetParent(null, false);
            Destroy(num2.GameObject);
            num2 = null;
        }
        if (num1 is not null)
        {
            var rect = num1.RectTransform;
            rect.AnchoredPosition = new Vector2(0, rect.AnchoredPosition.Y);
            num1.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>
/// The strip of amount tiles: dragged sideways it scrolls (when the tiles do not all fit), and the tile under the
/// pointer is highlighted and raised, unless it is disabled.
/// </summary>
public class BidTilesUI : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler
{
    public const float TILE_DISTANCE_IN_BETWEEN = 82, TILE_DISTANCE_IN_BETWEEN_HALF = 41;

    /// <summary>How far a highlighted tile rises (canvas units; y runs down on the canvas).</summary>
    public const float RAISED = 5;

    public byte maxDice = 12;
    public Template? tileTemplate;
    public Image? bgPanel;
    public RectTransform? holder;
    public readonly List<BidTileUI> tiles = [];
    public int currentTileIndex = -1;
    public float LEFT, W, scrollableW;
    public bool _dragging;
    public float _startDraggingPos, _startHolderPos;

    protected override void Start() => setUp();

    private bool built;

    /// <summary>Finds the background and the holder, makes the tiles and lays them out (once).</summary>
    public void setUp()
    {
        if (built) return;
        built = true;
        bgPanel = Transform.Find("TilesBackground")?.GameObject.GetComponent<Image>();
        holder = Transform.Find("TilesHolder")?.GameObject.GetComponent<RectTransform>();
        if (bgPanel is null || holder is null || tileTemplate is null) return;
        holder.AnchoredPosition = bgPanel.RectTransform.AnchoredPosition;
        for (int i = 0; i < maxDice; i++)
        {
            var go = tileTemplate.Instantiate(holder.Transform);
            go.Name = "BidTile" + i.ToString(CultureInfo.InvariantCulture);
            var tile = go.GetComponent<BidTileUI>()!;
            tile.initialize();
            tiles.Add(tile);
        }
        layout();
    }

    private float scale => GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;

    public void layout()
    {
        resetCurrentTile();
        if (holder is null || bgPanel is null) return;
        holder.AnchoredPosition = new Vector2(0, holder.AnchoredPosition.Y);
        // the background's bottom-left corner, from its centre
        float corner = -bgPanel.RectTransform.SizeDelta.X / 2;
        LEFT = 2 * TILE_DISTANCE_IN_BETWEEN + corner;
        W = -2 * LEFT;
        scrollableW = TILE_DISTANCE_IN_BETWEEN * tiles.Count - W - TILE_DISTANCE_IN_BETWEEN;
        for (int i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            tile.setAmount((byte)(i + 1));
            tile.setEnable(BidTileUI.States.STATE_ENABLED);
            tile.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(LEFT + TILE_DISTANCE_IN_BETWEEN * i, 0);
        }
        showTilesOverBackground();
    }

    /// <summary>Only the tiles over the background show (the strip has no clipping of its own).</summary>
    public void showTilesOverBackground()
    {
        if (holder is null || bgPanel is null) return;
        float half = bgPanel.RectTransform.SizeDelta.X / 2 - TILE_DISTANCE_IN_BETWEEN_HALF;
        foreach (var tile in tiles)
        {
            float x = tile.GetComponent<RectTransform>()!.AnchoredPosition.X + holder.AnchoredPosition.X;
            tile.GameObject.SetActive(x >= LEFT - 1 && x <= half + 1);
        }
    }

    public bool isInTilesRange(int index) => index >= 0 && index < tiles.Count;

    public void resetCurrentTile()
    {
        if (!isInTilesRange(currentTileIndex)) return;
        var tile = tiles[currentTileIndex];
        var rect = tile.GetComponent<RectTransform>()!;
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, 0);
        tile.setEnable(BidTileUI.States.STATE_ENABLED);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        _startDraggingPos = e.Position.X;
        _startHolderPos = holder?.AnchoredPosition.X ?? 0;
        _dragging = true;
        Log.Info("start dragging... ");
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging) return;
        if (scrollableW > 0 && holder is not null)
        {
            var x = MathF.Floor(Math.Clamp(_startHolderPos - (_startDraggingPos - e.Position.X) * (scrollableW / W) * 0.3f, -scrollableW, 0));
            holder.AnchoredPosition = new Vector2(x, holder.AnchoredPosition.Y);
            showTilesOverBackground();
        }
        highlightAt(e.Position.X);
    }

    public void OnEndDrag(PointerEventData e)
    {
        _dragging = false;
        Log.Info("stop dragging... ");
    }

    public void OnPointerDown(PointerEventData e) => highlightAt(e.Position.X);

    /// <summary>Highlights the tile under a screen x.</summary>
    public void highlightAt(float pointerX)
    {
        if (bgPanel is null || holder is null) return;
        float relative = (pointerX - bgPanel.RectTransform.Rect.Center.X) / scale;
        int index = (int)MathF.Floor((relative - LEFT + TILE_DISTANCE_IN_BETWEEN_HALF - holder.AnchoredPosition.X) / TILE_DISTANCE_IN_BETWEEN);
        if (index < 0 || index == currentTileIndex || index >= tiles.Count) return;
        resetCurrentTile();
        currentTileIndex = index;
        var tile = tiles[index];
        if (tile.state == BidTileUI.States.STATE_DISBALED) return;
        tile.setEnable(BidTileUI.States.STATE_HIGHLIGHTED);
        var rect = tile.GetComponent<RectTransform>()!;
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -RAISED);
    }

    /// <summary>The amount of the highlighted tile, or 0 when none is highlighted.</summary>
    public byte highlightedAmount =>
        isInTilesRange(currentTileIndex) && tiles[currentTileIndex].state == BidTileUI.States.STATE_HIGHLIGHTED ? tiles[currentTileIndex].amount : (byte)0;
}
