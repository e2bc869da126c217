using System.Reflection;
using Velkas.Bench;

// Each benchmark is one IBench class in its own file: `dotnet run -c Release --project bench/Velkas.Bench -- NAME [args]`.
var benches = typeof(IBench).Assembly.GetTypes()
    .Where(t => typeof(IBench).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBench)Activator.CreateInstance(t)!)
    .ToDictionary(b => b.Name, StringComparer.OrdinalIgnoreCase);

if (args.Length == 0 || !benches.TryGetValue(args[0], out var bench))
{
    Console.WriteLine("usage: Velkas.Bench NAME [args]");
    foreach (var b in benches.Values.OrderBy(b => b.Name)) Console.WriteLine($"  {b.Name,-14} {b.Description}");
    return args.Length == 0 ? 0 : 2;
}
return bench.Run(args[1..]);
