using Velkas.Engine.Audio;
using Velkas.Engine.IO;

namespace Velkas.App;

/// <summary>The game's clips: every WAV file of the resource folder "Sounds", read once per process.</summary>
public static class SoundLibrary
{
    public const string Folder = "Sounds";

    private static AudioClip[]? _clips;
    private static string? _loadedFrom;
    private static readonly object Gate = new();

    /// <summary>The clips, named by their file name without extension.</summary>
    public static AudioClip[] Clips()
    {
        var folder = Path.Combine(AppFiles.ResourceRoot, Folder);
        lock (Gate)
        {
            if (_clips is not null && _loadedFrom == folder) return _clips;
            _loadedFrom = folder;
            _clips = Directory.Exists(folder)
                ? Directory.GetFiles(folder, "*.wav")
                    .Order(StringComparer.Ordinal)
                    .AsParallel().AsOrdered()
                    .Select(f => AudioClip.FromWav(Path.GetFileNameWithoutExtension(f), File.ReadAllBytes(f)))
                    .OfType<AudioClip>()
                    .ToArray()
                : [];
            return _clips;
        }
    }
}
