using Velkas.App;
using Velkas.UI;

namespace Velkas.Match.View;

/// <summary>What the heads-up widgets read of the game-server client and the player's data; replaceable by the match and the tests.</summary>
public static class HudSignals
{
    /// <summary>The free-coins reward can be collected.</summary>
    public static Func<bool> coinsRewardReady { get; set; } = () => UiPlatform.collectSecondsLeft() is <= 0;

    /// <summary>The client has a new-follower notice.</summary>
    public static Func<bool> newFollower { get; set; } = () => false;

    /// <summary>The player's online data marks a new offline chat message.</summary>
    public static Func<bool> newOfflineMessage { get; set; } = () => DataLoader.player.online.offline_chat_new_message != 0;

    /// <summary>
    /// The table chat has a new message worth the marker: the client's new-message flag is set, the chat is not empty,
    /// and its last line is neither the local player's nor a muted sender's.
    /// </summary>
    public static Func<bool> unseenChatMessage { get; set; } = () =>
        Velkas.Lobby.OnlineClient.current is { new_text_message_arrived: true } c && !c.areChatMessagesEmpty()
        && !c.lastChatMessageWasLocalPlayer() && !c.lastChatMessagePlayerIsMuted();

    /// <summary>Hides the game-play banner ad.</summary>
    public static Action hideGamePlayBanner { get; set; } = () =>
    {
        if (VelkasApplication.exists) VelkasApplication.instance.adsManager?.HideBanner();
    };
}
