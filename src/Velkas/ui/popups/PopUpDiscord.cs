using Velkas.App;
using Velkas.Engine.Core;

namespace Velkas.UI;

/// <summary>The invitation to the players' chat server: OK ends it for good, "later" lets it come again.</summary>
public class PopUpDiscord : QuestionPopup, IPopUpDiscord
{
    public const string SHOWN_KEY = "DiscordPopupShown";

    [PopupTemplate(PopupIndex.DISCORD)]
    public static GameObject template(Transform? parent) => card<PopUpDiscord>(parent);

    public void setup() => show(UiText.get("dialog.ads.discord_title"), UiText.get("dialog.ads.discord_desc"),
        UiText.get("generic.buttons.ok"), UiText.get("generic.buttons.later"));

    protected override void answered(bool ok, Action? callback)
    {
        UiPlatform.storeInt(SHOWN_KEY, ok ? 1 : 0);
        if (ok) UiPlatform.openUrl(UiPlatform.discordInviteUrl);
        callback?.Invoke();
    }
}
