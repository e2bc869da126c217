namespace Velkas.UI;

/// <summary>The one order of every popup button: the closing sound, the dismissal, then the callback.</summary>
public static class PopupButtons
{
    public const string CLOSE_SOUND = "ui-popUpClose";

    public static void close(Action? callback)
    {
        UiSound.play(CLOSE_SOUND);
        Popups.ui.dismissPopup();
        callback?.Invoke();
    }

    public static void close<T>(Action<T>? callback, T value)
    {
        UiSound.play(CLOSE_SOUND);
        Popups.ui.dismissPopup();
        callback?.Invoke(value);
    }
}
