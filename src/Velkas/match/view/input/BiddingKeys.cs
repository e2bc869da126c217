using Velkas.Engine.Core;

namespace Velkas.Match.View;

/// <summary>The keys of the bidding input.</summary>
public static class BiddingKeys
{
    /// <summary>A key press or release held longer than this fires calza, the challenge or a lifted token.</summary>
    public const double HOLD_SECONDS = 0.2;

    // the main row's "=" carries "+"
    public static readonly Key[] increase = [Key.KeypadPlus, Key.Equal, Key.Right];
    public static readonly Key[] decrease = [Key.KeypadMinus, Key.Minus, Key.Left];
    public static readonly Key[] calza = [Key.C];
    public static readonly Key[] reversa = [Key.R];
    public static readonly Key[] velka = [Key.Space];

    private static readonly Key[] topRow = [Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6];
    private static readonly Key[] keypad = [Key.Keypad1, Key.Keypad2, Key.Keypad3, Key.Keypad4, Key.Keypad5, Key.Keypad6];

    /// <summary>The keys of one 3D button; none for the buttons without a key (re-roll, skip).</summary>
    public static Key[] of(Button3DHandler.ButtonID id) => id switch
    {
        Button3DHandler.ButtonID.Increase => increase,
        Button3DHandler.ButtonID.Decrease => decrease,
        Button3DHandler.ButtonID.Calza => calza,
        Button3DHandler.ButtonID.Reversa => reversa,
        Button3DHandler.ButtonID.Velka => velka,
        _ => [],
    };

    public static bool anyDown(Key[] keys) => keys.Any(Input.GetKeyDown);

    public static bool anyUp(Key[] keys) => keys.Any(Input.GetKeyUp);

    /// <summary>The token index 0..5 of a digit key pressed this frame, or −1.</summary>
    public static int digitDown()
    {
        for (int i = 0; i < topRow.Length; i++)
            if (Input.GetKeyDown(topRow[i]) || Input.GetKeyDown(keypad[i])) return i;
        return -1;
    }

    /// <summary>The token index 0..5 of a digit key released this frame, or −1.</summary>
    public static int digitUp()
    {
        for (int i = 0; i < topRow.Length; i++)
            if (Input.GetKeyUp(topRow[i]) || Input.GetKeyUp(keypad[i])) return i;
        return -1;
    }
}
