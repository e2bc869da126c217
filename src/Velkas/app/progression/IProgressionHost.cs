using Velkas.Engine.Diagnostics;

namespace Velkas.App.Progression;

/// <summary>What the free-coins collect asks of the application: the error popup and a sound event.</summary>
public interface IProgressionHost
{
    /// <summary>Shows the error popup; both texts are localisation keys.</summary>
    void showErrorPopup(string titleKey, string textKey);

    void playSound(string eventName);
}

/// <summary>Stands in until the application sets its own host: popups and sounds are only logged.</summary>
public sealed class LoggingProgressionHost : IProgressionHost
{
    public static readonly LoggingProgressionHost instance = new();

    public void showErrorPopup(string titleKey, string textKey) => Log.Info("[popup] " + titleKey + ": " + textKey);

    public void playSound(string eventName) => Log.Info("[sound] " + eventName);
}

/// <summary>The application's error popup (texts localised) and sound manager.</summary>
public sealed class ApplicationProgressionHost : IProgressionHost
{
    public static readonly ApplicationProgressionHost instance = new();

    public void showErrorPopup(string titleKey, string textKey)
    {
        var l = LocalizationManager.instance;
        VelkasApplication.instance.showErrorPopup(l.GetLocalizedValue(titleKey), l.GetLocalizedValue(textKey));
    }

    public void playSound(string eventName) => SoundManagerX.instance?.play(eventName);
}
