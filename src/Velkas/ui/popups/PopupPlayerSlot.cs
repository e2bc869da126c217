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
    public string nickname = "";
    public Label? initial;
    public Label? nameLabel;
    public Image? disc;
    public bool avatarRequested;
    public bool avatarForced;

    public void clear()
    {
        id = "";
        country_code = "";
        avatarRequested = false;
        UiKit.setText(initial, "");
        setNickname("");
    }

    public void setNickname(string text)
    {
        nickname = text ?? "";
        UiKit.setText(nameLabel, nickname);
    }

    /// <summary>Starts loading the avatar of <see cref="id"/>.</summary>
    public void loadAvatar(bool forceDownload)
    {
        avatarRequested = true;
        avatarForced = forceDownload;
        var source = nickname.Length > 0 ? nickname : id;
        UiKit.setText(initial, source.Length > 0 && !source.StartsWith("PPP", StringComparison.Ordinal) ? source[..1].ToUpperInvariant() : "");
    }
}
