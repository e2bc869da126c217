/*
 * Tests the sending of saved game records and the deleting of those the server acknowledges. Games
 * writes records through a real recorder, which also prepares an upload; Upload then sends it to
 * the canned host and steps it to its end. A reply names record numbers as k0, k1 and so on with a
 * total, and the tests check which r<number>.dat files remain. The uploader has one slot: it is
 * filled when an upload is prepared and emptied when the exchange ends, whether it succeeded or
 * not.
 */
using Velkas.App;
using Velkas.App.Progression;
using Velkas.Rules;

namespace Velkas.Tests.App.Progression;

[Collection(AppDataCollection.Name)]
public sealed class ProgressionUploaderTests : AppDataFolder, IDisposable
{
    private readonly CannedWeb web = new();
    private readonly PlayerData player = new() { country_code = "ES" };
    private readonly GameData game = new();
    private readonly ProgressionUploader uploader = new();

    /// <summary>
    /// Later calls go on with the numbering, since the counter stays in the shared player: Games(1)
    /// twice gives r1 and r2.
    /// </summary>
    private void Games(int count)
    {
        var recorder = new ProgressionRecorder(player, new DeviceData { ID = "device-abc", lang = "es" }, game, uploader);
        for (var i = 0; i < count; i++) recorder.submitProgression(null);
    }

    private string[] PendingNames() => [.. ProgressionFiles.Pending().Select(f => Path.GetFileName(f)!)];

    /// <summary>
    /// Needs a prepared upload, or the first assertion fails. After a finished one,
    /// sendProgressionPendingFiles must prepare the next.
    /// </summary>
    private void Upload()
    {
        Assert.True(uploader.processProgressionPendingRequest());
        Frames.Run(uploader.Update);
    }

    [Fact]
    public void A_prepared_upload_is_sent_only_when_processed_and_deletes_only_what_was_acknowledged()
    {
        Games(3);
        // Writing records prepares an upload but contacts no server.
        Assert.Empty(web.Host.Received);
        web.Host.Reply("total=1&k0=1");

        Upload();

        Assert.Equal("/offline/", web.Host.Received.Single().Path);
        Assert.Equal(["r2.dat", "r3.dat"], PendingNames());
        Assert.Null(uploader.upload);
    }

    [Fact]
    public void An_upload_whose_routine_ended_with_its_scene_is_finished_by_the_next_routine()
    {
        Games(2);
        web.Host.Reply("total=2&k0=1&k1=2");
        // a routine sent it and ended with its scene before the reply
        Assert.True(uploader.processProgressionPendingRequest());
        Assert.True(uploader.IsRunning);
        // The new routine picks up the exchange already running. The single received request at
        // the end shows that it did not send again.
        var next = uploader.ProcessPendingRoutine();
        // Limits the wait to about 2000 steps, so a routine that never ends fails the assertions
        // below instead of hanging.
        var frames = 0;
        while (next.MoveNext() && frames++ < 2000) Thread.Sleep(1);
        Assert.Null(uploader.upload);
        Assert.Empty(PendingNames());
        Assert.Single(web.Host.Received);
    }

    [Fact]
    public void The_next_upload_carries_every_record_still_waiting()
    {
        Games(3);
        // The first reply acknowledges nothing, so the three files stay and the next upload can
        // carry them all.
        web.Host.Reply("total=0").Reply("total=3&k0=1&k1=2&k2=3");
        Upload();

        uploader.sendProgressionPendingFiles();
        Upload();

        var form = web.Host.LastForm();
        Assert.Equal(["1", "64", "3"], new[] { form["vh"], form["vl"], form["total"] });
        Assert.Equal(["1", "2", "3"], new[] { form["k0_counter"], form["k1_counter"], form["k2_counter"] });
        // A record has 13 lines, 12 values and the hash, so three give 39. With vh, vl and total
        // the form has 42 entries.
        Assert.Equal(13 * 3 + 3, form.Count);
        Assert.Empty(PendingNames());
    }

