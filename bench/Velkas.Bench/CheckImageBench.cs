/*
 * Decodes one PNG and decides from its pixels whether it shows anything, so a script can test a
 * screenshot by exit code. Bad usage gives 2, a missing, undecodable or blank picture gives 1, and
 * 0 means it passed both the colour count and the brightness spread.
 */
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Rendering;

namespace Velkas.Bench;

/// <summary>Fails when a PNG is missing, unreadable, or one flat colour (a blank screenshot).</summary>
public sealed class CheckImageBench : IBench
{
    public string Name => "check-image";
    public string Description => "check-image FILE.png: exit 1 when the picture is blank or a single colour";

    public int Run(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: check-image FILE.png");
            return 2;
        }
        if (!File.Exists(args[0]))
        {
            Console.Error.WriteLine("no such picture: " + args[0]);
            return 1;
        }
        Log.WriteToConsole = false;
        var picture = Texture.Decode(File.ReadAllBytes(args[0]), args[0]);
        if (picture is null)
        {
            Console.Error.WriteLine("not a readable picture: " + args[0]);
            return 1;
        }
        // 64 only caps the counting; the check below needs no more than 2.
        var colours = CountColours(picture, limit: 64);
        var spread = BrightnessSpread(picture);
        Figures.note("picture", args[0] + ", " + picture.Width + "x" + picture.Height);
        Figures.note("colours", colours >= 64 ? "64+" : colours.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Figures.figure("brightness spread", spread, "", 0);
        // Both tests must pass: black beside (10, 10, 10) is two colours, but a spread of 10 still
        // counts as blank.
        if (colours < 2 || spread < 16)
        {
            Console.Error.WriteLine("the picture is blank: a single colour");
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// Packs red, green and blue into one int per four-byte pixel, leaving the fourth byte out, and
    /// stops as soon as limit colours are found.
    /// </summary>
    private static int CountColours(Texture t, int limit)
    {
        var seen = new HashSet<int>();
        var p = t.Pixels;
        for (var i = 0; i < p.Length && seen.Count < limit; i += 4)
            seen.Add(p[i] << 16 | p[i + 1] << 8 | p[i + 2]);
        return seen.Count;
    }

    /// <summary>
    /// Returns the brightest minus the darkest weighted brightness, 0 to 255; with no pixels it is
    /// -255, which also fails the check.
    /// </summary>
    private static float BrightnessSpread(Texture t)
    {
        float min = 255, max = 0;
        var p = t.Pixels;
        for (var i = 0; i < p.Length; i += 4)
        {
            var b = 0.299f * p[i] + 0.587f * p[i + 1] + 0.114f * p[i + 2];
            min = MathF.Min(min, b);
            max = MathF.Max(max, b);
        }
        return max - min;
    }
}
