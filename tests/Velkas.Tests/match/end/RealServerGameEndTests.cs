using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Velkas.App;
using Velkas.Match.Flow;
using Velkas.Net;
using Velkas.Server;
using Velkas.Store;
using Velkas.Tests.App;
using Velkas.Tests.Net;
using Velkas.UI;

namespace Velkas.Tests.Match.End;

/// <summary>
/// A whole online game of two seats with one die each at the program's own table against the real game server: the
/// server plays for both seats once their turns run out. The table shows the result the server sent, the break the
/// server announced, and the way back to the table map leaves the seat and shows the balance the server booked.
/// </summary>
[Collection(AppDataCollection.Name)]
public sealed class RealServerGameEndTests : OnlineTableHarness
{
    private const long START_COINS = 10_000;
    private const int BREAK_SECONDS = 20;
    private const string RESTORE_LOG = "RestoreAllGameData! EXECUTE!";

    private static readonly string ownToken = Credentials.NewToken();

    private readonly string storeFolder = Path.Combine(Path.GetTempPath(), "velkas-game-end-" + Guid.NewGuid().ToString("N"));
    private readonly IVelkasStore store;
    private readonly GameServer server;
    private readonly DrelTCPClient opponent;

    public RealServerGameEndTests() : base(settings(ownToken))
    {
        Directory.CreateDirectory(storeFolder);
        store = StoreFactory.Open(new StoreOptions { DataFolder = storeFolder, StartingCoins = 0 });
        server = new GameServer(Options.Create(new GameServerOptions
        {
            Host = "127.0.0.1", Port = 0, FallbackPort = 0, UdpPort = 0, CountdownSeconds = 0, BreakSeconds = BREAK_SECONDS,
            TurnSeconds = 1.5, AutoPlayDelaySeconds = 0.3,
        }), store, NullLoggerFactory.Instance);
        server.StartAsync(CancellationToken.None).GetAwaiter().GetResult();
        addPlayer("me", ownToken);
        var opponentToken = Credentials.NewToken();
        addPlayer("op", opponentToken);
        opponent = new DrelTCPClient(settings(opponentToken));
    }

    private static DrelClientSettings settings(string token)
    {
        var s = ClientTestKit.FastSettings(alternativePort: 0);
        s.serviceToken = () => token;
        s.identificationSecret = IdentificationSecret.ServiceCredential;
        return s;
    }

    private void addPlayer(string id, string token)
    {
        var now = DateTime.UtcNow;
        store.CreatePlayer(id, "device-" + id, "nick-" + id, now);
        store.AddCoins(id, START_COINS);
        store.SetCredential(id, Credentials.Digest(token), now.AddDays(1));
    }

    protected override void Finish()
    {
        opponent.destroy();
        server.StopAsync(CancellationToken.None).GetAwaiter().GetResult();
        try { Directory.Delete(storeFolder, true); } catch (IOException) { }
    }

