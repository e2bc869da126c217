/*
 * Turns a record into text so that two snapshots can be compared with a plain string comparison.
 * Of starts the walk, and Write calls itself for list items and for the public instance fields of
 * each object. Properties and private fields are not read, so a difference there stays invisible.
 */
using System.Collections;
using System.Reflection;
using System.Text;

namespace Velkas.Core.Tests.Net.Records;

/// <summary>A text of every public field of a record, nested values included, to compare whole records.</summary>
internal static class RecordDump
{
    public static string Of(object? value)
    {
        var text = new StringBuilder();
        Write(text, value, 0);
        return text.ToString();
    }

    private static void Write(StringBuilder text, object? value, int depth)
    {
        // Stops endless recursion when objects refer to each other; differences nested deeper than
        // six levels are not seen.
        if (depth > 6) { text.Append('…'); return; }
        switch (value)
        {
            case null: text.Append("null"); return;
            // Must come before the IEnumerable case, since a string is also a sequence of
            // characters.
            case string s: text.Append('"').Append(s).Append('"'); return;
            case IFormattable or bool or Enum: text.Append(value); return;
            case IEnumerable items:
                text.Append('[');
                foreach (var item in items) { Write(text, item, depth + 1); text.Append(','); }
                text.Append(']');
                return;
        }
        text.Append(value.GetType().Name).Append('{');
        foreach (var field in value.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            text.Append(field.Name).Append('=');
            Write(text, field.GetValue(value), depth + 1);
            text.Append(';');
        }
        text.Append('}');
    }
}
