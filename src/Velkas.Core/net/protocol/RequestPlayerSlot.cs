using System.Globalization;
using System.Text;
using Velkas.Diagnostics;

namespace Velkas.Net;

/// <summary>The kinds of "|"-separated lines from which a seat is filled.</summary>
public enum SlotLineKind : byte
{
    /// <summary>Seats of a room state and player stats updates.</summary>
    Room,
    /// <summary>Seats of a find-room answer: a room line without the creation date.</summary>
    FindRoom,
    /// <summary>Players entering, muted players.</summary>
    Enter,
    /// <summary>Rows of a spectator list.</summary>
    Spectator,
}

/// <summary>One seat of a room as the server describes it; copied by value.</summary>
public struct RequestPlayerSlot
{
    public const char SEPARATOR = '|';

    public bool enabled;
    public bool removed;
    public bool vote;
    public byte points;
    public byte rollAgainCounter;
    public byte skipCounter;
    public byte winStreak;
    private string? _id, _country_code, _nickname;

    /// <summary>Account id of the player; never null, also in a default seat.</summary>
    public string id { readonly get => _id ?? string.Empty; set => _id = value; }
    public byte total_dice;
    public byte dice_costume;
    public bool isFacebookAccount;
    public uint follower;
    public uint velka;
    public uint honesty;
    public uint createDate;
    public string country_code { readonly get => _country_code ?? string.Empty; set => _country_code = value; }
    public string nickname { readonly get => _nickname ?? string.Empty; set => _nickname = value; }
    public uint create_date;

    /// <summary>An unoccupied seat with empty texts.</summary>
    public static RequestPlayerSlot Empty => default;

    /// <summary>
    /// Fills a seat from a slot line. Fields are read from the left while present; later ones keep their defaults.
    /// False, with <paramref name="slot"/> empty, when a number field does not parse.
    /// <c>enabled</c> and <c>removed</c> are left to the caller.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<char> line, SlotLineKind kind, out RequestPlayerSlot slot)
    {
        slot = new RequestPlayerSlot();
        int field = 0;
        foreach (var range in line.Split(SEPARATOR))
        {
            if (!slot.setField(kind, field++, line[range]))
            {
                slot = new RequestPlayerSlot();
                return false;
            }
        }
        return true;
    }

    /// <summary>As <see cref="TryParse(ReadOnlySpan{char}, SlotLineKind, out RequestPlayerSlot)"/> on UTF-8 bytes.</summary>
    public static bool TryParse(ReadOnlySpan<byte> utf8Line, SlotLineKind kind, out RequestPlayerSlot slot)
    {
        const int StackLimit = 512;
        int maxChars = Encoding.UTF8.GetMaxCharCount(utf8Line.Length);
        Span<char> chars = maxChars <= StackLimit ? stackalloc char[StackLimit] : new char[maxChars];
        int count = Encoding.UTF8.GetChars(utf8Line, chars);
        return TryParse(chars[..count], kind, out slot);
    }

    /// <summary>
    /// Parses a slot line the server sent; a bad line is logged and gives an empty seat instead of failing the
    /// whole package. False when the line was bad.
    /// </summary>
    public static bool ParseOrWarn(ReadOnlySpan<byte> utf8Line, SlotLineKind kind, out RequestPlayerSlot slot)
    {
        if (TryParse(utf8Line, kind, out slot))
            return true;
        CoreLog.Warning("Skipping a seat with a malformed " + kind + " line: " + Encoding.UTF8.GetString(utf8Line));
        return false;
    }

    /// <inheritdoc cref="ParseOrWarn(ReadOnlySpan{byte}, SlotLineKind, out RequestPlayerSlot)"/>
    public static bool ParseOrWarn(string line, SlotLineKind kind, out RequestPlayerSlot slot)
    {
        if (TryParse(line.AsSpan(), kind, out slot))
            return true;
        CoreLog.Warning("Skipping a seat with a malformed " + kind + " line: " + line);
        return false;
    }

    private bool setField(SlotLineKind kind, int field, ReadOnlySpan<char> value)
    {
        if (field == 0)
        {
            id = value.ToString();
            isFacebookAccount = ulong.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out ulong n) && n != 0;
            return true;
        }
        return kind switch
        {
            SlotLineKind.Room or SlotLineKind.FindRoom => setRoomField(kind, field, value),
            SlotLineKind.Enter => setEnterField(field, value),
            _ => setSpectatorField(field, value),
        };
    }

    private bool setRoomField(SlotLineKind kind, int field, ReadOnlySpan<char> value)
    {
        switch (field)
        {
            case 1: return parse(value, out total_dice);
            case 2: return parse(value, out dice_costume);
            case 3: return parse(value, out follower);
            case 4: return parse(value, out velka);
            case 5: return parse(value, out honesty);
            case 6: country_code = value.ToString(); return true;
            case 7: nickname = value.ToString(); return true;
            case 9: return parse(value, out points);
            case 10: return parse(value, out rollAgainCounter);
            case 11: return parse(value, out skipCounter);
            case 12: return parse(value, out winStreak);
            case 13 when kind == SlotLineKind.Room: return parse(value, out createDate);
            default: return true; // the status number and any later field are not used
        }
    }

    private bool setEnterField(int field, ReadOnlySpan<char> value)
    {
        switch (field)
        {
            case 1: return parse(value, out follower);
            case 2: return parse(value, out velka);
            case 3: return parse(value, out honesty);
            case 4: country_code = value.ToString(); return true;
            case 5: nickname = value.ToString(); return true;
            case 7: return parse(value, out points);
            case 8: return parse(value, out rollAgainCounter);
            case 9: return parse(value, out skipCounter);
            case 10: return parse(value, out winStreak);
            case 11: return parse(value, out create_date);
            default: return true;
        }
    }

    private bool setSpectatorField(int field, ReadOnlySpan<char> value)
    {
        switch (field)
        {
            case 1: country_code = value.ToString(); return true;
            case 2: nickname = value.ToString(); return true;
            case 4: return parse(value, out create_date);
            default: return true;
        }
    }

    private static bool parse(ReadOnlySpan<char> value, out byte result) =>
        byte.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out result);

    private static bool parse(ReadOnlySpan<char> value, out uint result) =>
        uint.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
}

/// <summary>One decision of the current round as the room state carries it.</summary>
public readonly record struct RequestHistoricDecision(byte amount, byte data)
{
    /// <summary>True when the decision was a challenge.</summary>
    public bool isChallenge => amount == 0;

    /// <summary>The deciding seat, 0 to 4.</summary>
    public byte getSlot() => (data & 4) != 0 ? (byte)4 : (byte)(data & 7);

    /// <summary>The face number, 1 to 32, of the bid (bits 3 to 7 hold it minus one).</summary>
    public byte getFaceNumber() => (byte)((data >> 3) + 1);
}
