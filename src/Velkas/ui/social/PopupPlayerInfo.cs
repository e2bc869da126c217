/*
 * Shows one player's public profile and carries out the actions on it. template builds the labels
 * and buttons, OnEnable and OnDisable attach and detach the action handlers in pairs, and setup
 * stores the profile, fills the values and enables the buttons that apply. The handlers return
 * early without a profile or on the player's own. Like and block write a local list and tell the
 * server, follow just tells the server, and mute stays local apart from the seat's voice. Chat
 * first needs a shared warning flag to be set, then asks the web service for the conversation.
 */
using System.Globalization;
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Lobby;
using Velkas.Net;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>
/// Another player's public profile (or the player's own): the statistics, and like, follow, mute, block and chat.
/// A private profile covers its statistics.
/// </summary>
public class PopupPlayerInfo : Component, IPopupPlayerInfo
{
    /// <summary>
    /// NONE is written into value labels when the profile is not active. SOUND_OFF belongs to
    /// taking a mute or block back.
    /// </summary>
    public const string NONE = "- - -", SOUND_ON = "ui-popUpOpenLong", SOUND_OFF = "ui-popError";

    public Label? nickname, gamesCompleted, gamesWon, crownWins, opponentsKnockedOut, diceCollected, experience, likes, followers,
        following, friends, locale, joined_date, lastUpdate;
    public Action? onOk;
    public Button? buttonLike, buttonFollow, buttonMute, buttonBlock, buttonChat;
    public GameObject? hiddenPanel, muteCheck, blockedCheck;
    /// <summary>
    /// Allow one like and one follow for each setup, even if a handler runs again after its button
    /// was disabled.
    /// </summary>
    public bool likeSent, followSent;
    /// <summary>
    /// Null until setup has run; until then the action handlers do nothing.
    /// </summary>
    public DrelPublicPlayerProfileDTO? profile;

    /// <summary>Queues a package for the game server.</summary>
    public Action<byte[]> send = package => OnlineClient.current?.addToWriteBuffer(package, true);

    /// <summary>The local player's id.</summary>
    public Func<string> ownId = () => OnlineClient.current?.ID is { Length: > 0 } id ? id : DataLoader.player.platformID;

    /// <summary>The voice of a seat at the current table, where voice chat exists: (id, muted).</summary>
    public static Action<string, bool>? muteSeatVoice;

    /// <summary>Asks the web service for the conversation with a player; its reply opens the offline chat.</summary>
    public Func<string, string, bool> askConversation = (id, name) =>
        VelkasApplication.exists && VelkasApplication.instance.httpManager is { } http
        && http.GetRequest<HttpOfflineChatGetConversatioRequest>(HttpManager.OFFLINE_CHAT_GET_CONVERSATION).send(id, name);

    /// <summary>
    /// False without a profile too, which is why the handlers test for null separately.
    /// </summary>
    private bool own => profile is not null && string.Equals(profile.id, ownId(), StringComparison.Ordinal);

