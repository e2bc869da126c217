using Velkas.UI;

namespace Velkas.App;

/// <summary>
/// A data folder that takes no file: the game runs, nothing it saves is kept, and the player is told once, when the
/// menu first opens.
/// </summary>
public static class SavedDataNotice
{
    public static string? readOnlyFolder;

    /// <summary>Shows the notice when one waits, then runs <paramref name="then"/>; false when none waits.</summary>
    public static bool showIfPending(Action then)
    {
        if (readOnlyFolder is not { } folder) return false;
        readOnlyFolder = null;
        Popups.ui.showInfoPopup(UiText.get("generic.popup.data_readonly_title"), UiText.get("generic.popup.data_readonly_desc", folder),
            then, "generic.buttons.ok");
        return true;
    }
}
