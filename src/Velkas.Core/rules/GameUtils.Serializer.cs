/*
 * Turns field values into name=value lines and back, and keeps those lines in files. For saving,
 * addToTextLines formats a value through getStringFromValue or getStringFromList and collects the
 * line in a list that SaveTextFile writes. For loading, LoadTextFile returns the lines,
 * splitKeyValue cuts one into name and text, and loadValueFromString fills the field through the
 * loadGenericFromString parsers. Inside a value "|" separates parts and "," separates list
 * elements, so a formatter and its parser must change together. File errors in loading and saving
 * are logged and reported as null or false.
 */
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Velkas.Diagnostics;

namespace Velkas.Rules;

/// <summary>
/// The saved text files: one "name=value" line per field, UTF-8 with a byte-order mark. Every number is written and
/// read in the invariant culture so that a file saved under one language reads back the same under another.
/// </summary>
public static partial class GameUtils
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;
    /// <summary>
    /// Used only for its preamble; the text itself is encoded by Utf8Lenient.
    /// </summary>
    private static readonly UTF8Encoding Utf8WithMark = new(encoderShouldEmitUTF8Identifier: true);
    /// <summary>
    /// Invalid bytes decode to replacement characters instead of throwing, so bad UTF-8 alone does
    /// not make LoadTextFile fail.
    /// </summary>
    private static readonly UTF8Encoding Utf8Lenient = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>Runs after a file's new text is on disk and before it replaces the old one (tests fail it here).</summary>
    internal static Action<string>? beforeReplaceHook;

    // ---- whole files ----

    /// <summary>
    /// The lines of a file in the data folder (a path) or of a text resource shipped with the application; null when
    /// there is none or it cannot be read.
    /// </summary>
    public static List<string>? LoadTextFile(string fileName, bool fromResourcesFolder)
    {
        try
        {
            byte[]? bytes;
            if (fromResourcesFolder)
            {
                bytes = SavedFileSettings.ReadResource(fileName);
                if (bytes is null)
                {
                    CoreLog.Error("Resource " + fileName + " could not be found.");
                    return null;
                }
            }
            else
            {
                // A missing data file is an ordinary case and gives null without a log entry,
                // unlike a missing resource.
                if (!File.Exists(fileName)) return null;
                bytes = File.ReadAllBytes(fileName);
            }
            // GetString keeps a leading byte-order mark as a character; splitTextLines skips it,
            // otherwise it would become part of the first field's name.
            var lines = splitTextLines(Utf8Lenient.GetString(bytes));
            CoreLog.Info(string.Format(Invariant, "File {0} has been loaded.", fileName));
            return lines;
        }
        catch (Exception e)
        {
            CoreLog.Exception(e);
            return null;
        }
    }

    /// <summary>
    /// Writes every text as one line. Replacing writes a temporary file beside the target, flushes it to disk and
    /// then moves it over the target, so a failure at any point leaves the previous file whole.
    /// </summary>
    public static bool SaveTextFile(string fileName, IEnumerable<string> lines, bool append = false)
    {
        var text = new StringBuilder();
        // Every line gets its line end, the last one too, so that a later append starts on a line
        // of its own.
        foreach (var line in lines) text.Append(oneLine(line)).Append('\n');
        // The same folder means the same volume, where the final move can be a rename rather than
        // a copy.
        var temp = fileName + ".tmp";
        try
        {
            if (append)
            {
                // Only a missing or empty file gets the byte-order mark. Further in, it would stay
                // in the text, since splitTextLines skips it at the very start only.
                var bytes = File.Exists(fileName) && new FileInfo(fileName).Length > 0
                    ? Utf8Lenient.GetBytes(text.ToString())
                    : [.. Utf8WithMark.GetPreamble(), .. Utf8Lenient.GetBytes(text.ToString())];
                // Appending writes straight into the target, so the protection of the temporary
                // file does not apply: a failure can leave part of the new text there.
                using var stream = new FileStream(fileName, FileMode.Append, FileAccess.Write);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            else
            {
                // The inner block closes the stream before the move, because an open file cannot
                // be renamed on every platform. FileMode.Create truncates a temporary file left by
                // an earlier save.
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
                {
                    stream.Write(Utf8WithMark.GetPreamble());
                    stream.Write(Utf8Lenient.GetBytes(text.ToString()));
                    // The data must reach the disk before the move; otherwise a power cut could
                    // leave the target's name on unwritten contents.
                    stream.Flush(flushToDisk: true);
                }
                // An exception thrown by the hook lands in the catch below: the temporary file is
                // removed, the target is untouched and the result is false.
                beforeReplaceHook?.Invoke(fileName);
                File.Move(temp, fileName, overwrite: true);
            }
            CoreLog.Info(string.Format(Invariant, "File {0} has been saved.", fileName));
            return true;
        }
        catch (Exception e)
        {
            CoreLog.Exception(e);
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>
    /// Keeps a copy of a saved file that could not be read, as "NAME.damaged" beside it, before anything overwrites it,
    /// and tells <see cref="SavedFileSettings.Damaged"/>; returns the copy's path, or null when no copy could be made.
    /// </summary>
    public static string? KeepDamagedFile(string fileName)
    {
        var copy = fileName + ".damaged";
        try
        {
            // Overwriting means that only the latest damaged copy of each file is kept.
            File.Copy(fileName, copy, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CoreLog.Warning("the damaged file " + fileName + " could not be kept: " + e.Message);
            return null;
        }
        CoreLog.Warning(string.Format(Invariant, "{0} could not be read; it is kept as {1}", fileName, copy));
        // Runs only once the copy exists, and outside the try, so an exception from the handler
        // reaches the caller.
        SavedFileSettings.Damaged(copy);
        return copy;
    }

    /// <summary>Deletes the file when it exists; returns whether it existed.</summary>
    public static bool RemoveTextFile(string fileName)
    {
        try
        {
            if (!File.Exists(fileName)) return false;
            File.Delete(fileName);
            return true;
        }
        catch (Exception e)
        {
            CoreLog.Exception(e);
            // A failed deletion gives the same false as a missing file; only the log entry tells
            // them apart.
            return false;
        }
    }

    /// <summary>
    /// Splits a text into lines at "\n", "\r\n" or a lone "\r", after a leading byte-order mark. A last line without
    /// a line end counts; nothing after the last line end does.
    /// </summary>
    public static List<string> splitTextLines(string text)
    {
        var lines = new List<string>();
        // Start marks the beginning of the current line and i the character being looked at.
        var start = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
        var i = start;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\n' || c == '\r')
            {
                lines.Add(text[start..i]);
                // "\r\n" is consumed as one line end, otherwise it would add an empty line. The
                // bounds test covers a "\r" as the very last character. "a\r\nb\n\nc" gives "a",
                // "b", "" and "c".
                i += c == '\r' && i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
                start = i;
            }
            else i++;
        }
        // After a closing line end start equals the length, so "a\n" gives one line and not a
        // second, empty one.
        if (start < text.Length) lines.Add(text[start..]);
        return lines;
    }

    /// <summary>Splits a line at its first "="; false when it holds none.</summary>
    public static bool splitKeyValue(string line, out string key, out string value)
    {
        // Cutting at the first "=" lets a value hold more of them: "k=a=b" gives "k" and "a=b". A
        // name therefore must not contain one.
        var eq = line.IndexOf('=', StringComparison.Ordinal);
        if (eq < 0)
        {
            // Without "=" the whole line is handed back as the key, with an empty value.
            key = line;
            value = "";
            return false;
        }
        key = line[..eq];
        value = line[(eq + 1)..];
        return true;
    }

    /// <summary>MD5 of the UTF-8 bytes of prefix, text and suffix, as 32 lower-case hexadecimal digits.</summary>
    public static string GetMD5Hash(string str, string k1, string k2) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(k1 + str + k2)));

    // ---- text form of values ----

    public static string getStringFromValue(bool value) => value ? "True" : "False";
    public static string getStringFromValue(int value) => value.ToString(Invariant);
    public static string getStringFromValue(uint value) => value.ToString(Invariant);
    public static string getStringFromValue(long value) => value.ToString(Invariant);
    /// <summary>
    /// Seven significant digits are kept, so a value that needs more reads back rounded: 16777216
    /// is written as 1.677722E+07 and read as 16777220. The exponent is why FloatStyle has to allow
    /// one.
    /// </summary>
    public static string getStringFromValue(float value) => value.ToString("G7", Invariant);
    public static string getStringFromValue(string? value) => value ?? "";
    public static string getStringFromValue(Vector3 value) =>
        string.Join('|', getStringFromValue(value.X), getStringFromValue(value.Y), getStringFromValue(value.Z));
    public static string getStringFromValue(Quaternion value) =>
        string.Join('|', getStringFromValue(value.X), getStringFromValue(value.Y), getStringFromValue(value.Z), getStringFromValue(value.W));
    /// <summary>
    /// Enums are stored by number: renaming a member keeps old files readable, while renumbering
    /// one changes what they mean. A value that does not fit an int throws.
    /// </summary>
    public static string getStringFromValue<T>(T value) where T : struct, Enum => getStringFromValue(Convert.ToInt32(value, Invariant));

    /// <summary>The elements' texts joined with ",".</summary>
    public static string getStringFromList<T>(IEnumerable<T>? value) =>
        value is null ? "" : string.Join(',', value.Select(v => valueText(v)));

    /// <summary>
    /// Inside a generic list the overload cannot be picked at compile time, so the element's
    /// runtime type selects the text form here. An element type must also be handled by
    /// tryParseElement to be read back. String elements must not hold ",", since the reader splits
    /// there.
    /// </summary>
    private static string valueText(object? value) => value switch
    {
        null => "",
        bool b => getStringFromValue(b),
        int i => getStringFromValue(i),
        uint u => getStringFromValue(u),
        long l => getStringFromValue(l),
        float f => getStringFromValue(f),
        string s => s,
        Vector3 v => getStringFromValue(v),
        Quaternion q => getStringFromValue(q),
        PlayerBid bid => getStringFromValue(bid),
        Enum e => getStringFromValue(Convert.ToInt32(e, Invariant)),
        _ => Convert.ToString(value, Invariant) ?? "",
    };

    // a value holding a line break would add lines of its own to the file
    private static string oneLine(string text) =>
        text.Contains('\n') || text.Contains('\r') ? text.Replace("\r", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal) : text;

    // ---- writer of one field line ----

    public static string addToTextLines(List<string> list, string name, bool value) => addLine(list, name, getStringFromValue(value));
    public static string addToTextLines(List<string> list, string name, int value) => addLine(list, name, getStringFromValue(value));
    public static string addToTextLines(List<string> list, string name, uint value) => addLine(list, name, getStringFromValue(value));
    public static string addToTextLines(List<string> list, string name, long value) => addLine(list, name, getStringFromValue(value));
    public static string addToTextLines(List<string> list, string name, float value) => addLine(list, name, getStringFromValue(value));
    /// <summary>
    /// A string is also a sequence of characters, but this exact match wins over the list overload,
    /// so the text is not joined with commas.
    /// </summary>
    public static string addToTextLines(List<string> list, string name, string? value) => addLine(list, name, getStringFromValue(value));
    public static string addToTextLines(List<string> list, string name, Vector3 value) => addLine(list, name, getStringFromValue(value));
    public static string addToTextLines(List<string> list, string name, Quaternion value) => addLine(list, name, getStringFromValue(value));
    public static string addToTextLines(List<string> list, string name, PlayerBid? value) => addLine(list, name, getStringFromValue(value));
    public static string addToTextLines<T>(List<string> list, string name, T value) where T : struct, Enum => addLine(list, name, getStringFromValue(value));
    public static string addToTextLines<T>(List<string> list, string name, IEnumerable<T>? value) => addLine(list, name, getStringFromList(value));

    private static string addLine(List<string> list, string name, string valueText)
    {
        // Line breaks are taken out here already, so the line in the list and the returned text
        // are exactly what SaveTextFile writes. A value "a\nb" becomes "ab".
        var line = oneLine(name) + "=" + oneLine(valueText);
        list.Add(line);
        return line;
    }

    // ---- reader of one field ----

    public static bool loadValueFromString(ref bool prop, string? value, bool defaultValue) => loadValue(ref prop, value, defaultValue, loadGenericFromString);
    public static bool loadValueFromString(ref int prop, string? value, int defaultValue) => loadValue(ref prop, value, defaultValue, loadGenericFromString);
    public static bool loadValueFromString(ref uint prop, string? value, uint defaultValue) => loadValue(ref prop, value, defaultValue, loadGenericFromString);
    public static bool loadValueFromString(ref long prop, string? value, long defaultValue) => loadValue(ref prop, value, defaultValue, loadGenericFromString);
    public static bool loadValueFromString(ref float prop, string? value, float defaultValue) => loadValue(ref prop, value, defaultValue, loadGenericFromString);
    public static bool loadValueFromString(ref string prop, string? value, string defaultValue) => loadValue(ref prop, value, defaultValue, loadGenericFromString);
    public static bool loadValueFromString(ref Vector3 prop, string? value, Vector3 defaultValue) => loadValue(ref prop, value, defaultValue, loadGenericFromString);
    public static bool loadValueFromString(ref Quaternion prop, string? value, Quaternion defaultValue) => loadValue(ref prop, value, defaultValue, loadGenericFromString);
    public static bool loadValueFromString<T>(ref T prop, string? value, T defaultValue) where T : struct, Enum => loadValue(ref prop, value, defaultValue, loadGenericFromString);

    /// <summary>A bid is changed in place, part by part; an absent text copies the default into it.</summary>
    public static bool loadValueFromString(PlayerBid prop, string? value, PlayerBid? defaultValue)
    {
        try
        {
            if (value is null)
            {
                // Without a default the bid is reset in place; the caller's object is never
                // replaced, so other references to it see the change.
                if (defaultValue is null) prop.reset();
                else prop.copyFrom(defaultValue);
                return false;
            }
            // The parse result is ignored: true means that a text was present. For "3|x" the
            // amount becomes 3 while face and owner stay as they were.
            loadGenericFromString(prop, value);
            return true;
        }
        catch (Exception e)
        {
            CoreLog.Exception(e);
            return false;
        }
    }

    /// <summary>A list is refilled in place; the result is true whenever a text was given.</summary>
    public static bool loadValueFromString<T>(List<T> prop, string? value, IEnumerable<T>? defaultValue)
    {
        try
        {
            if (value is null)
            {
                // The defaults are copied out before the list is cleared, because they may be the
                // same list or a query over it.
                var items = defaultValue?.ToList() ?? [];
                prop.Clear();
                prop.AddRange(items);
                return false;
            }
            // A bad piece does not bring back the defaults: the list keeps the elements read
            // before it and the result is still true.
            loadListFromString(prop, value);
            return true;
        }
        catch (Exception e)
        {
            CoreLog.Exception(e);
            // An element type that tryParseElement does not support ends here, with the defaults
            // in the list and false as the result.
            prop.Clear();
            if (defaultValue is not null) prop.AddRange(defaultValue);
            return false;
        }
    }

    /// <summary>
    /// Lets loadValue take the loadGenericFromString overload that matches its T. The bid overload
    /// has no ref parameter and does not fit, which is why bids have a loader of their own.
    /// </summary>
    private delegate bool Parser<T>(ref T prop, string value);

    /// <summary>
    /// False means that the text was absent or the parser threw, and the field then holds the
    /// default. A text that merely does not parse keeps the current value and still gives true. For
    /// a field of 5 with default 1, null gives 1 and false, "7" gives 7 and true, "x" leaves 5 and
    /// gives true.
    /// </summary>
    private static bool loadValue<T>(ref T prop, string? value, T defaultValue, Parser<T> parse)
    {
        try
        {
            if (value is null)
            {
                prop = defaultValue;
                return false;
            }
            var copy = prop;
            // The result can be ignored because a parser that returns false leaves the copy
            // unchanged, so writing it back alters nothing.
            parse(ref copy, value);
            prop = copy;
            return true;
        }
        catch (Exception e)
        {
            CoreLog.Exception(e);
            prop = defaultValue;
            return false;
        }
    }

    // ---- parsers of one value; false leaves the field as it was ----

    private const NumberStyles IntegerStyle = NumberStyles.Integer;
    /// <summary>
    /// Allows sign, decimal point, exponent and surrounding blanks but no thousands separators, so
    /// "1,5" is rejected instead of being read as 15.
    /// </summary>
    private const NumberStyles FloatStyle = NumberStyles.Float;

    /// <summary>
    /// Accepts "true" and "false" in any letter case; "1" and "0" do not parse.
    /// </summary>
    public static bool loadGenericFromString(ref bool prop, string value)
    {
        if (!bool.TryParse(value.Trim(), out var v)) return false;
        prop = v;
        return true;
    }

    public static bool loadGenericFromString(ref int prop, string value)
    {
        if (!int.TryParse(value, IntegerStyle, Invariant, out var v)) return false;
        prop = v;
        return true;
    }

    /// <summary>
    /// Bit sets such as the goals need the unsigned range: bit 31 alone is 2147483648, too large
    /// for the int parser. "-1" is rejected.
    /// </summary>
    public static bool loadGenericFromString(ref uint prop, string value)
    {
        if (!uint.TryParse(value, IntegerStyle, Invariant, out var v)) return false;
        prop = v;
        return true;
    }

    public static bool loadGenericFromString(ref long prop, string value)
    {
        if (!long.TryParse(value, IntegerStyle, Invariant, out var v)) return false;
        prop = v;
        return true;
    }

    public static bool loadGenericFromString(ref float prop, string value)
    {
        if (!float.TryParse(value, FloatStyle, Invariant, out var v)) return false;
        prop = v;
        return true;
    }

    public static bool loadGenericFromString(ref string prop, string value)
    {
        prop = value;
        return true;
    }

    public static bool loadGenericFromString<T>(ref T prop, string value) where T : struct, Enum
    {
        if (!int.TryParse(value, IntegerStyle, Invariant, out var v)) return false;
        // The number is not checked against the defined members, so the field can end up with a
        // value that has no name.
        prop = (T)Enum.ToObject(typeof(T), v);
        return true;
    }

    public static bool loadGenericFromString(ref Vector3 prop, string value)
    {
        var parts = value.Split('|');
        // All parts are parsed before the field is assigned, so "1|2|x" leaves the old vector
        // whole, unlike a bid, which changes part by part.
        if (parts.Length != 3 || !tryFloat(parts[0], out var x) || !tryFloat(parts[1], out var y) || !tryFloat(parts[2], out var z))
            return false;
        prop = new Vector3(x, y, z);
        return true;
    }

    public static bool loadGenericFromString(ref Quaternion prop, string value)
    {
        var parts = value.Split('|');
        if (parts.Length != 4 || !tryFloat(parts[0], out var x) || !tryFloat(parts[1], out var y) ||
            !tryFloat(parts[2], out var z) || !tryFloat(parts[3], out var w))
            return false;
        // The parts are in the order X, Y, Z, W, the same as the writer's.
        prop = new Quaternion(x, y, z, w);
        return true;
    }

    private static bool tryFloat(string text, out float value) => float.TryParse(text, FloatStyle, Invariant, out value);

    /// <summary>Refills the list from a ","-separated text; stops at the first piece that does not parse.</summary>
    public static bool loadListFromString<T>(List<T> prop, string value)
    {
        prop.Clear();
        // Splitting an empty text yields one empty piece. For numbers that piece fails, so the
        // list stays empty and the result is false; for strings it becomes a single empty element.
        foreach (var piece in value.Split(','))
        {
            // Elements already added stay: "1,x,3" leaves a list holding only 1.
            if (!tryParseElement(piece, out T element)) return false;
            prop.Add(element);
        }
        return true;
    }

    /// <summary>
    /// Chooses the parser by the type of T, since overloads cannot be resolved on an open type
    /// parameter. An unsupported type throws rather than returning false, which separates a
    /// programming error from a bad text.
    /// </summary>
    private static bool tryParseElement<T>(string piece, out T element)
    {
        object? result = null;
        var ok = false;
        var type = typeof(T);
        if (type == typeof(string)) { result = piece; ok = true; }
        else if (type == typeof(int)) { var v = 0; ok = loadGenericFromString(ref v, piece); result = v; }
        else if (type == typeof(uint)) { var v = 0u; ok = loadGenericFromString(ref v, piece); result = v; }
        else if (type == typeof(long)) { var v = 0L; ok = loadGenericFromString(ref v, piece); result = v; }
        else if (type == typeof(float)) { var v = 0f; ok = loadGenericFromString(ref v, piece); result = v; }
        else if (type == typeof(bool)) { var v = false; ok = loadGenericFromString(ref v, piece); result = v; }
        else if (type == typeof(PlayerBid)) { var v = new PlayerBid(); ok = loadGenericFromString(v, piece); result = v; }
        else if (type == typeof(Vector3)) { var v = Vector3.Zero; ok = loadGenericFromString(ref v, piece); result = v; }
        else if (type == typeof(Quaternion)) { var v = default(Quaternion); ok = loadGenericFromString(ref v, piece); result = v; }
        else if (type.IsEnum)
        {
            // On failure v is 0 and result holds that value, but the ok test below keeps it from
            // being used.
            ok = int.TryParse(piece, IntegerStyle, Invariant, out var v);
            result = Enum.ToObject(type, v);
        }
        else throw new NotSupportedException("no text form for " + type.Name);
        // The value was boxed as exactly T in the matching branch, which the unboxing cast
        // requires.
        element = ok ? (T)result! : default!;
        return ok;
    }

    /// <summary>
    /// Runs while SaveTextFile is handling a failure, so the two expected kinds of exception are
    /// swallowed; letting them out would replace its false result with a throw.
    /// </summary>
    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (IOException)
        {
            // the next save replaces it
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
