/*
 * Shows who follows the player and whom the player follows, and switches follow notices and the
 * public profile on or off. ProfilePanelView passes received lists to two QvScrollerPlayersRows,
 * which rebuild one FollowPlayerRowView for each entry. Clicks on a switch change the local state
 * and the picture at once and then send a package, without waiting for an answer. Removing a
 * player only sends a request: the row stays until removePlayer is called or the list is cleared
 * or set again.
 */
using System.Globalization;
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Net;
using Velkas.UI;

namespace Velkas.Lobby;

/// <summary>One player of a follow list: the name, the follow switch (following) or the remove button (followers), and the card.</summary>
public class FollowPlayerRowView : Component
{
    public static readonly Color color1 = Color.FromHex("#AAAAAA"), color2 = Color.FromHex("#888888"), white = Color.FromHex("#FFFFFF"),
        yellow = Color.FromHex("#EEF970");
    public static readonly Color CHECK_YES = Color.FromHex("#00E034"), CHECK_NO = Color.FromHex("#E01F00");

    public int index;
    public Image? checkbox;
    public Label? nickname, checkboxText;
    public GameObject? removeBtn, activeContainer;
    public Action<string>? onMoreInfo;
    /// <summary>
    /// Set once a removal is confirmed, and blocks further requests from this row until clear
    /// resets it.
    /// </summary>
    public bool removeSent;
    public FollowPlayerData? player;
    /// <summary>
    /// Empty means that the row holds no player, and the button handlers then do nothing.
    /// </summary>
    public string id = "";

    /// <summary>
    /// Looks up the current client on each call. With no client the package is dropped without a
    /// message.
    /// </summary>
    public Action<byte[]> send = package => OnlineClient.current?.addToWriteBuffer(package, true);

    public void clear()
    {
        UiKit.setText(nickname, " - - -");
        removeSent = false;
        id = "";
        player = null;
        setColorBasedOnIndex();
    }

    /// <summary>
    /// Clears first, so that removeSent and the highlight of an earlier player do not carry over.
    /// The row keeps the list's own data object, so a click on the switch also changes the entry in
    /// the received list.
    /// </summary>
    public void show(FollowPlayerData data)
    {
        clear();
        player = data;
        id = data.id;
        // The cut is for display only; the data object keeps the full nickname.
        UiKit.setText(nickname, PeerText.cut(data.nickname, 25));
        showActive(data.active);
    }

    public void setColorBasedOnIndex()
    {
        if (nickname is not null) nickname.Color = white;
    }

    public void setColorHighlight()
    {
        if (nickname is not null) nickname.Color = yellow;
    }

    public void infoButtonClick()
    {
        if (id.Length > 0) onMoreInfo?.Invoke(id);
    }

    public void showActive(bool active)
    {
        if (checkbox is not null) checkbox.Color = active ? CHECK_YES : CHECK_NO;
        UiKit.setText(checkboxText, UiText.get(active ? "menu.profile.on" : "menu.profile.off"));
    }

    /// <summary>
    /// A row without a player counts as active here, which asks for off, and
    /// setActiveAndSendPackage then returns at once.
    /// </summary>
    public void toggleActive() => setActiveAndSendPackage(!(player?.active ?? true));

    public void showRemoveButtonInstead(bool show)
    {
        removeBtn?.SetActive(show);
        activeContainer?.SetActive(!show);
    }

    /// <summary>Notices on or off at once; turned off, a question offers to stop following, on its OK button.</summary>
    public void setActiveAndSendPackage(bool active)
    {
        if (player is null || id.Length == 0) return;
        player.active = active;
        showActive(active);
        // Goes out before the question is asked, so notices are already off whatever the answer.
        // OK adds a second package that ends the following; Cancel leaves the player followed,
        // without notices.
        send(ClientPackages.FOLLOW_PLAYER(active ? (byte)1 : (byte)0, id));
        if (active) return;
        // The answer comes later, when the row may have been cleared or given another player. The
        // copy keeps the request on the player who was asked about.
        var who = id;
        // the back key answers Cancel, which keeps following: only OK removes
        Popups.ui.showConfirmPopup(UiText.get("menu.profile.unfollow_title"), UiText.get("menu.profile.unfollow_desc"),
            () => send(ClientPackages.UNFOLLOW_PLAYER(who)), null, "menu.profile.remove", "menu.profile.disable_only_btn");
    }

    public void removeButtonClick()
    {
        if (removeSent || id.Length == 0) return;
        var who = id;
        Popups.ui.showConfirmPopup(UiText.get("menu.profile.remove_follower_title"), UiText.get("menu.profile.remove_follower_desc"), () =>
        {
            // Set only on OK, so after a cancelled question the button can be used again.
            removeSent = true;
            send(ClientPackages.REMOVE_FOLLOWER_PLAYER(who));
        }, null, "menu.profile.remove", "generic.buttons.close");
    }
}

