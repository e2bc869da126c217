/*
 * Keeps int, float and string settings in one in-memory dictionary, which the first access fills
 * from disk. The typed getters and setters go through Get and Set, and changes stay in memory
 * until Save writes the whole dictionary out. Each use of the dictionary holds the same lock.
 * Escape and Unescape keep line breaks and equals signs in keys or strings from breaking the line
 * format, so a change to one needs the matching change to the other.
 */
using System.Globalization;
using System.Text;
using Velkas.Engine.Diagnostics;

namespace Velkas.Engine.IO;

/// <summary>
/// The small key-value store ("IsConsentGiven", …) kept in "prefs.kv" in the data folder, one
/// <c>type:key=value</c> line per entry. A file that cannot be read loads as empty and is rewritten on the next save.
/// </summary>
public static class Prefs
{
    private const string FileName = "prefs.kv";
    private static readonly object Gate = new();
    private static Dictionary<string, object>? values;

    private static Dictionary<string, object> Values
    {
        get
        {
            // Callers already hold Gate when they get here; a C# lock can be taken again by the
            // same thread, so this does not deadlock.
            lock (Gate) return values ??= Load();
        }
    }

    public static bool HasKey(string key) { lock (Gate) return Values.ContainsKey(key); }
    public static void DeleteKey(string key) { lock (Gate) Values.Remove(key); }
    public static void DeleteAll() { lock (Gate) Values.Clear(); }

    public static string GetString(string key, string defaultValue = "") => Get(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public static void SetString(string key, string value) => Set(key, value);
    public static void SetInt(string key, int value) => Set(key, value);
    public static void SetFloat(string key, float value) => Set(key, value);

    /// <summary>Writes the store to disk.</summary>
    public static void Save()
    {
        var sb = new StringBuilder();
        // Held while the dictionary is enumerated, since a Set from another thread would break the
        // loop; the disk write happens after release.
        lock (Gate)
        {
            foreach (var (key, value) in Values)
            {
                // The setters store only int, float or string, so the last arm can cast. Invariant
                // culture keeps the decimal point the same on every machine.
                var (tag, text) = value switch
                {
                    int i => ("i", i.ToString(CultureInfo.InvariantCulture)),
                    float f => ("f", f.ToString("R", CultureInfo.InvariantCulture)),
                    _ => ("s", Escape((string)value)),
                };
                // SetInt("a=b", 5) gives the line i:a\eb=5.
                sb.Append(tag).Append(':').Append(Escape(key)).Append('=').Append(text).Append('\n');
            }
        }
        try
        {
            var path = AppFiles.DataPath(FileName);
            // Writing beside the real file and then moving it over means a write that fails
            // halfway leaves the previous preferences in place.
            var temp = path + ".tmp";
            File.WriteAllText(temp, sb.ToString(), new UTF8Encoding(false));
            File.Move(temp, path, overwrite: true);
        }
        catch (IOException e)
        {
            Log.Warning("could not save preferences: " + e.Message);
        }
    }

    /// <summary>Drops what is in memory so that the next read loads the file again (a restart, in tests).</summary>
    public static void Reload() { lock (Gate) values = null; }

    private static T Get<T>(string key, T defaultValue)
    {
        // The stored type must match exactly: a value set with SetInt and read with GetFloat gives
        // the default, with no conversion.
        lock (Gate) return Values.TryGetValue(key, out var v) && v is T t ? t : defaultValue;
    }

    private static void Set(string key, object value)
    {
        lock (Gate) Values[key] = value;
    }

    private static Dictionary<string, object> Load()
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        string path;
        try { path = AppFiles.DataPath(FileName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return result; }
        if (!File.Exists(path)) return result;
        try
        {
            foreach (var line in File.ReadAllLines(path, Encoding.UTF8))
            {
                if (line.Length == 0) continue;
                var eq = IndexOfUnescaped(line, '=');
                if (line.Length < 3 || line[1] != ':' || eq < 0) throw new FormatException("bad line");
                var key = Unescape(line[2..eq]);
                var text = line[(eq + 1)..];
                // A key that occurs twice keeps the value of its later line.
                result[key] = line[0] switch
                {
                    'i' => int.Parse(text, CultureInfo.InvariantCulture),
                    'f' => float.Parse(text, CultureInfo.InvariantCulture),
                    's' => Unescape(text),
                    _ => throw new FormatException("bad type"),
                };
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException or IOException)
        {
            Log.Warning("preferences file is damaged and starts empty: " + e.Message);
            // Entries read before the bad line are dropped too, so a damaged file never loads in
            // part.
            result.Clear();
        }
        return result;
    }

    private static string Escape(string s) =>
        s.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\r", "\\r").Replace("=", "\\e");

    private static string Unescape(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] != '\\' || i + 1 >= s.Length) { sb.Append(s[i]); continue; }
            // Reads the character after the backslash and steps past it, so an escaped backslash
            // followed by n stays a backslash and an n.
            sb.Append(s[++i] switch { 'n' => '\n', 'r' => '\r', 'e' => '=', _ => s[i] });
        }
        return sb.ToString();
    }

    private static int IndexOfUnescaped(string s, char c)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] == '\\') { i++; continue; }
            if (s[i] == c) return i;
        }
        return -1;
    }
}