    [PopupTemplate(PopupIndex.PLAYER_INFO)]
    public static GameObject template(Transform? parent)
    {
        var (root, card) = UiKit.PopupFrame("PopupPlayerInfo", parent, new Vector2(760, 600));
        var p = root.AddComponent<PopupPlayerInfo>();
        p.nickname = title(card, 760);
        p.nickname.RichText = false;
        // The order matters: value k belongs to key k, and the assignment after the loop hands the
        // labels to the fields by index. A key inserted here shifts the ones after it.
        string[] keys = ["menu.profile.games_completed", "menu.profile.games_won", "menu.profile.crown_wins", "menu.profile.knockouts",
            "menu.profile.dice_collected", "menu.profile.experience", "menu.profile.likes", "menu.playerinfo.followers",
            "menu.playerinfo.following", "menu.playerinfo.friends", "menu.playerinfo.locale", "menu.playerinfo.joined", "menu.playerinfo.last_seen"];
        var values = new Label[keys.Length];
        for (int k = 0; k < keys.Length; k++)
        {
            // Even k go to the left column and odd ones to the right, and the whole-number k / 2
            // is the row. k = 5 lands right at y = 80 + 2 * 48 = 176, and k = 12 left at 368.
            float x = k % 2 == 0 ? -185 : 185, y = 80 + k / 2 * 48;
            UiKit.TextLabel("Name" + k, card.Transform, UiText.get(keys[k]), 18, Top, new Vector2(x - 75, y), new Vector2(200, 44), TextAlign.Left, UiKit.Muted);
            values[k] = UiKit.TextLabel("Value" + k, card.Transform, "", 20, Top, new Vector2(x + 100, y), new Vector2(160, 44), TextAlign.Right, bold: true);
            values[k].RichText = false;
            values[k].WordWrap = false;
            // Values stay on one line, so a long number or date is made smaller instead of
            // wrapped.
            values[k].ShrinkToFit = true;
        }
        (p.gamesCompleted, p.gamesWon, p.crownWins, p.opponentsKnockedOut, p.diceCollected, p.experience, p.likes, p.followers, p.following,
            p.friends, p.locale, p.joined_date, p.lastUpdate) = (values[0], values[1], values[2], values[3], values[4], values[5], values[6],
            values[7], values[8], values[9], values[10], values[11], values[12]);
        // Covers the 7 rows that 13 values need: it runs from 76 to 416, and the last row ends at
        // 368 + 44 = 412. More keys need a taller panel.
        var hidden = UiKit.Box("HiddenPanel", card.Transform, UiKit.Card, Top, new Vector2(0, 76), new Vector2(720, 7 * 48 + 4));
        UiKit.TextLabel("HiddenText", hidden.Transform, UiText.get("menu.playerinfo.private"), 24, Middle, Vector2.Zero, new Vector2(600, 60), color: UiKit.Muted);
        p.hiddenPanel = hidden.GameObject;
        (p.buttonLike, _) = Action(card, "LikeButton", "online.gameplay.like", 0, Color.FromHex("#B0415E"));
        (p.buttonFollow, _) = Action(card, "FollowButton", "online.gameplay.follow", 1, UiKit.Ok);
        (p.buttonMute, p.muteCheck) = Action(card, "MuteButton", "menu.profile.mute_button", 2, UiKit.Neutral, check: true);
        (p.buttonBlock, p.blockedCheck) = Action(card, "BlockButton", "menu.profile.block_button", 3, UiKit.Cancel, check: true);
        (p.buttonChat, _) = Action(card, "ChatButton", "menu.chat.title", 4, Color.FromHex("#1BA0CC"));
        var (close, caption) = UiKit.CaptionButton("CloseButton", card.Transform, UiKit.Neutral, Bottom, new Vector2(0, -20), new Vector2(220, 56));
        caption.Text = UiText.get("generic.buttons.close");
        close.OnClick.AddListener(p.OnButtonClick);
        return root;
    }

    /// <summary>
    /// Makes one button of the bottom row. Columns are 144 apart and 134 wide, a gap of 10, so
    /// columns 0 to 4 have their centres from -288 to 288.
    /// </summary>
    private static (Button, GameObject?) Action(GameObject card, string name, string key, int column, Color colour, bool check = false)
    {
        var (button, caption) = UiKit.CaptionButton(name, card.Transform, colour, Bottom, new Vector2(-288 + column * 144, -92), new Vector2(134, 56), 18);
        caption.Text = UiText.get(key);
        // Stays null for buttons without a mark; with one, it is hidden until setup shows the
        // state.
        GameObject? mark = null;
        if (check)
        {
            mark = UiKit.Box("Check", button.Transform, UiKit.Gold, new Vector2(1f, 0f), new Vector2(-10, 10), new Vector2(14, 14)).GameObject;
            mark.SetActive(false);
        }
        return (button, mark);
    }

