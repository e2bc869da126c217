using Velkas.Rules;

// Writes the bid-chance table "dice/prob": `dotnet run --project tools/Velkas.ProbTable -- [output path]`
// (default assets/dice/prob under the current folder).
var output = args.Length > 0 ? args[0] : Path.Combine("assets", "dice", "prob");
var table = DiceProbabilityTableBuilder.Build();
var folder = Path.GetDirectoryName(Path.GetFullPath(output));
if (folder is not null) Directory.CreateDirectory(folder);
File.WriteAllBytes(output, table);
Console.WriteLine($"{output}: {table.Length / 10} records, {table.Length} bytes");
return 0;
