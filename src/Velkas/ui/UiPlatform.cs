using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.IO;
using Velkas.Rules;

namespace Velkas.UI;

/// <summary>
/// What the interface needs of the application, the game-server client, the ads and the social network. Each
/// entry has a working default over the application controller and the saved data; tests and later services
/// replace single entries.
/// </summary>
public static class UiPlatform
{
    private static VelkasApplication? app => VelkasApplication.exists ? VelkasApplication.instance : null;

    /// <summary>The game-server client is identified and ready.</summary>
    public static Func<bool> clientReady { get; set; } = () => app?.tcp_client?.isReady() ?? false;

    /// <summary>The player's id as the servers know it.</summary>
    public static Func<string> playerId { get; set; } = () => DataLoader.player.platformID;

    /// <summary>Seconds left before the free coins can be collected (0 when ready); none without a server countdown.</summary>
    public static Func<double?> collectSecondsLeft { get; set; } = () => null;

    /// <summary>Queues the empty free-coins request to the game server.</summary>
    public static Action sendCollectReward { get; set; } = () => { };

    /// <summary>Asks for a rewarded video; false when none can be shown now.</summary>
    public static Func<bool, bool, bool> playVideoAd { get; set; } = (_, _) => false;

    public static Action inviteFriends { get; set; } = () => app?.inviteFriend(true);

    public static Action shareAppLink { get; set; } = () => { };

    public static Action refreshAdsConsent { get; set; } = () => app?.adsManager?.RefreshConsent();

    /// <summary>The players' chat server invitation, a setting of ours.</summary>
    public static string discordInviteUrl
    {
        get => LinkSettings.CommunityInvite;
        set => LinkSettings.CommunityInvite = value;
    }

    public static Action<string> openUrl { get; set; } = url => Device.OpenUrl(url);

    /// <summary>The privacy page, through the ads facade when it is the application's.</summary>
    public static Action openPrivacyPage { get; set; } = () =>
    {
        if (app?.adsManager is AdsManager ads) ads.showEditGDPRPopup();
        else openUrl(LinkSettings.PrivacyPage);
    };

    /// <summary>The terms of use, through the ads facade when it is the application's.</summary>
    public static Action openTermsPage { get; set; } = () =>
    {
        if (app?.adsManager is AdsManager ads) ads.showTermsAndConditions();
        else openUrl(LinkSettings.TermsPage);
    };

    /// <summary>Stores a value in the key-value store at once.</summary>
    public static void storeInt(string key, int value)
    {
        Prefs.SetInt(key, value);
        Prefs.Save();
    }

    /// <summary>The application controller's "won the last online game" flag and the level-achieved hook.</summary>
    public static Action<byte, ushort> onLocalPlayerWon { get; set; } = (_, _) =>
    {
        if (app is { } a) a.won_last_game = true;
    };

    /// <summary>Players who confirmed a rematch, from the match model.</summary>
    public static Func<byte> confirmedPlayAgain { get; set; } = () => VelkasGameModel.instance.confirmedPlayAgain;

    /// <summary>The player id, country code and nickname of a seat of the current room (by server seat), or none.</summary>
    public static Func<int, (string id, string country, string nickname)?> roomSeat { get; set; } = seat =>
    {
        var room = DataLoader.player.online.group;
        if (room is null || seat < 0 || seat >= room.slots.Length) return null;
        var s = room.slots[seat];
        return (s.id ?? "", s.country_code ?? "", s.nickname ?? "");
    };

    /// <summary>Ends an offline game from its results and opens the menu at the title screen.</summary>
    public static Action leaveOfflineGameToTitle { get; set; } = () =>
    {
        DataLoader.game.clear();
        DataLoader.player.online.group = null;
        DataLoader.player.online.current_group_id = 0;
        var a = VelkasApplication.instance;
        a.setMainMenu = true;
        a.mainMenuSection = BTMainMenuSections.TitleScreen;
        a.loadMainMenu();
    };

    /// <summary>The object that carries the match graph, deactivated when an offline game ends.</summary>
    public static Func<GameObject?> matchGraphContainer { get; set; } = () => null;
}
