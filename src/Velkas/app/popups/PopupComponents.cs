using Velkas.Net;

namespace Velkas.App;

// What the popup interface calls on each popup's own component. The popup classes implement these.

public interface IPopUpInfo
{
    Action? onOk { get; set; }
    void setup(string title, string content, string buttonCaption);
}

public interface IPopUpConfirm
{
    Action? onOk { get; set; }
    Action? onCancel { get; set; }
    void setup(string title, string content, string okCaption, string cancelCaption);
    /// <summary>Plays the close sound, closes the popup and runs <see cref="onCancel"/>.</summary>
    void OnButtonCancelClick();
}

public interface IPopUpYouWon
{
    Action? onBack { get; set; }
    Action? onRematch { get; set; }
    void setup(RequestVelkasGameOver gameOver);
}

public interface IPopUpYouLost
{
    Action? onBack { get; set; }
    Action? onRematch { get; set; }
    /// <summary>Shows the pot and tickets texts and starts the rematch countdown.</summary>
    void setup(string pot, string tickets);
}

public interface IPopUpWithFriends
{
    Action<bool>? onCreatePrivateRoom { get; set; }
}

public interface IPopUpStatus
{
    void setup(string content);
}

public interface IPopUpJoinRoom
{
    Action<int>? onEnterNumber { get; set; }
    /// <summary>Shows the server's answer to the lookup of the typed code; none clears the answer.</summary>
    void refreshStatus(DrelVelkasBasicRoomInfoDTO? room);
}

public interface IPopUpNotEnoughCoins
{
    ulong amount_needed { get; set; }
}

public interface IPopUpGoalsStarsInfo
{
    void setup(LevelData level, bool[] stars);
}

public interface IPopUpOfflineResults
{
    void setup(LevelData level, bool[] stars);
}

public interface IPopUpPractise
{
    Action<int>? onOk { get; set; }
    Action? onCancel { get; set; }
    void OnButtonCancelClick();
}

public interface IPopUpPrizeTable
{
    void setup(uint gameMode, bool auctionMode, uint multiplier, int totalPlayers);
    /// <summary>Plays the popup's animation from its start.</summary>
    void restartAnimation();
}

public interface IPopUpChat
{
    /// <summary>None for the table chat; a peer id and nickname for a one-to-one offline chat.</summary>
    void setup(string? peerId, string? peerNickname);
    void loadOfflineMessagesFromResponse();
    void closePopUp();

    /// <summary>Sends the text typed in the chat's input.</summary>
    void onSubmitText();
}

public interface IPopupPlayerInfo
{
    void setup(DrelPublicPlayerProfileDTO profile);
}

public interface IPopUpRewaredVideo
{
    void setup(uint coinsEarned);
}

public interface IPopUpTargetedAds
{
    void setup();
}

public interface IPopUpDiscord
{
    void setup();
}

public interface IPopUpAvailable
{
    Action? onOk { get; set; }
    Action? onCancel { get; set; }
    void setup(DrelVelkasBasicRoomInfoDTO room);
}

public interface IPopUpSearch
{
    Action<string>? onOk { get; set; }
    Action? onCancel { get; set; }
    void setup(string previous);
}

public interface IPopUpRuvorudiBuyTicket
{
    void setup(DrelRuvorudiAccumulatedDTO accumulated);
    void RefreshAccumulated(DrelRuvorudiAccumulatedDTO? accumulated, bool playTick);
    void BuyTicketResult(DrelBuyRuvorudiTicketDTO result);
}

public interface IPopUpRuvorudiMyTickets
{
    void setup();
}

public interface IPopUpRuvorudiResults
{
    void setup(uint ticket, uint pot, uint seconds);
}

public interface IPopUpWonRuvorudiPrize
{
    void setup(uint ticket, uint prize);
}

public interface IPopUpPlayVideoClip
{
    Action<string>? onSendURL { get; set; }
    void setup();
}

public interface IPopUpOfflineChatPeers
{
    void setup();
}

public interface IPopUpGetVoucherCode
{
    void setup(string code);
}

public interface IPopUpRedeemVoucherCode
{
    void setup();
}

public interface IPopUpSpectatorList
{
    void setup();
}

public interface IPopUpRoom
{
    void setup(uint mode, uint dicePerPlayer, uint buyin);
    void PopulateTableInfo(DrelFindAnyRoomDTO found);
}

public interface IPopUpSoundSettings
{
    void setup(Action? onClose);
}

public interface IPopupProfilePicture
{
    void setup(Action? onClose);
    void SetStatus(string text);
    void SetNicknameStatus(string text);
}

/// <summary>The numbers of the popup templates.</summary>
public static class PopupIndex
{
    public const int INFO = 0, CONFIRM = 1, YOU_WON = 2, PLAY_WITH_FRIENDS = 3, STATUS = 4, SHOP = 5, JOIN_ROOM = 6,
        RULES = 7, NOT_ENOUGH_MONEY = 8, SETTINGS = 9, GOALS_STARS = 10, OFFLINE_SHOP = 11, OFFLINE_RESULTS = 12,
        AUCTION_RULES = 13, CONVERT_DIAMONDS = 14, GET_FREE_COINS = 15, YOU_LOST = 16, PRACTISE = 17, PRIZE_TABLE = 18, CHAT = 19,
        PLAYER_INFO = 21, REWARDED_VIDEO = 22, ADS_CONSENT = 23, DISCORD = 24, AVAILABLE = 25, SEARCH = 28,
        RUVORUDI = 29, MY_RUVORUDI_TICKETS = 30, RUVORUDI_RESULTS = 31, RUVORUDI_WON_PRIZE = 32, PLAY_VIDEO = 33,
        OFFLINE_CHAT_PEERS = 34, REFERRAL_VOUCHER_CODE = 35, REDEEM_REFERRAL_VOUCHER_CODE = 36, CHAT_OFFLINE = 37,
        SPECTATORS = 38, ROOM = 39, SOUND_SETTINGS = 40, PROFILE_PICTURE = 41;

    /// <summary>Size of the template table.</summary>
    public const int COUNT = 42;
}