    [Fact]
    public void An_acknowledgement_of_a_missing_record_is_ignored()
    {
        Games(3);
        uploader.sendProgressionPendingFiles();
        // Record 5 does not exist. It is passed over, and the valid number 2 in the same reply
        // still counts.
        web.Host.Reply("total=2&k0=2&k1=5");

        Upload();

        Assert.Equal(["r1.dat", "r3.dat"], PendingNames());
    }

    /// <summary>
    /// The replies cover path text, signs, spaces, fractions, exponents, a repeated key, and a bad
    /// or missing total. 4294967297 is 2^32 + 1, which would become 1 if cut to 32 bits and would
    /// delete r1.dat.
    /// </summary>
    [Theory]
    [InlineData("total=1&k0=../player")]
    [InlineData("total=1&k0=..%2Fplayer")]
    [InlineData("total=1&k0=-1")]
    [InlineData("total=1&k0=1.0")]
    [InlineData("total=1&k0=+1")]
    [InlineData("total=1&k0= 1")]
    [InlineData("total=1&k0=1e0")]
    [InlineData("total=1&k0=4294967297")]
    [InlineData("total=1&k0=1&k0=2")]
    [InlineData("total=x&k0=1")]
    [InlineData("total=-1&k0=1")]
    [InlineData("total=&k0=1")]
    [InlineData("k0=1")]
    [InlineData("")]
    public void An_acknowledgement_that_is_not_an_unsigned_number_deletes_nothing(string reply)
    {
        Games(1);
        // This file lies one folder above the records, where "../player" would lead if the value
        // were used as part of a path.
        File.WriteAllText(PathOf("player.dat"), "coins=5");
        // A record name with an empty number, to show that an unreadable value does not end up
        // deleting this file.
        File.WriteAllText(PathOf(Path.Combine("prog", "r.dat")), "id=x");
        web.Host.Reply(reply);

        Upload();

        Assert.Equal(["r1.dat", "r.dat"], PendingNames());
        Assert.True(File.Exists(PathOf("player.dat")));
        Assert.Null(uploader.upload);
    }

    [Fact]
    public void A_huge_total_reads_only_the_acknowledgements_the_reply_holds()
    {
        Games(2);
        uploader.sendProgressionPendingFiles();

        // Only the reply text goes in, so the numbers in it pick the files. k0 is missing but k1=2
        // still deletes r2.dat, and the work must not grow with the total of 4294967295.
        Assert.Equal(1, ProgressionUploader.deleteAcknowledged("total=4294967295&k1=2"));
        Assert.Equal(["r1.dat"], PendingNames());
    }

    [Fact]
    public void A_failed_upload_keeps_every_record_and_empties_the_slot()
    {
        Games(2);
        web.Host.Drop();

        Upload();

        Assert.Equal(["r1.dat", "r2.dat"], PendingNames());
        // The slot is empty again although the upload failed, so the kept records can go into a
        // new one.
        Assert.Null(uploader.upload);
    }

    [Fact]
    public void A_refused_http_status_deletes_nothing_even_with_acknowledgements_in_its_body()
    {
        Games(1);
        // The body would delete r1.dat under a good status, so only the status protects the file
        // here.
        web.Host.Reply("total=1&k0=1", System.Net.HttpStatusCode.InternalServerError);

        Upload();

        Assert.Equal(["r1.dat"], PendingNames());
    }

