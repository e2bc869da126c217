using System.Runtime;

namespace Velkas.Engine.IO;

/// <summary>
/// Remembers in the data folder which methods a start compiled, so that the next start compiles them on the other
/// cores before the main thread needs them (the runtime's multi-core start-up compilation). A folder that takes no
/// file only loses the speed-up.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    public static void begin(string folder)
    {
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
    }
}
