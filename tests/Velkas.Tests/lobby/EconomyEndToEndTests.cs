/*
 * Plays one long scenario against a real game server and a real web service that share one store
 * folder. Clicks drive the client, and the results are checked both in the labels shown and in the
 * store. The constructor starts the servers and points the client's static web settings at them;
 * Finish stops them and puts the settings back. The single test goes through the dice game, the
 * lottery, the dice shop and a second player's view of the guest's seat. A stage relies on the
 * balances and open screens left by the one before it, so stages can't be moved or removed alone.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Velkas.App;
using Velkas.App.Platform;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Lobby;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Server;
using Velkas.Store;
using Velkas.Tests.App;
using Velkas.UI;
using Velkas.WebService;

namespace Velkas.Tests.Lobby;

/// <summary>
/// The online economy against the real game server and web service, by injected clicks: the waiting room's dice game
/// to the end of its rolls, more rolls bought at the price shown, five ones winning a ticket, lottery tickets and a draw
/// whose prize is paid once and shown, a costume bought with diamonds, worn and seen by another player, and a purchase
/// the server refuses with its message.
/// </summary>
[Collection(AppDataCollection.Name)]
public sealed class EconomyEndToEndTests : LobbyDriver
{
    private const string Secret = "economy-secret";
    /// <summary>
    /// Given to the server as its MiniGameRolls, and also the count expected after a top-up. Kept
    /// small so that the automatic rolls run out well within the 30 second wait.
    /// </summary>
    private const byte ROLLS = 4;
    /// <summary>
    /// Draw interval given to the server. The waits for the prize and for the draw after it are
    /// computed from this value, so they follow when it changes.
    /// </summary>
    private const double DRAW_SECONDS = 6;

    /// <summary>
    /// The GUID gives a test instance its own folder, so balances and tickets of an earlier run
    /// can't leak in.
    /// </summary>
    private readonly string storeFolder = Path.Combine(Path.GetTempPath(), "velkas-economy-" + Guid.NewGuid().ToString("N"));
    private readonly IVelkasStore store;
    private readonly GameServer game;
    private readonly WebApplication web;
    /// <summary>
    /// Players added here are disposed by Finish, even when the test fails halfway.
    /// </summary>
    private readonly List<ProtocolPlayer> others = [];
    /// <summary>
    /// A field initialiser runs before the constructor's body, so this captures the static settings
    /// before they are overwritten there.
    /// </summary>
    private readonly (string endpoint, string secret, TimeSpan timeout) previousWeb =
        (WebServiceSettings.Endpoint, WebServiceSettings.Secret, WebServiceSettings.OperationTimeout);

    /// <summary>
    /// The order matters: the store must be open before the game server takes it, and the game
    /// server must have started before the web service can be told its port.
    /// </summary>
    public EconomyEndToEndTests()
    {
        VelkasApplication.services.matchEntry = () => new ModelMatchEntry();
        Directory.CreateDirectory(storeFolder);
        store = StoreFactory.Open(new StoreOptions { DataFolder = storeFolder });
        // Port 0 lets the system pick a free port, so parallel runs don't collide. The real port
        // is read from tcpEndPoints after the start.
        game = new GameServer(Options.Create(new GameServerOptions
        {
            Host = "127.0.0.1", Port = 0, FallbackPort = 0, UdpPort = 0, CountdownSeconds = 30, MiniGameRolls = ROLLS,
            LotteryDrawSeconds = DRAW_SECONDS,
        }), store, NullLoggerFactory.Instance);
        game.StartAsync(CancellationToken.None).GetAwaiter().GetResult();
        // The web service gets the same data folder as the game server's store, so both work on
        // the same player records.
        web = WebServiceApp.Build(
        [
            "--urls", "http://127.0.0.1:0",
            "--Store:DataFolder", storeFolder,
            "--WebService:SharedSecret", Secret,
            "--WebService:GameServerHost", "127.0.0.1",
            "--WebService:GameServerPort", game.tcpEndPoints[0].Port.ToString(CultureInfo.InvariantCulture),
            "--Logging:LogLevel:Default", "Warning",
        ]);
        web.StartAsync().GetAwaiter().GetResult();
        // The address asked for also ends in port 0, so the real one is known only once StartAsync
        // has returned.
        var address = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // Trimming before adding leaves exactly one slash at the end, whether or not the reported
        // address had one.
        WebServiceSettings.Endpoint = address.TrimEnd('/') + "/";
        WebServiceSettings.Secret = Secret;
        WebServiceSettings.OperationTimeout = TimeSpan.FromSeconds(15);
    }

    /// <summary>
    /// Clients go first, then the web service, which was given the game server's address, then the
    /// game server. The static settings are restored last but one, because they outlive this
    /// instance.
    /// </summary>
    protected override void Finish()
    {
        foreach (var other in others) other.Dispose();
        web.StopAsync().GetAwaiter().GetResult();
        web.DisposeAsync().AsTask().GetAwaiter().GetResult();
        game.StopAsync(CancellationToken.None).GetAwaiter().GetResult();
        (WebServiceSettings.Endpoint, WebServiceSettings.Secret, WebServiceSettings.OperationTimeout) = previousWeb;
        // A file that is still held leaves the folder behind in the temp directory instead of
        // failing a test that has passed.
        try { Directory.Delete(storeFolder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Read on use and not stored, so the store is asked for whichever player the client holds at
    /// that moment.
    /// </summary>
    private string me => DataLoader.player.platformID;

    /// <summary>
    /// Sets the timeouts before going online, then waits until the map is shown, the scroller is at
    /// rest and no popup is open. The clicks that follow need all three, as a popup or a moving
    /// page could take or miss them.
    /// </summary>
    private void reachMap()
    {
        ConnectToServer.profileTimeout = 10;
        ConnectToServer.pendingGameTimeout = 10;
        goOnline();
        Assert.True(live(() => shown("OnlineMenu") && QvScroller.instance is { } s && !s.isMoving() && !App.isPopupOpen(), 20), "no table map:\n" + tail());
    }

    /// <summary>
    /// Looked up again on each use. It throws when the waiting room is not there, so it is read
    /// only after a wait has seen the room shown.
    /// </summary>
    private MatchmakingView view => GameObject.Find("WaitingRoom")!.GetComponent<MatchmakingView>()!;

    /// <summary>
    /// Compares the stored balances with the sums of the player's ledger entries. A balance changed
    /// without a matching entry, or an entry without its change, fails here.
    /// </summary>
    private void assertBalanced()
    {
        var p = store.FindPlayer(me)!;
        var totals = store.SumLedgerEntries(me);
        Assert.Equal((p.Coins, p.Diamonds), (totals.Coins, totals.Diamonds));
    }

    /// <summary>
    /// Gives null when no popup is open and also when the current one is of another kind, so a wait
    /// can poll it for a certain popup.
    /// </summary>
    private T? popup<T>() where T : Component => App.getCurrentPopup()?.GetComponent<T>();

    /// <summary>
    /// The diamonds are counted out for the whole scenario: 30,000 plus one ticket price at the
    /// start, the ticket price spent on the second lottery number, and the remaining 30,000 spent
    /// on the costume, which leaves 0 for the refused purchase.
    /// </summary>
    [Fact]
    public void The_dice_game_rolls_buys_and_wins_a_ticket_the_lottery_pays_once_and_a_costume_is_bought_worn_and_seen()
    {
        reachMap();
        // the guest's diamonds, as a purchase in the store leaves them
        store.AddDiamonds(me, 30_000 + LotteryRules.TICKET_PRICE);

        // ---- the waiting room's dice game ----
        click("PlayButton", "Page2");
        Assert.True(live(() => shown("WaitingRoom") && DataLoader.player.online.current_group_id != 0, 15), "no waiting room:\n" + tail());
        // The server runs in this process, so the test holds the server's own room and can decide
        // the faces of the next rolls. Faces count from zero: 0 shows a one, 1 shows a two.
        var room = game.context.rooms.find(DataLoader.player.online.current_group_id)!;
        click("MiniGameButton");
        Assert.True(view.miniGameShown);
        // the first roll shows five ones: a ticket
        room.miniGameFaces = _ => 0;
        click("RollButton", "MiniGame");
        Assert.True(live(() => !view.waiting_for_roll && labelText("MiniGame", "TicketsWon").Contains("100", StringComparison.Ordinal), 10),
            "no ticket shown: " + labelText("MiniGame", "TicketsWon") + "\n" + tail());
        // The store is polled as well as the label, so the check does not depend on which of the
        // two changes first.
        Assert.True(live(() => store.GetCounter(me, PlayerCounters.LOTTERY_TICKETS_WON) == 1, 5));
        // then twos, by the automatic rolls, to the end of the budget: the offer of more rolls
        room.miniGameFaces = _ => 1;
        click("AutoRollButton", "MiniGame");
        Assert.True(live(() => view.rolls_left == 0 && view.buyOfferShown, 30), "the rolls did not run out:\n" + tail());
        string offer = labelText("MiniGame", "BuyRollsPrice");
        // Computed with the same rule from the buy-in of the room shown, so the label is checked
        // against the rule and not against a fixed number.
        long price = MiniDiceGame.topUpPrice(view.shownRoom!.buyin);
        Assert.Contains(UiText.n0(price), offer, StringComparison.Ordinal);
        // Read before the click, so that the difference afterwards is exactly the price.
        long coinsBefore = store.FindPlayer(me)!.Coins;
        click("BuyRollsButton", "MiniGame");
        // The budget stood at 0, so reaching ROLLS again shows that a purchase grants a full
        // budget.
        Assert.True(live(() => view.rolls_left == ROLLS && !view.buyOfferShown, 10), "no rolls bought:\n" + tail());
        Assert.True(live(() => store.FindPlayer(me)!.Coins == coinsBefore - price, 5));
        assertBalanced();
        click("LeaveTableButton");
        click("OkButton", 5);
        Assert.True(live(() => shown("OnlineMenu") && !shown("WaitingRoom") && !App.isPopupOpen(), 15), "not back at the map:\n" + tail());

        // ---- the lottery ----
        click("ShopButton");
        Assert.True(live(() => popup<PopUpShop>() is not null, 5), tail());
        click("LotteryButton");
        Assert.True(live(() => popup<PopUpRuvorudiBuyTicket>() is not null, 5), tail());
        // Presses one key per digit, so a longer number needs only a longer string here.
        foreach (var digit in "7")
            click("Key" + digit, "PopUpRuvorudiBuyTicket");
        click("BuyButton", "PopUpRuvorudiBuyTicket");
        Assert.True(live(() => labelText("PopUpRuvorudiBuyTicket", "Status") == UiText.get("ruvorudi.status.buy.success", "7"), 10), tail());
        // the ticket won at the dice paid for it
        Assert.Equal(0, store.GetCounter(me, PlayerCounters.LOTTERY_TICKETS_WON));
        Assert.Equal(30_000 + LotteryRules.TICKET_PRICE, store.FindPlayer(me)!.Diamonds);
        click("Key9", "PopUpRuvorudiBuyTicket");
        click("BuyButton", "PopUpRuvorudiBuyTicket");
        // Number 9 has no won ticket to pay for it, so it costs diamonds: 30,000 plus the ticket
        // price falls to 30,000.
        Assert.True(live(() => store.FindPlayer(me)!.Diamonds == 30_000, 10), tail());
        click("MyNumbersButton", "PopUpRuvorudiBuyTicket");
        Assert.True(live(() => popup<PopUpRuvorudiMyTickets>() is not null, 10), "no own tickets:\n" + tail());
        // The two are number 7, paid with the won ticket, and number 9, paid with diamonds.
        Assert.Equal(UiText.get("ruvorudi.mytickets") + " (2)", labelText("PopUpRuvorudiMyTickets", "Title"));
        click("CloseButton", "PopUpRuvorudiMyTickets");
        Assert.True(live(() => popup<PopUpRuvorudiBuyTicket>() is not null, 5), tail());
        click("BackButton", "PopUpRuvorudiBuyTicket");

        // the draw runs on its short schedule: the lowest number held by one player alone wins, paid once and shown
        long coinsBeforeDraw = store.FindPlayer(me)!.Coins;
        // With a draw interval of 6 the wait is 6 * 3 + 10 = 28 seconds, which leaves room for
        // more than one draw.
        Assert.True(live(() => popup<PopUpWonRuvorudiPrize>() is not null, (float)DRAW_SECONDS * 3 + 10), "no prize shown:\n" + tail());
        Assert.Equal(UiText.n0(LotteryRules.POT_FLOOR), labelText("PopUpWonRuvorudiPrize", "Prize"));
        Assert.Equal(coinsBeforeDraw + LotteryRules.POT_FLOOR, store.FindPlayer(me)!.Coins);
        click("CloseButton", "PopUpWonRuvorudiPrize");
        // Waits 8 seconds, longer than one draw interval, so another draw falls within it. An
        // unchanged balance and no new popup then show that the prize isn't paid or announced
        // twice.
        liveFor((float)DRAW_SECONDS + 2);
        Assert.Equal(coinsBeforeDraw + LotteryRules.POT_FLOOR, store.FindPlayer(me)!.Coins);
        Assert.Null(popup<PopUpWonRuvorudiPrize>());
        assertBalanced();

        // ---- a costume: bought with diamonds, worn, seen by another player ----
        click("DiceShopButton");
        var diceShop = GameObject.Find("DiceShop")!.GetComponent<QvScrollerDiceShop>()!;
        click("NextDie", "DiceShop");
        // The index alone is not enough: the info panel refreshes after the scroll, and the buy
        // button must be active before it can be clicked.
        Assert.True(live(() => diceShop.currentIndex == 1 && !diceShop.refreshInfoPanel && diceShop.buyButton!.ActiveInHierarchy, 5),
            "index " + diceShop.currentIndex + "\n" + tail());
        click("BuyButton", "DiceShop");
        // The costume takes the whole 30,000, so a balance of 0 proves the price along with the
        // purchase.
        Assert.True(live(() => store.GetCostumes(me).Contains(1) && store.FindPlayer(me)!.Diamonds == 0, 10), "not bought:\n" + tail());
        Assert.True(live(() => !App.isPopupOpen(), 5), tail());
        Assert.True(live(() => !diceShop.refreshInfoPanel && diceShop.useButton!.ActiveInHierarchy, 5), tail());
        click("UseButton", "DiceShop");
        // Checks both sides: the store has the costume equipped, and the client's own player data
        // carries it too.
        Assert.True(live(() => store.GetEquippedCostume(me) == 1 && DataLoader.player.online.tag == 1, 10), "not worn:\n" + tail());

        // a purchase without the diamonds: the client believes it has them, the server refuses with its message
        Assert.True(live(() => !App.isPopupOpen(), 5), tail());
        DataLoader.player.online.diamonds = 1_000_000;
        click("NextDie", "DiceShop");
        Assert.True(live(() => diceShop.currentIndex == 2 && !diceShop.refreshInfoPanel && diceShop.buyButton!.ActiveInHierarchy, 5), tail());
        click("BuyButton", "DiceShop");
        Assert.True(live(() => popup<PopUpInfo>() is { } info && info.information_description!.Text == UiText.get(ServerRefusals.NOT_ENOUGH_DIAMONDS), 10),
            "no refusal shown:\n" + tail());
        // A refused purchase must leave both the costumes and the diamonds as they were.
        Assert.Equal([1], store.GetCostumes(me));
        Assert.Equal(0, store.FindPlayer(me)!.Diamonds);
        assertBalanced();

        // another player at the guest's next table sees the costume on the guest's seat
        var other = new ProtocolPlayer(store, "costume-watcher", "Wes");
        // Added before connecting, so that Finish disposes it even if the connection fails.
        others.Add(other);
        other.connectAndIdentify(game.tcpEndPoints[0]);
        click("OkButton", "PopUpInfo");
        click("CloseDiceShop");
        click("PlayButton", "Page2");
        Assert.True(live(() => shown("WaitingRoom") && DataLoader.player.online.current_group_id != 0, 15), "no waiting room:\n" + tail());
        uint code = DataLoader.player.online.current_group_id;
        other.send(ClientPackages.ENTER_ROOM(code, 1));
        var granted = other.record<DrelVelkasRoomInfoDTO>(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED);
        // Single also demands that the guest holds exactly one seat in the room the watcher
        // receives.
        Assert.Equal(1, granted.slots.Single(s => s.id == me).dice_costume);
    }
}
