using System.Diagnostics;
using Velkas.DiceRolls;

// Makes the dice assets from the repository root:
//   dotnet run -c Release --project tools/Velkas.DiceRolls -- [rolls] [atlas] [--seed N] [--out FOLDER]
// rolls: the recorded rolls assets/dice/{1..5}/{0..99}.bytes; atlas: the costume atlas assets/Textures/dice_costumes.png.
// With neither, both are made. The seed defaults to a fixed value so that the output does not change between runs.
// For trials: --dice N and --count K make fewer recordings, --jobs J limits the threads, --verbose tells every throw.
var seed = RollSet.DEFAULT_SEED;
var output = "assets";
var makeRolls = false;
var makeAtlas = false;
var maxDice = 5;
var count = 100;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "rolls": makeRolls = true; break;
        case "atlas": makeAtlas = true; break;
        case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i]); break;
        case "--dice" when i + 1 < args.Length: maxDice = int.Parse(args[++i]); break;
        case "--count" when i + 1 < args.Length: count = int.Parse(args[++i]); break;
        case "--jobs" when i + 1 < args.Length: RollSet.Parallelism = int.Parse(args[++i]); break;
        case "--verbose": RollSet.Probe = Console.WriteLine; break;
        case "--out" when i + 1 < args.Length: output = args[++i]; break;
        default:
            Console.Error.WriteLine("usage: [rolls] [atlas] [--seed N] [--out FOLDER] [--dice N] [--count K] [--jobs J] [--verbose]");
            return 2;
    }
}
if (!makeRolls && !makeAtlas) makeRolls = makeAtlas = true;

if (makeRolls)
{
    var clock = Stopwatch.StartNew();
    var bytes = RollSet.WriteAll(output, seed, maxDice, count);
    Console.WriteLine($"{Path.Combine(output, "dice")}: {maxDice * count} recordings, {bytes} bytes, {clock.Elapsed.TotalSeconds:F1} s");
}
if (makeAtlas)
{
    var path = Path.Combine(output, "Textures", DieAtlasPainter.FILE_NAME);
    var size = DieAtlasPainter.Write(path);
    Console.WriteLine($"{path}: {size} bytes");
}
return 0;
