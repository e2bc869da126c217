using Velkas.Portraits;

// Makes the seats' pictures from the repository root:
//   dotnet run -c Release --project tools/Velkas.Portraits -- [--out FOLDER]
// portraits: assets/Sprites/avatars/{id}.png, one per bot character of assets/offline/levels.txt and per practice bot;
// flags: assets/flags/{code}.png, one per country code a player can carry. The same input makes the same files.
var output = "assets";
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length: output = args[++i]; break;
        default:
            Console.Error.WriteLine("usage: [--out FOLDER]");
            return 2;
    }
}
var levels = Path.Combine("assets", "offline", "levels.txt");
if (!File.Exists(levels))
{
    Console.Error.WriteLine("run from the repository root: " + levels + " not found");
    return 1;
}
var avatars = Path.Combine(output, "Sprites", "avatars");
Directory.CreateDirectory(avatars);
var ids = BotIds.Read(File.ReadAllLines(levels));
foreach (var (id, character) in ids) File.WriteAllBytes(Path.Combine(avatars, id + ".png"), PortraitPainter.Paint(id, character));
Console.WriteLine($"{avatars}: {ids.Count} portraits");
var flags = Path.Combine(output, "flags");
Directory.CreateDirectory(flags);
foreach (var (code, design) in FlagDesigns.All) File.WriteAllBytes(Path.Combine(flags, code.ToLowerInvariant() + ".png"), FlagPainter.Paint(design));
Console.WriteLine($"{flags}: {FlagDesigns.All.Count} flags");
return 0;
