/*
 * Checks that MainMenuData comes out as version 1 from a missing, corrupt or differing file, and
 * that saving writes version 1 even when the field holds 9.
 */
using Velkas.App;

namespace Velkas.Tests.App;

[Collection(AppDataCollection.Name)]
public class MainMenuDataTests : AppDataFolder
{
    /// <summary>
    /// A null content means that no file is written; loading must then not create one.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("version=abc")]
    [InlineData("version=7")]
    [InlineData("garbage")]
    public void A_missing_or_corrupt_menu_file_gives_version_1(string? content)
    {
        if (content is not null) File.WriteAllText(PathOf("mainmenu.dat"), content);
        var m = new MainMenuData();
        m.load();
        Assert.Equal(1, m.version);
        Assert.Equal(content is not null, File.Exists(PathOf("mainmenu.dat")));
    }

    [Fact]
    public void Saving_writes_the_single_version_line()
    {
        new MainMenuData { version = 9 }.save();
        Assert.Equal(["version=1"], File.ReadAllLines(PathOf("mainmenu.dat")));
    }
}