    /// <summary>
    /// Each listener added here is removed in OnDisable, so hiding and showing the popup does not
    /// make a tap count twice. A new action needs a line in both.
    /// </summary>
    protected override void OnEnable()
    {
        buttonLike?.OnClick.AddListener(onLike);
        buttonFollow?.OnClick.AddListener(onFollow);
        buttonMute?.OnClick.AddListener(onMute);
        buttonBlock?.OnClick.AddListener(onBlock);
        buttonChat?.OnClick.AddListener(showChatPopup);
    }

    protected override void OnDisable()
    {
        buttonLike?.OnClick.RemoveListener(onLike);
        buttonFollow?.OnClick.RemoveListener(onFollow);
        buttonMute?.OnClick.RemoveListener(onMute);
        buttonBlock?.OnClick.RemoveListener(onBlock);
        buttonChat?.OnClick.RemoveListener(showChatPopup);
    }

    /// <summary>
    /// Can be called again for another profile: the sent flags, buttons, marks and covering panel
    /// are set anew each time.
    /// </summary>
    public void setup(DrelPublicPlayerProfileDTO dto)
    {
        profile = dto;
        likeSent = followSent = false;
        UiKit.setText(nickname, PeerText.clean(dto.nickname));
        // An inactive profile is the private one: the panel is shown and the method returns before
        // any statistics are written.
        hiddenPanel?.SetActive(!dto.active);
        EnableButton(buttonMute, !own);
        EnableButton(buttonBlock, !own);
        // Also disabled when the player is already followed; the like button below follows the
        // same rule with its own list.
        EnableButton(buttonFollow, !own && !DataLoader.following.Exists(dto.id));
        EnableButton(buttonLike, !own && !DataLoader.likes.Exists(dto.id));
        // The marks start from the stored lists. onMute and onBlock then read the mark as the
        // current state, so it has to be set here.
        muteCheck?.SetActive(DataLoader.mute.Exists(dto.id));
        blockedCheck?.SetActive(DataLoader.blocked.Exists(dto.id));
        Label?[] hidden = [gamesCompleted, gamesWon, diceCollected, experience, opponentsKnockedOut, likes, followers, following, friends, locale, joined_date, lastUpdate];
        if (!dto.active)
        {
            foreach (var label in hidden) UiKit.setText(label, NONE);
            return;
        }
        var c = CultureInfo.InvariantCulture;
        // The invariant culture groups thousands with commas, as in "1,234 / 2,000". Completed
        // games are set against games played, won games against games completed.
        UiKit.setText(gamesCompleted, string.Format(c, "{0:N0} / {1:N0}", dto.games_completed, dto.games_played));
        UiKit.setText(gamesWon, string.Format(c, "{0:N0} / {1:N0}", dto.games_won, dto.games_completed));
        // Dividing by 60.0 keeps the fraction for the rounding, which sends halves to the even
        // number: 150 gives 2.5 and shows 2, 210 gives 3.5 and shows 4.
        UiKit.setText(diceCollected, Math.Round(dto.dice_collected / 60.0, MidpointRounding.ToEven).ToString("N0", c));
        UiKit.setText(crownWins, dto.crown_wins.ToString(c));
        UiKit.setText(experience, dto.score.ToString("N0", c));
        UiKit.setText(opponentsKnockedOut, dto.knockout.ToString("N0", c));
        UiKit.setText(likes, dto.likes.ToString("N0", c));
        UiKit.setText(followers, dto.total_followers.ToString("N0", c));
        UiKit.setText(following, dto.total_following.ToString("N0", c));
        UiKit.setText(friends, dto.total_friends.ToString("N0", c));
        // This text comes from the profile, so it is cleaned and held to 12 characters before
        // "..." is added.
        UiKit.setText(locale, PeerText.cut(dto.locale_code, 12));
        UiKit.setText(joined_date, dto.create_date.ToString("MMM d, yyyy", c));
        UiKit.setText(lastUpdate, dto.last_update.ToString("MMM d, yyyy", c));
    }

    /// <summary>An inactive button is dimmed to 0.6 of its colour's opacity.</summary>
    public static void EnableButton(Button? button, bool active)
    {
        if (button is null) return;
        button.Interactable = active;
        // The opacity is set, not multiplied, so repeated calls do not dim the button further, and
        // enabling restores it fully.
        if (button.GetComponent<Image>() is { } image) image.Color = image.Color with { A = active ? 1f : 0.6f };
    }