/// <summary>A follow list: one row per player, the followers with their remove buttons, the followings with their switches.</summary>
public class QvScrollerPlayersRows : Component
{
    /// <summary>
    /// The distance from one row to the next. The rows themselves are 6 lower, which leaves a gap
    /// between them.
    /// </summary>
    public const float ROW_HEIGHT = 64;

    /// <summary>
    /// Parent of the rows. While it is null add does nothing, and the list stays empty.
    /// </summary>
    public RectTransform? content;
    public readonly List<FollowPlayerRowView> rows = [];
    public bool showRemoveButton;
    /// <summary>
    /// Copied into each row as it is built, so it has to be set before setList; a later change does
    /// not reach existing rows.
    /// </summary>
    public Action<string>? onMoreInfo;

    public void clear()
    {
        // Rows whose objects are already gone, for example destroyed along with their parent, are
        // skipped.
        foreach (var row in rows)
            if (EngineObject.IsAlive(row.GameObject)) EngineObject.Destroy(row.GameObject);
        rows.Clear();
        layout();
    }

    public void setList(IReadOnlyList<FollowPlayerData> list, bool showRemove)
    {
        clear();
        // Must be set before the rows are added, because add reads it to choose the button each
        // row shows.
        showRemoveButton = showRemove;
        foreach (var data in list) add(data);
        layout();
    }

    /// <summary>
    /// Ids are compared exactly, and an unknown id is ignored. The rows below move up, because
    /// layout places them by their position in the list and not by their index field.
    /// </summary>
    public void removePlayer(string playerId)
    {
        var row = rows.Find(r => string.Equals(r.id, playerId, StringComparison.Ordinal));
        if (row is null) return;
        rows.Remove(row);
        EngineObject.Destroy(row.GameObject);
        layout();
    }

    /// <summary>
    /// Uses rows.Count as the number of the new row for its name, shade and index, so the row may
    /// join the list only at the end. The position set here is provisional; setList calls layout
    /// once all rows exist.
    /// </summary>
    private void add(FollowPlayerData data)
    {
        if (content is null) return;
        var go = UiKit.Node("Player" + rows.Count, content.Transform);
        go.AddComponent(new Image { Color = rows.Count % 2 == 0 ? new Color(1, 1, 1, 0.05f) : new Color(1, 1, 1, 0.02f) });
        UiKit.Rect(go).Place(Vector2.Zero, Vector2.Zero, new Vector2(content.SizeDelta.X - 16, ROW_HEIGHT - 6), Vector2.Zero);
        var row = go.AddComponent<FollowPlayerRowView>();
        row.index = rows.Count;
        row.onMoreInfo = onMoreInfo;
        row.nickname = UiKit.TextLabel("Nickname", go.Transform, "", 22, new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(250, 50), TextAlign.Left);
        // Nicknames are shown as plain text, so markup characters in a name appear as typed.
        row.nickname.RichText = false;
        var (info, infoCaption) = UiKit.CaptionButton("InfoButton", go.Transform, UiKit.Neutral, new Vector2(1f, 0.5f), new Vector2(-180, 0), new Vector2(100, 44), 16);
        infoCaption.Text = UiText.get("online.gameplay.info");
        info.OnClick.AddListener(row.infoButtonClick);
        var (remove, removeCaption) = UiKit.CaptionButton("RemoveButton", go.Transform, UiKit.Cancel, new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(150, 44), 16);
        removeCaption.Text = UiText.get("menu.profile.remove");
        remove.OnClick.AddListener(row.removeButtonClick);
        row.removeBtn = remove.GameObject;
        // Lies on the same spot as the remove button; showRemoveButtonInstead below leaves one of
        // the two visible.
        var (toggle, toggleCaption) = UiKit.CaptionButton("FollowSwitch", go.Transform, FollowPlayerRowView.CHECK_YES, new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(150, 44), 16);
        row.checkbox = toggle.GetComponent<Image>();
        row.checkboxText = toggleCaption;
        toggle.OnClick.AddListener(row.toggleActive);
        row.activeContainer = toggle.GameObject;
        // Needs the label and switch fields assigned above, since it writes the name and the
        // switch state into them.
        row.show(data);
        row.showRemoveButtonInstead(showRemoveButton);
        rows.Add(row);
    }

    private void layout()
    {
        // Row 0 lies at 8 and row 9 at 8 + 9 × 64 = 584. The content is at least 400 high, which
        // is just enough for six rows (6 × 64 + 16); ten rows make it 656.
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].GameObject.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = new Vector2(8, 8 + i * ROW_HEIGHT);
        if (content is not null) content.SizeDelta = new Vector2(content.SizeDelta.X, MathF.Max(400, rows.Count * ROW_HEIGHT + 16));
    }
}

