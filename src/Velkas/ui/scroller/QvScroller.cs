using System.Globalization;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;

namespace Velkas.UI;

/// <summary>
/// The online lobby's horizontal pages, one per kind of table. Only the middle page and its neighbours stay active;
/// once the pages rest, the players at the middle page's tables are asked for (about 0.2 s after coming to rest, then
/// every 4 s). The lobby reopens on the page where it last came to rest.
/// </summary>
public class QvScroller : QvSimpleScroller
{
    public const string NO_PLAYERS_TEXT = "- - -";
    public const float FIRST_REQUEST_SECONDS = 0.4f;
    public const float REQUEST_SECONDS = 4f;
    public const float PAGE_DIST = 434;

    /// <summary>The mode byte and buy-in of each page's tables; page 0 (a private table) asks nothing.</summary>
    public static readonly (byte mode, ushort buyin)?[] pageTables =
    [
        null, (52, 13), (52, 1), (52, 8), (32, 5), (52, 3), (52, 30), (52, 43), (52, 90), (52, 286),
    ];

    public static QvScroller? instance;

    /// <summary>The first page's position when the lobby last came to rest, for the life of the process.</summary>
    public static float shift_tables = -773;

    public QvScrollableItem? first;
    public GameObject?[] selects = [];
    public GameObject? page_highlight;
    public bool refreshTotalPlayer;
    public float timer;
    public uint currentIndex;

    /// <summary>Sends the availability request (mode byte, buy-in); set by the lobby that owns the client.</summary>
    public Action<byte, ushort>? sendAvailability;

    public QvScroller()
    {
        useXaxis = true;
        instance = this;
    }

    /// <summary>The mode and buy-in asked for on a page; pages past the last ask for the basic table.</summary>
    public static (byte mode, ushort buyin)? tablesOfPage(uint index) =>
        index < pageTables.Length ? pageTables[index] : (52, 1);

    protected override void Start()
    {
        instance = this;
        for (var page = first; page is not null; page = page.nextItem) page.init();
        if (first is null) return;
        first.position = shift_tables;
        initialize(first);
        if (selects.Length > 0 && selects[0] is { } highlight)
        {
            page_highlight = highlight;
            highlight.SetActive(true);
        }
        timer = 0;
        refreshTotalPlayer = true;
    }

    protected override void onMiddleChange(IQvSimpleScrollableItem? before, IQvSimpleScrollableItem after)
    {
        currentIndex = after.index;
        (before as QvScrollableItem)?.setPlayersAmountText(NO_PLAYERS_TEXT);
        (after as QvScrollableItem)?.setPlayersAmountText(NO_PLAYERS_TEXT);
        if (currentIndex < selects.Length && selects[currentIndex] is { } indicator)
        {
            if (indicator != page_highlight)
            {
                page_highlight?.SetActive(false);
                indicator.SetActive(true);
                page_highlight = indicator;
                refreshTotalPlayer = true;
                timer = 0;
            }
        }
        // only the middle page and its neighbours are shown
        for (IQvSimpleScrollableItem? page = first; page is not null; page = page.next)
        {
            if (page is QvScrollableItem p)
                p.GameObject.SetActive(page == after || page == after.prev || page == after.next);
        }
    }

    protected override void onMiddleChangeAllUpdated() => UiSound.play("ui-scroll");

    protected override void onStopMoving()
    {
        if (first is not null) shift_tables = first.position;
    }

    protected override void Update()
    {
        updateFrame();
        if (isMoving()) return;
        var dt = Time.DeltaTime;
        if (refreshTotalPlayer)
        {
            timer += dt;
            if (timer > FIRST_REQUEST_SECONDS)
            {
                refreshTotalPlayer = false;
                refreshOnlinePlayers();
            }
        }
        timer += dt;
        if (timer > REQUEST_SECONDS)
        {
            timer = 0;
            refreshOnlinePlayers();
        }
    }

    /// <summary>Asks for the players at the middle page's tables.</summary>
    public void refreshOnlinePlayers()
    {
        if (tablesOfPage(currentIndex) is not { } tables) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Get ROOM AVAILABILITY, mode:{0}, buyin:{1}", tables.mode, tables.buyin));
        sendAvailability?.Invoke(tables.mode, tables.buyin);
    }

    public void showRulesPopup() => Popups.ui.showRulesPopup();

    public void showAuctionRulesPopup() => Popups.ui.showAuctionRulesPopup();

    /// <summary>Slides the pages so that page <paramref name="index"/> comes to rest in the middle.</summary>
    public void goToPage(int index)
    {
        if (first is null || _dragging) return;
        var last = getTotalItems() - 1;
        index = Math.Clamp(index, 0, Math.Max(0, last));
        var target = -index * first.dist;
        _speed = 0;
        _checkSnap = false;
        _moving = true;
        _originPos = first.position;
        _snapDistance = first.position - target;
        _snapSpeedFactor = 0.05f;
        onStartMoving();
    }

    /// <summary>The page resting in the middle, or the one the pages move towards.</summary>
    public QvScrollableItem? middlePage => middleItem as QvScrollableItem;
}
