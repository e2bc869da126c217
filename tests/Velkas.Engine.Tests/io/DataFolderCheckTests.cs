/*
 * Runs AppFiles.CheckDataFolder on one path that can be created and one that cannot, inside a
 * randomly named scratch folder that each test makes and deletes again.
 */
using Velkas.Engine.IO;

namespace Velkas.Engine.Tests.IO;

public sealed class DataFolderCheckTests : IDisposable
{
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "velkas-folder-check-" + Guid.NewGuid().ToString("N"));

    public DataFolderCheckTests() => Directory.CreateDirectory(scratch);

    public void Dispose() => Directory.Delete(scratch, true);

    [Fact]
    public void A_folder_that_can_be_made_is_made_and_passes()
    {
        var folder = Path.Combine(scratch, "new", "data");

        Assert.Null(AppFiles.CheckDataFolder(folder));
        Assert.True(Directory.Exists(folder));
        // Whatever the check does to try the folder, it must leave no file behind.
        Assert.Empty(Directory.GetFiles(folder, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_folder_under_a_file_cannot_be_made_and_says_so()
    {
        // A file cannot contain a folder, so creating a path below it fails.
        var file = Path.Combine(scratch, "a-file");
        File.WriteAllText(file, "");

        var problem = AppFiles.CheckDataFolder(Path.Combine(file, "data"));

        Assert.NotNull(problem);
        Assert.False(problem.Exists);
        Assert.NotEmpty(problem.Reason);
    }
}