/// <summary>
/// The follow side of the player's own profile page: the followers and following lists with their counts, and the
/// switches for follow notices and a public profile.
/// </summary>
public class ProfilePanelView : Component, IProfilePanelView
{
    /// <summary>
    /// Tell the receiver which setting a package from sendExtra changes, so the numbers have to
    /// match what the server expects.
    /// </summary>
    public const byte PLAYER_EXTRA_NOTIFICATIONS_ACTIVE = 10, PLAYER_EXTRA_PUBLIC_PROFILE = 11;
    public static readonly Color green = Color.FromHex("#00C55B"), green_selected = Color.FromHex("#5DE79A"),
        button_on_color = Color.FromHex("#00E034"), button_off_color = Color.FromHex("#E01F00");

    /// <summary>
    /// Button i belongs to page i of taps. Each array is walked by its own length, so they may
    /// differ in size.
    /// </summary>
    public Image?[] navigationButtons = [];
    public GameObject?[] taps = [];
    public QvScrollerPlayersRows? followersList, followingList;
    public Label? stats_following, stats_followers, publicProfileTxt, notificationsTxt;
    public Image? publicProfileBtn, notificationsBtn;

    public Action<byte[]> send = package => OnlineClient.current?.addToWriteBuffer(package, true);

    protected override void Start()
    {
        refreshNotificaiontsButton();
        refreshPublicProfileButton();
    }

    /// <summary>
    /// Selects one page and deselects all others. An index outside the arrays leaves no button
    /// highlighted and hides every page.
    /// </summary>
    public void navigationButtonTap(int index)
    {
        for (int i = 0; i < navigationButtons.Length; i++)
            if (navigationButtons[i] is { } b) b.Color = i == index ? green_selected : green;
        for (int i = 0; i < taps.Length; i++) taps[i]?.SetActive(i == index);
    }

    public void refreshNotificaiontsButton() => paint(notificationsTxt, notificationsBtn, DataLoader.player.online.notifications_active == 1);

    public void refreshPublicProfileButton() => paint(publicProfileTxt, publicProfileBtn, DataLoader.player.online.public_profile == 1);

    private static void paint(Label? text, Image? button, bool on)
    {
        UiKit.setText(text, UiText.get(on ? "menu.profile.on" : "menu.profile.off"));
        if (button is not null) button.Color = on ? button_on_color : button_off_color;
    }

    public void toggleNotifications()
    {
        var o = DataLoader.player.online;
        // Only 1 counts as on; any other value becomes 1. The flag is changed first because both
        // the package and the repaint read it.
        o.notifications_active = o.notifications_active == 1 ? (byte)0 : (byte)1;
        sendExtra(PLAYER_EXTRA_NOTIFICATIONS_ACTIVE, o.notifications_active);
        refreshNotificaiontsButton();
    }

    public void togglePublicProfile()
    {
        var o = DataLoader.player.online;
        o.public_profile = o.public_profile == 1 ? (byte)0 : (byte)1;
        sendExtra(PLAYER_EXTRA_PUBLIC_PROFILE, o.public_profile);
        refreshPublicProfileButton();
    }

    /// <summary>
    /// Sends the value as decimal text, "0" or "1", and then a ping with the current UTC ticks, in
    /// that order.
    /// </summary>
    private void sendExtra(byte index, byte value)
    {
        send(ClientPackages.PLAYER_EXTRA_PROFILE_DATA(index, value.ToString(CultureInfo.InvariantCulture)));
        send(ClientPackages.PING(DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Dashes stand for lists that are not there yet, as distinct from a count of 0.
    /// </summary>
    public void resetLists()
    {
        followersList?.clear();
        followingList?.clear();
        UiKit.setText(stats_followers, "- - -");
        UiKit.setText(stats_following, "- - -");
    }

    /// <summary>
    /// Replaces both lists completely. Followers get remove buttons, followings get notice
    /// switches. The counts are the array lengths with grouped digits, so 1234 reads 1,234.
    /// </summary>
    public void refreshFollowLists(DrelFollowListsDTO lists)
    {
        followersList?.setList(lists.followers, true);
        followingList?.setList(lists.following, false);
        UiKit.setText(stats_followers, lists.followers.Length.ToString("N0", CultureInfo.InvariantCulture));
        UiKit.setText(stats_following, lists.following.Length.ToString("N0", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Does nothing when the list is not set or holds no such player.
    /// </summary>
    public void removeFromFollowingList(string playerId) => followingList?.removePlayer(playerId);

    public void removeFromFollowersList(string playerId) => followersList?.removePlayer(playerId);
}
