using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Net;
using Velkas.UI;

namespace Velkas.Lobby;

/// <summary>
/// The own avatar of the profile page: its picture button opens the picture and nickname popup, its avatar page
/// button the web site's avatar page in the browser; afterwards the avatar is shown again and the game server hears
/// the nickname.
/// </summary>
public class AvatarEditClick : Component
{
    public PopupPlayerSlot? avatar;

    public Action<byte[]> send = package => OnlineClient.current?.addToWriteBuffer(package, true);

    /// <summary>Asks the web service for a one-time code of the avatar page; the callback gets it, or null. False when nothing was sent.</summary>
    public Func<Action<string?>, bool> askCode = onCode =>
        VelkasApplication.exists && VelkasApplication.instance.httpManager is { } http
        && http.GetRequest<HttpAvatarCodeRequest>(HttpManager.AVATAR_CODE).send(onCode);

    public Func<string, bool> openUrl = Device.OpenUrl;

    public static AvatarEditClick add(Transform card, PopupPlayerSlot? avatar)
    {
        var (button, _) = MenuKit.button("PictureButton", card, MenuKit.TopLeft, new Vector2(28, 124), new Vector2(96, 26), UiKit.Neutral,
            "menu.profile.picture_button", () => { }, 16);
        var (page, _) = MenuKit.button("AvatarPageButton", card, MenuKit.TopLeft, new Vector2(134, 124), new Vector2(140, 26), UiKit.Neutral,
            "menu.profile.avatar_page_button", () => { }, 16);
        var edit = button.GameObject.AddComponent(new AvatarEditClick { avatar = avatar });
        button.OnClick.AddListener(edit.OpenLocalPictureEditor);
        page.OnClick.AddListener(edit.OpenAvatarEditor);
        return edit;
    }

    /// <summary>
    /// The avatar page in the browser, opened with a one-time code the web service issues rather than the session
    /// token (an address stays in the browser's history and the server's logs); once it is open, the info popup's OK
    /// shows the avatar again. Without a browser to open, the player is told so.
    /// </summary>
    public void OpenAvatarEditor()
    {
        askCode(code =>
        {
            if (code is null || !EngineObject.IsAlive(this)) return;
            var address = HttpAvatarCodeRequest.PageAddress(LinkSettings.WebSite ?? "", DataLoader.device.lang, DataLoader.player.online.nickname, code);
            if (!openUrl(address.AbsoluteUri))
            {
                Popups.ui.showInfoPopup(UiText.get("generic.popup.system_info_title"), UiText.get("menu.profile.no_browser"), null, "generic.buttons.ok");
                return;
            }
            Popups.ui.showInfoPopup(UiText.get("generic.popup.system_info_title"), UiText.get("generic.popup.profile_picture_desc"), refreshAvatar,
                "generic.buttons.ok");
        });
    }

    /// <summary>The picture popup, which shows the avatar again when it closes.</summary>
    public void OpenLocalPictureEditor() => Popups.ui.open<IPopupProfilePicture>(PopupIndex.PROFILE_PICTURE, p => p.setup(refreshAvatar));

    public void refreshAvatar()
    {
        if (avatar is not null)
        {
            avatar.nickname = DataLoader.player.online.nickname;
            avatar.loadAvatar(true);
        }
        send(ClientPackages.NICKNAME(DataLoader.player.online.nickname));
    }
}
