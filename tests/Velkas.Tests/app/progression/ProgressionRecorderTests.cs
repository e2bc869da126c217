/*
 * Tests the record written after a game and the upload prepared from it. submitProgression raises
 * the player's counter, writes the values as key=value lines to prog/r<counter>.dat and has the
 * uploader prepare a request. The tests read the files and the prepared form directly, and nothing
 * is sent.
 */
using System.Security.Cryptography;
using System.Text;
using Velkas.App;
using Velkas.App.Progression;
using Velkas.Rules;

namespace Velkas.Tests.App.Progression;

[Collection(AppDataCollection.Name)]
public sealed class ProgressionRecorderTests : AppDataFolder
{
    private readonly PlayerData player = new() { country_code = "ES", coins = 1500, p_id = "player-7", fb_id = "1234" };
    private readonly DeviceData device = new() { ID = "device-abc", lang = "es" };
    private readonly GameData game = new() { levelIndex = 104 };
    private readonly ProgressionUploader uploader = new();

    /// <summary>
    /// A new recorder on the same player continues the numbering, because the counter lives in
    /// PlayerData.
    /// </summary>
    private ProgressionRecorder Recorder() => new(player, device, game, uploader);

    private string[] RecordLines(int n) => File.ReadAllLines(PathOf(Path.Combine("prog", "r" + n + ".dat")));

    [Fact]
    public void A_record_holds_the_game_in_order_and_is_signed_over_its_first_nine_values()
    {
        var level = player.getLevelProgression(12);
        level.markAsCompleted(true, false, true);

        Recorder().submitProgression(level);

        var lines = RecordLines(1);
        // The last line is compared with itself here, which fixes only the number and order of
        // lines; the hash is checked separately below.
        Assert.Equal(
            ["id=device-abc", "os=" + GameUtils.getOSPlatform(), "cc=ES", "counter=1", "balance=1500", "level=12", "s0=1", "s1=0", "s2=1",
             "pid=player-7", "fid=1234", "lang=es", lines[^1]], lines);
        // The signature is the lower-case hex MD5 of the first nine values joined by bars. The
        // lines pid, fid and lang come after them and are not covered.
        var expected = Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes("device-abc|" + GameUtils.getOSPlatform() + "|ES|1|1500|12|1|0|1")));
        Assert.Equal("hash=" + expected, lines[^1]);
    }

    [Fact]
    public void A_game_outside_the_campaign_records_the_saved_games_level_index_and_no_stars()
    {
        Recorder().submitProgression(null);

        var lines = RecordLines(1);
        Assert.Contains("level=104", lines);
        // Six lines, id to level, come first, so the stars sit at positions 6 to 8.
        Assert.Equal(["s0=0", "s1=0", "s2=0"], lines[6..9]);
    }

    [Fact]
    public void Three_games_give_three_records_and_one_prepared_upload_of_the_first()
    {
        var recorder = Recorder();
        for (var i = 0; i < 3; i++) recorder.submitProgression(null);

        Assert.Equal(3u, player.counter);
        Assert.Equal(["r1.dat", "r2.dat", "r3.dat"], ProgressionFiles.Pending().Select(Path.GetFileName));
        Assert.True(uploader.IsPrepared);
        var form = uploader.upload!.Form.ToDictionary(p => p.Key, p => p.Value);
        // The first game prepared the upload with its own record. The two later games left it as
        // it was, so total stays 1 with no k1 entries.
        Assert.Equal("1", form["total"]);
        Assert.Equal("1", form["k0_counter"]);
        Assert.DoesNotContain("k1_counter", form.Keys);
    }

    [Fact]
    public void A_record_number_used_again_replaces_its_file()
    {
        Recorder().submitProgression(null);
        // Setting the counter back makes the next game number 1 again, which replaces r1.dat and
        // its old balance.
        player.counter = 0;
        player.coins = 300;

        Recorder().submitProgression(null);

        Assert.Single(ProgressionFiles.Pending());
        Assert.Contains("balance=300", RecordLines(1));
    }
}