    [Fact]
    public void A_record_written_while_an_upload_runs_waits_for_the_next_one()
    {
        Games(1);
        // Keeps the first upload open while a second record is written and a second send is tried.
        web.Host.Hold = true;
        web.Host.Reply("total=1&k0=1").Reply("total=1&k0=2");
        Assert.True(uploader.processProgressionPendingRequest());

        Games(1);
        // Returns false while an upload runs, so r2 has to wait.
        Assert.False(uploader.processProgressionPendingRequest());
        web.Host.Release.SetResult();
        Frames.Run(uploader.Update);

        Assert.DoesNotContain("k1_counter", web.Host.LastForm().Keys);
        Assert.Equal(["r2.dat"], PendingNames());
        // The finished upload emptied the slot, and r2 was written while it was still taken, so a
        // new upload is prepared by hand.
        uploader.sendProgressionPendingFiles();
        Upload();
        Assert.Equal("2", web.Host.LastForm()["k0_counter"]);
        Assert.Empty(PendingNames());
    }

    [Fact]
    public void The_upload_routine_sends_and_ends_with_the_reply_handled()
    {
        Games(2);
        web.Host.Reply("total=1&k0=1");

        var routine = uploader.ProcessPendingRoutine();
        while (routine.MoveNext()) Thread.Sleep(1);

        Assert.Single(web.Host.Received);
        Assert.Equal(["r2.dat"], PendingNames());
        Assert.Null(uploader.upload);
        // With the slot empty the routine ends at its first step. The waiting r2 alone does not
        // start an upload.
        Assert.False(uploader.ProcessPendingRoutine().MoveNext());
    }

    [Fact]
    public void A_line_with_a_second_equals_sign_sends_only_the_text_up_to_it()
    {
        var file = PathOf(Path.Combine("prog", "r4.dat"));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The four lines give a plain pair, a value cut at its second "=", a line skipped for
        // having none, and an empty value that is still sent.
        File.WriteAllLines(file, ["counter=4", "cc=E=S", "no separator here", "lang="]);
        var form = new List<KeyValuePair<string, string>>();

        // The prefix k2 comes from the position passed in, not from the 4 in the file name.
        ProgressionUploader.addProgressionFileToRequest(form, 2, file);

        Assert.Equal([new("k2_counter", "4"), new("k2_cc", "E"), new("k2_lang", "")], form);
    }

    [Fact]
    public void No_record_prepares_no_upload()
    {
        // Called before this test creates the prog folder, so a missing folder must count as no
        // records.
        uploader.sendProgressionPendingFiles();
        Directory.CreateDirectory(PathOf("prog"));
        // A leftover .tmp file is not a record, even though its name contains r1.dat.
        File.WriteAllText(PathOf(Path.Combine("prog", "r1.dat.tmp")), "id=x");
        uploader.sendProgressionPendingFiles();

        Assert.Null(uploader.upload);
        Assert.False(uploader.processProgressionPendingRequest());
    }

    [Fact]
    public void Loading_a_valid_profile_prepares_the_upload_and_an_edited_one_does_not()
    {
        Games(1);
        player.save();
        // Changes the coins without renewing the rest of the saved file. The replacement relies on
        // a new player starting with 1200 coins; with another default the file would stay unedited
        // and the next check would fail.
        File.WriteAllText(PathOf("player.dat"), File.ReadAllText(PathOf("player.dat")).Replace("coins=1200", "coins=9999"));
        new PlayerData().load();
        // Loading prepares the shared instance, not this class's own uploader, which Games has
        // already filled.
        Assert.Null(ProgressionUploader.instance.upload);

        player.save();
        new PlayerData().load();
        Assert.True(ProgressionUploader.instance.IsPrepared);

        // Sends the shared instance's upload to its end, which also empties the static slot for
        // later tests.
        web.Host.Reply("total=1&k0=1");
        Assert.True(ProgressionUploader.instance.processProgressionPendingRequest());
        Frames.Run(ProgressionUploader.instance.Update);
        Assert.Empty(PendingNames());
    }

    /// <summary>
    /// Reached through IDisposable because the class lists the interface again; the web settings go
    /// back first, then the base cleans up.
    /// </summary>
    public new void Dispose()
    {
        web.Dispose();
        base.Dispose();
    }
}