    public void OnButtonClick() => PopupButtons.close(onOk);

    public void onLike()
    {
        if (likeSent || profile is null || own) return;
        likeSent = true;
        EnableButton(buttonLike, false);
        // Recorded locally at once, so a later setup for the same player finds the like and keeps
        // the button disabled.
        DataLoader.likes.Add(profile.id, true);
        send(ClientPackages.POKE_PLAYER(profile.id));
        UiSound.play(SOUND_ON);
    }

    /// <summary>
    /// Unlike onLike, this writes no local list; followSent blocks a second package until the next
    /// setup.
    /// </summary>
    public void onFollow()
    {
        if (followSent || profile is null || own) return;
        followSent = true;
        EnableButton(buttonFollow, false);
        send(ClientPackages.FOLLOW_PLAYER(1, profile.id));
        UiSound.play(SOUND_ON);
    }

    /// <summary>Mutes the player when the mark shows unmuted, unmutes when it shows muted: the state asked for, whatever the list held.</summary>
    public void onMute()
    {
        if (profile is null || own) return;
        // The mark decides, and the list is asked just when there is no mark. A visible mark gives
        // wanted = false, so the player is removed from the list.
        bool wanted = !(muteCheck?.ActiveSelf ?? DataLoader.mute.Exists(profile.id));
        if (wanted) DataLoader.mute.Add(profile.id, true);
        else DataLoader.mute.Remove(profile.id);
        UiSound.play(wanted ? SOUND_ON : SOUND_OFF);
        muteCheck?.SetActive(wanted);
        // Passes on the new state, so a voice handler can apply it as it is; without a handler the
        // mute covers texts alone.
        muteSeatVoice?.Invoke(profile.id, wanted);
    }

    /// <summary>Blocks or unblocks as the mark asks; the server is told the state, not a flip.</summary>
    public void onBlock()
    {
        if (profile is null || own) return;
        // Read from the mark as in onMute, so what the player sees is what gets reversed.
        bool wanted = !(blockedCheck?.ActiveSelf ?? DataLoader.blocked.Exists(profile.id));
        if (wanted) DataLoader.blocked.Add(profile.id, true);
        else DataLoader.blocked.Remove(profile.id);
        UiSound.play(wanted ? SOUND_ON : SOUND_OFF);
        // A block travels as the MUTE_PLAYER package, 1 to set and 0 to lift. The mute of onMute
        // is not sent, so do not take one for the other.
        send(ClientPackages.MUTE_PLAYER(wanted ? (byte)1 : (byte)0, profile.id));
        blockedCheck?.SetActive(wanted);
    }

    /// <summary>The offline chat with this player, after the chat warning once per run; none with oneself.</summary>
    public void showChatPopup()
    {
        if (profile is null || own) return;
        // The flag is static and belongs to the emotes panel, so a warning accepted there counts
        // here too.
        if (!Velkas.Match.View.EmotesPanel.chat_disclaimer)
        {
            // Confirming leads to onConfirmChat. Cancelling has no handler, so the flag stays
            // false and the next tap warns again.
            Popups.ui.showConfirmPopup(UiText.get("generic.popup.system_info_title"), UiText.get("generic.popup.chat_warning"),
                onConfirmChat, null, "generic.buttons.ok", "generic.buttons.cancel");
            return;
        }
        var dto = profile;
        Popups.ui.showStatusPopup(UiText.get("generic.popup.status_loading"));
        // The name is cleaned first, because it travels on with the request for the conversation.
        askConversation(dto.id, PeerText.clean(dto.nickname));
    }

    public void onConfirmChat()
    {
        // Set before the second call; otherwise showChatPopup would show the warning again instead
        // of asking for the conversation.
        Velkas.Match.View.EmotesPanel.chat_disclaimer = true;
        showChatPopup();
    }
}
