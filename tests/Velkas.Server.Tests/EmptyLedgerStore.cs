using Velkas.Store;

namespace Velkas.Server.Tests;

/// <summary>A store of its own in a fresh folder whose new players start with nothing, so every balance is what a test told.</summary>
public abstract class EmptyLedgerStore : IDisposable
{
    private readonly string folder;
    protected readonly IVelkasStore store;

    protected EmptyLedgerStore(string name)
    {
        folder = Path.Combine(Path.GetTempPath(), "velkas-" + name + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        store = StoreFactory.Open(new StoreOptions { DataFolder = folder, StartingCoins = 0, StartingDiamonds = 0 });
    }

    public void Dispose()
    {
        // the pool keeps its connections to the deleted file; clearing every pool would close other tests' connections
        try { Directory.Delete(folder, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
