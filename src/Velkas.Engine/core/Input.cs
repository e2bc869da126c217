/*
 * Turns what a backend reports each frame into input that game code can query. The backend fills
 * RawInput between BeginPoll and EndPoll: BeginPoll saves the held state as the previous frame and
 * empties the per-frame parts, and EndPoll publishes text, drops and pointers and derives the
 * touches. Input holds no state itself; it reads the current host's InputState and finds presses
 * and releases by comparing the raw state with the saved one.
 */
using System.Numerics;
using System.Text;

namespace Velkas.Engine.Core;

public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter, KeypadPlus, KeypadMinus,
    Space, Enter, Backspace, Escape, Tab, Delete, Home, End,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl,
    Minus, Equal,
}

public enum TouchPhase { Began, Moved, Stationary, Ended }

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// Keys, the mouse as a touch, typed text. Screen positions are pixels from the top-left corner.
/// Escape is the back button (<see cref="BackPressed"/>).
/// </summary>
public static class Input
{
    private static InputState S => GameHost.Current.InputState;

    public const int MaxTouches = 2;

    public static Vector2 MousePosition => S.Pointers[0].Position;
    public static float MouseScrollDelta => S.Raw.Wheel;
    public static bool GetMouseButton(int button) => S.Raw.Buttons[button];
    /// <summary>
    /// True only in the frame where the button is held now but was not at the last BeginPoll.
    /// Buttons has three entries, so an index outside 0 to 2 throws.
    /// </summary>
    public static bool GetMouseButtonDown(int button) => S.Raw.Buttons[button] && !S.PrevButtons[button];
    public static bool GetMouseButtonUp(int button) => !S.Raw.Buttons[button] && S.PrevButtons[button];

    public static int TouchCount => S.Touches.Count;
    public static Touch GetTouch(int index) => S.Touches[index];

    public static bool GetKey(Key key) => S.Raw.Keys.Contains(key);
    public static bool GetKeyDown(Key key) => S.Raw.Keys.Contains(key) && !S.PrevKeys.Contains(key);
    public static bool GetKeyUp(Key key) => !S.Raw.Keys.Contains(key) && S.PrevKeys.Contains(key);
    public static bool AnyKeyDown => S.Raw.Keys.Any(k => !S.PrevKeys.Contains(k));

    /// <summary>The back button (Escape on desktop) went down this frame.</summary>
    public static bool BackPressed => GetKeyDown(Key.Escape);

    /// <summary>Text typed this frame.</summary>
    public static string InputString => S.Text;

    /// <summary>The paths of the files dropped on the window this frame (empty on most frames).</summary>
    public static IReadOnlyList<string> DroppedFiles => S.DroppedFiles;
}

/// <summary>What a backend reports each frame: held keys and buttons, pointers, typed text.</summary>
public sealed class RawInput
{
    public readonly bool[] Buttons = new bool[3];
    /// <summary>
    /// BeginPoll copies this set but does not clear it, so a key counts as held until the backend
    /// removes it.
    /// </summary>
    public readonly HashSet<Key> Keys = [];
    public readonly (bool Down, Vector2 Position)[] Pointers = new (bool, Vector2)[Input.MaxTouches];
    public readonly StringBuilder Text = new();
    public float Wheel;
    /// <summary>Files dropped on the window since the last poll.</summary>
    public readonly List<string> DroppedFiles = [];
}

internal sealed class InputState
{
    public readonly RawInput Raw = new();
    public readonly bool[] PrevButtons = new bool[3];
    public readonly HashSet<Key> PrevKeys = [];
    public readonly (bool Down, Vector2 Position)[] Pointers = new (bool, Vector2)[Input.MaxTouches];
    private readonly (bool Down, Vector2 Position)[] prevPointers = new (bool, Vector2)[Input.MaxTouches];
    public readonly List<Touch> Touches = [];
    public string Text = "";
    public string[] DroppedFiles = [];

    public void BeginPoll()
    {
        Array.Copy(Raw.Buttons, PrevButtons, 3);
        PrevKeys.Clear();
        PrevKeys.UnionWith(Raw.Keys);
        // Must run before EndPoll overwrites Pointers, or each pointer would be compared with
        // itself and no touch could begin, move or end.
        Array.Copy(Pointers, prevPointers, Pointers.Length);
        Raw.Text.Clear();
        Raw.Wheel = 0;
        Raw.DroppedFiles.Clear();
    }

    public void EndPoll()
    {
        Text = Raw.Text.ToString();
        // Copied because the next BeginPoll clears the raw list, which would empty a list a caller
        // still holds.
        DroppedFiles = Raw.DroppedFiles.Count == 0 ? [] : [.. Raw.DroppedFiles];
        Array.Copy(Raw.Pointers, Pointers, Pointers.Length);
        Touches.Clear();
        for (var i = 0; i < Pointers.Length; i++)
        {
            var (down, pos) = Pointers[i];
            var (wasDown, prev) = prevPointers[i];
            if (!down && !wasDown) continue;
            // The order decides: a pointer released while moving is Ended, not Moved. Held from
            // (10,10) to (13,10) it is Moved with delta (3,0).
            var phase = !wasDown ? TouchPhase.Began : !down ? TouchPhase.Ended : pos != prev ? TouchPhase.Moved : TouchPhase.Stationary;
            // The finger id is the pointer slot, not the list position: with only slot 1 down,
            // GetTouch(0) has FingerId 1. A new touch gets a zero delta, since prev dates from
            // before the press.
            Touches.Add(new Touch(i, pos, wasDown ? pos - prev : Vector2.Zero, phase));
        }
    }
}
