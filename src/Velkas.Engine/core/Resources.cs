using Velkas.Engine.Audio;
using Velkas.Engine.IO;
using Velkas.Engine.Rendering;

namespace Velkas.Engine.Core;

/// <summary>Read-only resources under assets/, by path without extension. Missing ones give null and a warning.</summary>
public static class Resources
{
    public static string? LoadText(string path) => AppFiles.ReadResourceText(path);
    public static byte[]? LoadBytes(string path) => AppFiles.ReadResourceBytes(path);
    public static Texture? LoadTexture(string path) => Texture.Load(path);
    public static AudioClip? LoadAudio(string path) => AudioClip.Load(path);
}
