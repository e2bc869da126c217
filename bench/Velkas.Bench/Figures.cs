using System.Globalization;

namespace Velkas.Bench;

/// <summary>
/// The lines a benchmark prints, one figure each, for a script to read: "name: value unit", a ratio as
/// "ratio: N" and a goal as "goal NAME: met" or "goal NAME: missed (...)".
/// </summary>
public static class Figures
{
    public static void figure(string name, double value, string unit, int decimals = 1) =>
        Console.WriteLine(name + ": " + value.ToString("F" + decimals, CultureInfo.InvariantCulture) + (unit.Length > 0 ? " " + unit : ""));

    public static void count(string name, long value, string unit = "") =>
        Console.WriteLine(name + ": " + value.ToString(CultureInfo.InvariantCulture) + (unit.Length > 0 ? " " + unit : ""));

    public static void ratio(string name, double value) =>
        Console.WriteLine((name.Length > 0 ? name + " " : "") + "ratio: " + value.ToString("F2", CultureInfo.InvariantCulture));

    public static void note(string name, string text) => Console.WriteLine(name + ": " + text);

    /// <returns><paramref name="met"/>, so a benchmark can fold its goals into its exit code.</returns>
    public static bool goal(string name, bool met, string wanted)
    {
        Console.WriteLine("goal " + name + ": " + (met ? "met" : "missed") + " (" + wanted + ")");
        return met;
    }
}
