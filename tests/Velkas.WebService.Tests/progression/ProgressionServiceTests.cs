/*
 * Runs the client's progression and free-coins code against the service with files in a temporary
 * folder. ProgressionRecorder writes each result as a signed file and has the uploader prepare a
 * request; Upload then sends it and waits, after which the tests compare the files left in data
 * with the rows read by Stored. The collect tests drive FreeCoinsCollector in the same way and
 * check the coins, the validation counter and the calls noted by the host. Dispose points the
 * client back at the service.
 */
using Velkas.App;
using Velkas.App.Progression;
using Velkas.Engine.Diagnostics;
using Velkas.Rules;

namespace Velkas.WebService.Tests.Progression;

/// <summary>The client's progression upload and free-coins collect against the running service.</summary>
[Collection(WebCollection.Name)]
public sealed class ProgressionServiceTests : ServiceTest, IDisposable
{
    /// <summary>
    /// Field initializers run from top to bottom, so the temporary folder is in place before the
    /// player and the uploader are created.
    /// </summary>
    private readonly ClientDataFolder data = new();
    /// <summary>
    /// Unique for each test, because the database is shared and Stored selects by this id.
    /// </summary>
    private readonly string deviceId = "prog-dev-" + Guid.NewGuid().ToString("N")[..12];
    private readonly PlayerData player = new() { country_code = "ES", coins = 1500, p_id = "player-9", fb_id = "" };
    private readonly DeviceData device;
    private readonly GameData game = new() { levelIndex = 104 };
    private readonly ProgressionUploader uploader = new();
    private readonly RecordingProgressionHost host = new();

    public ProgressionServiceTests(ServiceFixture service) : base(service)
    {
        Log.WriteToConsole = false;
        device = new DeviceData { ID = deviceId, lang = "es" };
    }

    private ProgressionRecorder Recorder() => new(player, device, game, uploader);

    /// <summary>
    /// Sends the request that is already prepared and waits for it. It fails if there is nothing to
    /// send, so a record must have been submitted first.
    /// </summary>
    private void Upload()
    {
        Assert.True(uploader.processProgressionPendingRequest());
        Pump.UntilDone(uploader.Update);
        Assert.Null(uploader.upload);
    }

    /// <summary>
    /// Reads this device's rows straight from the database, so the tests see what was really stored
    /// and not what the client was told.
    /// </summary>
    private List<(long Counter, long Balance, string Level, long Stars)> Stored()
    {
        using var c = Service.OpenDatabase();
        using var command = c.CreateCommand();
        command.CommandText = "SELECT counter, balance, level, stars FROM progression WHERE device_id = @d ORDER BY counter";
        var device = command.CreateParameter();
        device.ParameterName = "@d";
        device.Value = deviceId;
        command.Parameters.Add(device);
        using var reader = command.ExecuteReader();
        var rows = new List<(long, long, string, long)>();
        while (reader.Read()) rows.Add((reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetInt64(3)));
        return rows;
    }

    [Fact]
    public void Records_are_uploaded_and_deleted_only_when_the_service_acknowledges_them()
    {
        var recorder = Recorder();
        var level = player.getLevelProgression(12);
        // Two of the three flags are true, which is stored as 2 stars.
        level.markAsCompleted(true, true, false);
        recorder.submitProgression(level);
        player.coins = 1400;
        // Without a level the record takes the game's levelIndex, 104, and no stars.
        recorder.submitProgression(null);
        player.coins = 1300;
        recorder.submitProgression(null);
        // a record changed after it was signed is never acknowledged
        var tampered = ProgressionFiles.PathOf(3);
        // The balance changes but the hash in the file does not, so the service's digest check
        // fails for this record.
        File.WriteAllLines(tampered, File.ReadAllLines(tampered).Select(l => l == "balance=1300" ? "balance=999999" : l));

        // the upload prepared after the first game carries only its record
        Upload();
        Assert.Equal(["r2.dat", "r3.dat"], data.PendingRecords());

        // Prepares a new request from the files that are left, r2 and r3. The service confirms r2;
        // r3 is neither stored nor deleted.
        uploader.sendProgressionPendingFiles();
        Upload();

        Assert.Equal(["r3.dat"], data.PendingRecords());
        Assert.Equal([(1L, 1500L, "12", 2L), (2L, 1400L, "104", 0L)], Stored());
    }

