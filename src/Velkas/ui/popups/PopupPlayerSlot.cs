using Velkas.Engine.Core;
using Velkas.Engine.UI;

namespace Velkas.UI;

/// <summary>
/// The avatar place of a popup row: it takes a player's id and country and shows the player's initial on a disc
/// until the avatar service gives the picture.
/// </summary>
public class PopupPlayerSlot : Component
{
    public string id = "";
    public string country_code = "";
    public Label? initial;
    public Image? disc;
    public bool avatarRequested;
    public bool avatarForced;

    public void clear()
    {
        id = "";
        country_code = "";
        avatarRequested = false;
        UiKit.setText(initial, "");
    }

    /// <summary>Starts loading the avatar of <see cref="id"/>.</summary>
    public void loadAvatar(bool forceDownload)
    {
        avatarRequested = true;
        avatarForced = forceDownload;
        UiKit.setText(initial, id.Length > 0 && !id.StartsWith("PPP", StringComparison.Ordinal) ? id[..1].ToUpperInvariant() : "");
    }
}
