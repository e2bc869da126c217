using Velkas.App;

namespace Velkas.Net;

/// <summary>A server message is shown in the player's language when it names a text of the tables (a refusal), else as sent.</summary>
public static class ServerMessages
{
    public static string text(string message) =>
        LocalizationManager.instance.localizedText.ContainsKey(message) ? LocalizationManager.instance.GetLocalizedValue(message) : message;
}
