/*
 * Checks how a profile gets its player id and how a guest nickname is built. The id is taken from
 * the device, or generated when the device has none, and an id already in the profile is kept.
 * Nickname tests pass their own number picker, which makes the result predictable.
 */
using Velkas.App;
using Velkas.Engine.IO;

namespace Velkas.Tests.App;

/// <summary>The player id of the first start and the guest nickname.</summary>
[Collection(AppDataCollection.Name)]
public sealed class LoginIdentityTests : AppDataFolder
{
    /// <summary>
    /// xUnit creates a new instance for each case, so this runs before each one. A nickname left in
    /// Prefs would otherwise be returned in place of a new one.
    /// </summary>
    public LoginIdentityTests() => Prefs.DeleteAll();

    [Fact]
    public void The_first_start_gives_the_profile_the_device_id_and_saves_it()
    {
        // the profile as a new process holds it before its first file
        DataLoader.player.platformID = "";
        DataLoader.loadAll();
        Assert.Equal(DataLoader.device.ID, DataLoader.player.platformID);

        // A second object reads the file, which proves that the id was saved and not just held in
        // memory.
        var saved = new PlayerData();
        saved.load();
        Assert.True(saved.IsValid());
        Assert.Equal(DataLoader.device.ID, saved.platformID);
    }

    [Fact]
    public void A_profile_with_a_player_id_keeps_it()
    {
        new PlayerData { platformID = "fb-42" }.save();
        DataLoader.loadAll();
        Assert.Equal("fb-42", DataLoader.player.platformID);
    }

    [Fact]
    public void A_device_without_an_id_gets_a_generated_one()
    {
        DeviceInfo.uniqueIdentifier = () => "";
        var player = new PlayerData();
        player.ensurePlayerId(new DeviceData());
        Assert.StartsWith("WWW_", player.platformID, StringComparison.Ordinal);
        Assert.Equal(player.generated_id, player.platformID);
    }

    /// <summary>
    /// A model shorter than three letters gives what it has, in capitals. The picker returns high -
    /// 1, so 99999 shows that the exclusive upper bound is 100000.
    /// </summary>
    [Theory]
    [InlineData("Pixel 9", "GuestPIX")]
    [InlineData("ab", "GuestAB")]
    [InlineData("", "Guest")]
    public void A_guest_nickname_is_the_guest_word_three_model_letters_and_a_number(string model, string start)
    {
        var nickname = PlayerData.guestNickname("Guest", model, (low, high) => high - 1);
        Assert.Equal(start + "99999", nickname);
    }

    /// <summary>
    /// The pickers would give 1000 and 99999, so equal names mean that the second call used the
    /// stored one.
    /// </summary>
    [Fact]
    public void The_guest_nickname_is_drawn_once_and_kept_across_runs()
    {
        var first = PlayerData.guestNickname("Guest", "Linux", (low, _) => low);
        Prefs.Reload();
        var again = PlayerData.guestNickname("Guest", "Linux", (_, high) => high - 1);
        Assert.Equal("GuestLIN1000", first);
        Assert.Equal(first, again);
    }

    /// <summary>
    /// AppFiles.Reset follows each change of the variable so that the new folder takes effect.
    /// Going back to the first folder shows that its identifier is stable, and leaves the setting
    /// as it was for cleanup.
    /// </summary>
    [Fact]
    public void Two_data_folders_on_one_machine_are_two_devices()
    {
        var here = DeviceInfo.installationIdentifier();
        var other = Path.Combine(folder, "other");
        Directory.CreateDirectory(other);
        Environment.SetEnvironmentVariable("VELKAS_DATA_DIR", other);
        AppFiles.Reset();
        Assert.NotEqual(here, DeviceInfo.installationIdentifier());
        Environment.SetEnvironmentVariable("VELKAS_DATA_DIR", folder);
        AppFiles.Reset();
        Assert.Equal(here, DeviceInfo.installationIdentifier());
    }
}