    /// <summary>Pumps a client's records on this thread into <paramref name="into"/> until <paramref name="done"/> holds.</summary>
    private bool pump(DrelTCPClient client, List<DrelServerPackageBaseDTO> into, Func<bool> done, float seconds = 10)
    {
        var limit = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < limit)
        {
            client.processCallback();
            Thread.Sleep(5);
        }
        return done();
    }

    private static DrelVelkasListener keeping(string name, List<DrelServerPackageBaseDTO> into, params byte[] codes)
    {
        var listener = new DrelVelkasListener(name);
        foreach (var code in codes)
            listener.setFunc(code, p =>
            {
                if (p is DrelServerPackageBaseDTO r) into.Add(r);
            });
        return listener;
    }

    /// <summary>
    /// Both clients identified, the opponent's table of <paramref name="mode"/> created, both seated and voting; the
    /// opponent then goes away, so the server plays its seat once its turn runs out. Returns the started room.
    /// </summary>
    private DrelVelkasRoomInfoDTO startGame(byte mode)
    {
        int port = server.tcpEndPoints[0].Port;
        tcp.connect("127.0.0.1", port, "me", "Ana");
        opponent.connect("127.0.0.1", port, "op", "Bruno");
        Assert.True(live(() => tcp.isReady() && opponent.isReady(), 10), "not identified:\n" + tail());

        // the lobby, as the waiting room would go through it: a table of one die each, both seated, both vote
        var theirs = new List<DrelServerPackageBaseDTO>();
        var lobby = keeping("opponent", theirs, RequestFactory.PACKAGE_TYPE_CREATE_ROOM, RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED,
            RequestFactory.PACKAGE_TYPE_NEWGAME_STARTED);
        opponent.addListener(lobby);
        opponent.addToWriteBuffer(ClientPackages.CREATE_ROOM(mode, 1, 0, ""), true);
        Assert.True(pump(opponent, theirs, () => theirs.OfType<DrelRoomCreatedDTO>().Any()), "no room was created");
        uint room = theirs.OfType<DrelRoomCreatedDTO>().First().amount;
        opponent.addToWriteBuffer(ClientPackages.ENTER_ROOM(room, 1), true);
        Assert.True(pump(opponent, theirs, () => theirs.OfType<DrelVelkasRoomInfoDTO>().Any()), "the opponent was not seated");

        var ours = new List<DrelServerPackageBaseDTO>();
        var waiting = keeping("waiting room", ours, RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED, RequestFactory.PACKAGE_TYPE_NEWGAME_STARTED);
        tcp.addListener(waiting);
        tcp.addToWriteBuffer(ClientPackages.ENTER_ROOM(room, 0), true);
        Assert.True(pump(tcp, ours, () => ours.Count == 1), "not seated");
        DataLoader.player.online.current_group_id = room;
        opponent.addToWriteBuffer(ClientPackages.FORCE_TO_START(), true);
        tcp.addToWriteBuffer(ClientPackages.FORCE_TO_START(), true);
        Assert.True(pump(tcp, ours, () => ours.Any(r => r.type == RequestFactory.PACKAGE_TYPE_NEWGAME_STARTED)), "the game did not start");
        tcp.removeListener(waiting);
        var started = (DrelVelkasRoomInfoDTO)ours.First(r => r.type == RequestFactory.PACKAGE_TYPE_NEWGAME_STARTED);
        tcp.addToWriteBuffer(ClientPackages.PLAYER_CONFIRM_GAME_STARTED(), true);
        // the opponent's player goes away: the server plays its seat once its turn runs out, as it does for ours
        opponent.destroy();

        return started;
    }

    // one die each ends at the first reveal; three each play rounds with lost dice before the end
    [Theory]
    [InlineData(12)]
    [InlineData(32)]
    public void The_table_shows_the_servers_result_and_break_and_back_leads_to_the_table_map_with_the_booked_balance(byte mode)
    {
        var started = startGame(mode);
        openTable(started);
        Assert.True(live(() => Popups.ui.isPopupOpen() && (openPopup<PopUpYouWon>() ?? (object?)openPopup<PopUpYouLost>()) is not null, 90),
            "no result popup:\n" + tail());
        Assert.True(logged(MainGame.FORCE_SYNC_LOG) == 0, "resynchronised:\n" + tail());

        var over = model.game_over_dto!.pack;
        bool won = over.winnerSlot == over.slot;
        Assert.Equal(won, openPopup<PopUpYouWon>() is not null);
        Assert.Equal(!won, openPopup<PopUpYouLost>() is not null);
        var (first, second) = TablePrice.split(mode, 1, 2);
        // the popup counts up what the server pays
        if (won) Assert.Equal((first, TablePrice.gemPrize(mode, 1, 2, 1)), ((long)openPopup<PopUpYouWon>()!.coins1st, (long)openPopup<PopUpYouWon>()!.gems1));
        Assert.Equal(started.playerSlot, over.slot);
        Assert.True(live(() => game!.table.breakTime is not null, 5), "no break announced:\n" + tail());
        var breakTime = game!.table.breakTime!;
        // announced at the game over, and still running while the result shows
        Assert.Equal(1, breakTime.status);
        Assert.InRange(breakTime.seconds, 1u, (uint)BREAK_SECONDS);

        click("BackButton");
        Assert.Equal((BTMainMenuSections.OnlineMenu, BTOnlineMenuSections.SelectBar), (App.mainMenuSection, App.mainMenuOnlineSection));
        Assert.True(App.setMainMenu);
        Assert.Null(DataLoader.player.online.group);
        // the server keeps the books: the balance it sent is the stored one, the price paid and the prize won
        Assert.True(live(() => store.FindPlayer("me")!.Coins != START_COINS && DataLoader.player.online.coins == (ulong)store.FindPlayer("me")!.Coins, 10),
            "the balance shown is not the booked one: " + DataLoader.player.online.coins + " / " + store.FindPlayer("me")!.Coins + "\n" + tail());
        Assert.Equal(START_COINS - TablePrice.entryPrice(mode, 1) + (won ? first : second), store.FindPlayer("me")!.Coins);
        Assert.Equal(TablePrice.gemPrize(mode, 1, 2, won ? 1 : 2), store.FindPlayer("me")!.Diamonds);
    }

    [Fact]
    public void A_connection_cut_mid_game_comes_back_to_the_table_by_itself_and_the_game_plays_to_its_end()
    {
        var started = startGame(32);
        openTable(started);
        // a few turns into the game
        liveFor(3);
        var identifications = logged("IDENTIFIED!");
        var restores = logged(RESTORE_LOG);

        // the link dies under the table: the client reconnects, identifies and the table re-enters its room
        tcp.disconnect(true);
        Assert.True(live(() => logged("IDENTIFIED!") > identifications && tcp.isReady(), 15), "no reconnection:\n" + tail());
        Assert.True(live(() => logged(RESTORE_LOG) > restores, 10), "the table was not restored:\n" + tail());
        Assert.NotEqual(0u, DataLoader.player.online.current_group_id);

        Assert.True(live(() => Popups.ui.isPopupOpen() && (openPopup<PopUpYouWon>() ?? (object?)openPopup<PopUpYouLost>()) is not null, 120),
            "no result after the reconnection:\n" + tail());
        var over = model.game_over_dto!.pack;
        var (first, second) = TablePrice.split(32, 1, 2);
        bool won = over.winnerSlot == over.slot;
        // the seat played on through the cut: the server booked its price and its place
        Assert.True(live(() => store.FindPlayer("me")!.Coins == START_COINS - TablePrice.entryPrice(32, 1) + (won ? first : second), 10),
            "the booked balance is " + store.FindPlayer("me")!.Coins + "\n" + tail());
    }
}
