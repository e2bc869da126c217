using Velkas.EmoteSprites;

// Draws every emote frame the step tables name into one atlas, from the repository root:
//   dotnet run -c Release --project tools/Velkas.EmoteSprites -- [--out FOLDER]
// writes FOLDER/Textures/emotes.png (square cells, row by row) and FOLDER/Textures/emote_names.txt (one sprite name a
// line, in cell order). The drawing depends on nothing but the names, so the output does not change between runs.
var output = "assets";
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length) output = args[++i];
    else
    {
        Console.Error.WriteLine("usage: [--out FOLDER]");
        return 2;
    }
}
var (png, names) = EmotePainter.Write(Path.Combine(output, "Textures"));
Console.WriteLine($"{png}: {names} sprites");
return 0;