    [Fact]
    public void Records_signed_with_another_separator_stay_until_the_service_can_check_them()
    {
        var separator = ProgressionSettings.Separator;
        // The client now signs with a separator the service does not use, so the digest cannot
        // match. The setting is static and is put back before the assertions.
        ProgressionSettings.Separator = "#";
        try
        {
            Recorder().submitProgression(null);
            Upload();
        }
        finally
        {
            ProgressionSettings.Separator = separator;
        }
        Assert.Equal(["r1.dat"], data.PendingRecords());
        Assert.Empty(Stored());
    }

    [Fact]
    public void Records_stay_while_the_service_cannot_be_reached_and_go_with_the_next_upload()
    {
        Recorder().submitProgression(null);
        Velkas.Net.WebServiceSettings.Endpoint = "http://127.0.0.1:1/";
        Upload();
        Assert.Equal(["r1.dat"], data.PendingRecords());

        Service.UseForClient();
        // The new request picks up the record left over from the failed upload as well, so
        // counters 1 and 2 arrive together.
        Recorder().submitProgression(null);
        Upload();

        Assert.Empty(data.PendingRecords());
        Assert.Equal([1L, 2L], Stored().Select(r => r.Counter));
    }

    [Fact]
    public void A_collect_is_refused_inside_the_interval_and_confirmed_after_it()
    {
        player.coins = 0;
        var collector = new FreeCoinsCollector(player, () => deviceId, host);
        void Collect()
        {
            Assert.True(collector.collectOfflineToken());
            Pump.UntilDone(collector.Update);
        }

        Collect();
        // Copied into a tuple because the later collects change the same player.
        var afterFirst = (player.coins, player.collect_offline_validation);
        Collect();
        var afterRefusal = (player.coins, player.collect_offline_validation);
        // Only the service's clock moves, one second past the interval; the finally block moves it
        // back for the tests that follow.
        Service.Clock.Advance(TimeSpan.FromSeconds(PlayerData.COLLECT_INTERVAL + 1));
        try
        {
            Collect();
        }
        finally
        {
            Service.Clock.Advance(-TimeSpan.FromSeconds(PlayerData.COLLECT_INTERVAL + 1));
        }

        Assert.Equal((100L, 0u), afterFirst);
        // A refusal leaves the coins alone and sets the validation value to 3; the next confirmed
        // collect brings it back to 0.
        Assert.Equal((100L, 3u), afterRefusal);
        Assert.Equal((200L, 0u), (player.coins, player.collect_offline_validation));
        Assert.Equal(["sound|endResult-coinEnd", "error|generic.popup.collect_error_title|generic.popup.collect_server_error", "sound|endResult-coinEnd"],
            host.Calls);
        // A new object loaded from the data folder shows that the coins were saved and not just
        // changed in memory.
        var saved = new PlayerData();
        saved.load();
        Assert.Equal(200, saved.coins);
    }

    [Fact]
    public void A_collect_without_the_service_pays_nothing()
    {
        player.coins = 0;
        Velkas.Net.WebServiceSettings.Endpoint = "http://127.0.0.1:1/";
        var collector = new FreeCoinsCollector(player, () => deviceId, host);

        Assert.True(collector.collectOfflineToken());
        Pump.UntilDone(collector.Update);

        Assert.Equal(0, player.coins);
        // An unreachable service gives 1, unlike the 3 of a refusal.
        Assert.Equal(1u, player.collect_offline_validation);
    }

    public void Dispose()
    {
        // Two tests leave the endpoint pointing at a dead port, so it is restored here whether
        // they pass or fail.
        Service.UseForClient();
        data.Dispose();
    }

    /// <summary>
    /// Puts errors and sounds into one list, so their order relative to each other can be checked.
    /// </summary>
    private sealed class RecordingProgressionHost : IProgressionHost
    {
        public List<string> Calls { get; } = [];
        public void showErrorPopup(string titleKey, string textKey) => Calls.Add("error|" + titleKey + "|" + textKey);
        public void playSound(string eventName) => Calls.Add("sound|" + eventName);
    }
}
