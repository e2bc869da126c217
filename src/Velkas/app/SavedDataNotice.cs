using Velkas.UI;

namespace Velkas.App;

/// <summary>
/// What the player is told once, when the menu first opens, about the saved data: a data folder that takes no file
/// (the game runs and nothing it saves is kept), and saved files that could not be read (a copy of each is kept).
/// </summary>
public static class SavedDataNotice
{
    public static string? readOnlyFolder;

    /// <summary>The copies kept of damaged saved files, not yet told.</summary>
    public static readonly List<string> damagedCopies = [];

    [ThreadStatic] private static bool collecting;

    /// <summary>Collects the copies the saved files keep of what they could not read while the start-up loads them.</summary>
    public static void install() => Velkas.Rules.SavedFileSettings.Damaged = copy =>
    {
        if (!collecting) return;
        lock (damagedCopies) if (!damagedCopies.Contains(copy)) damagedCopies.Add(copy);
    };

    /// <summary>Runs the start-up's loading, collecting what it finds damaged.</summary>
    public static void whileLoading(Action load)
    {
        collecting = true;
        try
        {
            load();
        }
        finally
        {
            collecting = false;
        }
    }

    /// <summary>Nothing waits to be told (a new start in the same process).</summary>
    public static void clear()
    {
        readOnlyFolder = null;
        lock (damagedCopies) damagedCopies.Clear();
    }

    /// <summary>Shows the next notice when one waits, then runs <paramref name="then"/>; false when none waits.</summary>
    public static bool showIfPending(Action then)
    {
        if (readOnlyFolder is { } folder)
        {
            readOnlyFolder = null;
            Popups.ui.showInfoPopup(UiText.get("generic.popup.data_readonly_title"), UiText.get("generic.popup.data_readonly_desc", folder),
                then, "generic.buttons.ok");
            return true;
        }
        string copies;
        lock (damagedCopies)
        {
            if (damagedCopies.Count == 0) return false;
            copies = string.Join(", ", damagedCopies);
            damagedCopies.Clear();
        }
        Popups.ui.showInfoPopup(UiText.get("generic.popup.data_damaged_title"), UiText.get("generic.popup.data_damaged_desc", copies),
            then, "generic.buttons.ok");
        return true;
    }
}
