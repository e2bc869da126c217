/*
 * Holds the text of a one-line field, edits it from typed input and mirrors it into labels. A
 * click asks the UI for focus through Focus, SetFocused records the change, and Type applies the
 * input and raises the signals. LateUpdate then compares the text plus caret with what was last
 * shown and touches the labels only when they differ.
 */
using Velkas.Engine.Core;

namespace Velkas.Engine.UI;

/// <summary>
/// One line of text input. A tap focuses it; typed text goes in, Backspace removes, Enter submits and ends editing,
/// a tap elsewhere ends editing. Shows <see cref="TextComponent"/>, or <see cref="Placeholder"/> while empty.
/// </summary>
public sealed class InputField : Component, IPointerClickHandler
{
    private string text = "";
    /// <summary>
    /// Starts as a value the text plus caret is not expected to equal, so the first LateUpdate
    /// fills the labels even when the text is empty.
    /// </summary>
    private string shown = "\0";

    public Label? TextComponent { get; set; }
    public Label? Placeholder { get; set; }
    public bool Interactable { get; set; } = true;
    /// <summary>Most characters accepted; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public bool IsFocused { get; private set; }

    public Signal<string> OnValueChanged { get; private set; } = new();
    public Signal<string> OnEndEdit { get; private set; } = new();
    public Signal<string> OnSubmit { get; private set; } = new();

    /// <summary>The text; setting it from code does not raise <see cref="OnValueChanged"/>.</summary>
    public string Text
    {
        get => text;
        set => text = Limit(value ?? "");
    }

    /// <summary>
    /// Line breaks go before the cut, so they don't use up the limit: "ab\ncd" with a limit of 3
    /// becomes "abc".
    /// </summary>
    private string Limit(string s)
    {
        s = s.Replace("\n", "").Replace("\r", "");
        return CharacterLimit > 0 && s.Length > CharacterLimit ? s[..CharacterLimit] : s;
    }

    public void Focus()
    {
        if (!Interactable || !CanvasGroup.AllowsInteraction(GameObject)) return;
        GameHost.Current.Ui.Focus(this);
    }

    internal void SetFocused(bool focused)
    {
        // Returning when nothing changes keeps OnEndEdit to one call per loss of focus.
        if (IsFocused == focused) return;
        IsFocused = focused;
        if (!focused) OnEndEdit.Invoke(text);
    }

    public void OnPointerClick(PointerEventData e) => Focus();

    internal void Type(string typed, bool backspace, bool submit)
    {
        var before = text;
        // Backspace applies before the typed characters. Replacing the last character with the
        // same one in a single call therefore leaves the text equal to before and raises no
        // OnValueChanged.
        if (backspace && text.Length > 0) text = text[..^1];
        foreach (var ch in typed)
            if (!char.IsControl(ch)) text = Limit(text + ch);
        if (text != before) OnValueChanged.Invoke(text);
        if (submit)
        {
            // OnSubmit is raised before this method gives up focus, so its handlers run ahead of
            // the OnEndEdit that losing focus brings.
            OnSubmit.Invoke(text);
            GameHost.Current.Ui.Focus(null);
        }
    }

    protected override void LateUpdate()
    {
        // The caret blinks in half-second steps of unscaled time: at 0.3 s the whole part is 0 and
        // it shows, at 0.7 s it is 1 and it hides.
        var caret = IsFocused && (long)(Time.UnscaledTime * 2) % 2 == 0 ? "|" : "";
        var next = text + caret;
        if (next == shown) return;
        shown = next;
        if (TextComponent is not null)
        {
            TextComponent.RichText = false;
            TextComponent.Text = next;
        }
        if (Placeholder is not null) Placeholder.GameObject.SetActive(text.Length == 0 && !IsFocused);
    }

    protected override void OnDisable()
    {
        if (IsFocused) GameHost.Current.Ui.Focus(null);
    }

    protected override void OnCloned()
    {
        OnValueChanged = new();
        OnEndEdit = new();
        OnSubmit = new();
        IsFocused = false;
        shown = "\0";
    }
}
