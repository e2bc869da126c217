using Velkas.App;
using Velkas.SoundGen;

// Writes every clip the sound events can play into a folder (default assets/Sounds): the effects synthesised,
// the voice lines spoken by espeak-ng. Usage: Velkas.SoundGen [folder] [--espeak PATH] [--only PREFIX]
var folder = "assets/Sounds";
var espeak = "espeak-ng";
string? only = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--espeak" when i + 1 < args.Length: espeak = args[++i]; break;
        case "--only" when i + 1 < args.Length: only = args[++i]; break;
        default: folder = args[i]; break;
    }
}
Directory.CreateDirectory(folder);
var names = SoundCatalog.AllClipNames().Where(n => only is null || n.StartsWith(only, StringComparison.Ordinal)).ToList();
long bytes = 0;
foreach (var name in names)
{
    var voice = Voices.IsVoice(name);
    var samples = voice ? Voices.Speak(name, espeak) : Recipes.Make(name);
    var file = Wav.Encode(samples, voice ? Voices.Rate : Synth.Rate);
    File.WriteAllBytes(Path.Combine(folder, name + ".wav"), file);
    bytes += file.Length;
}
Console.WriteLine($"{names.Count} clips, {bytes / 1024} KiB in {folder}");
return 0;
