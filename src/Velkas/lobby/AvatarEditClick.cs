using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Net;
using Velkas.UI;

namespace Velkas.Lobby;

/// <summary>
/// The own avatar of the profile page: its button opens the picture and nickname popup, and when that closes the
/// avatar is shown again and the game server hears the nickname.
/// </summary>
public class AvatarEditClick : Component
{
    public PopupPlayerSlot? avatar;

    public Action<byte[]> send = package => OnlineClient.current?.addToWriteBuffer(package, true);

    public static AvatarEditClick add(Transform card, PopupPlayerSlot? avatar)
    {
        var (button, _) = MenuKit.button("PictureButton", card, MenuKit.TopLeft, new Vector2(28, 124), new Vector2(96, 26), UiKit.Neutral,
            "menu.profile.picture_button", () => { }, 16);
        var edit = button.GameObject.AddComponent(new AvatarEditClick { avatar = avatar });
        button.OnClick.AddListener(edit.OpenLocalPictureEditor);
        return edit;
    }

    /// <summary>The picture popup; this desktop has no avatar editor page to open instead.</summary>
    public void OpenLocalPictureEditor() => Popups.ui.open<IPopupProfilePicture>(PopupIndex.PROFILE_PICTURE, p => p.setup(refreshAvatar));

    public void refreshAvatar()
    {
        if (avatar is not null) avatar.nickname = DataLoader.player.online.nickname;
        send(ClientPackages.NICKNAME(DataLoader.player.online.nickname));
    }
}
