using System.Globalization;

namespace Velkas.Rules;

public static partial class GameUtils
{
    /// <summary>A bid as "amount|face|owner"; no bid gives the empty text.</summary>
    public static string getStringFromValue(PlayerBid? value) =>
        value is null
            ? ""
            : string.Format(CultureInfo.InvariantCulture, "{0}|{1}|{2}", value.amount, (int)value.die, (int)value.owner);

    /// <summary>
    /// Stores amount, face and owner into the bid in that order, each as soon as it parses; a text that fails
    /// part-way keeps the parts already stored.
    /// </summary>
    public static bool loadGenericFromString(PlayerBid prop, string value)
    {
        var parts = value.Split('|');
        if (parts.Length < 1 || !byte.TryParse(parts[0], IntegerStyle, Invariant, out var amount)) return false;
        prop.amount = amount;
        if (parts.Length < 2 || !int.TryParse(parts[1], IntegerStyle, Invariant, out var face)) return false;
        prop.die = (DieFace)face;
        if (parts.Length < 3 || !int.TryParse(parts[2], IntegerStyle, Invariant, out var owner)) return false;
        prop.owner = (BTPlayers)owner;
        return parts.Length == 3;
    }
}
