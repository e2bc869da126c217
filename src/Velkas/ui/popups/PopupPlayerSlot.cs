using System.Numerics;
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

    /// <summary>A round slot of <paramref name="size"/> placed on <paramref name="parent"/>.</summary>
    public static PopupPlayerSlot build(Transform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var go = UiKit.Node(name, parent);
        UiKit.Rect(go).Place(anchor, position, new Vector2(size, size));
        var s = go.AddComponent<PopupPlayerSlot>();
        s.disc = go.AddComponent(new Image { Texture = UiArt.disc, Color = UiKit.Neutral });
        s.initial = UiKit.Node("Initial", go.Transform).AddComponent(new Label { FontSize = size * 0.5f, Bold = true, Color = UiKit.Text });
        s.initial.RectTransform.Stretch();
        return s;
    }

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
