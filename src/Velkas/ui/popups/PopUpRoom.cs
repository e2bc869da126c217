/*
 * Browses tables one page at a time by request and reply. setup stores the mode and buy-in and
 * calls loadFromServer, which blanks the page, disables the buttons and sends a find request.
 * PopulateTableInfo then shows the reply, or Update gives up after a timeout; the arrow handlers
 * change the page and load again. The fields page, loading, lastDTO, canPlay and canSpectate carry
 * the state between these steps, and the play and spectate handlers act on the last reply only
 * while its flag allows it.
 */
using System.Globalization;
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Net;
using Velkas.Rules;
using static Velkas.Rules.TableLimits;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>
/// The running tables of one mode and buy-in, one table a page: who sits there, how far its game is, what a seat
/// costs, and a seat or a spectator's place at it.
/// </summary>
public class PopUpRoom : Component, IPopUpRoom
{
    private const string NONE = "- - -";

    public Label? TableNameText;
    public Label? TableStatusText;
    public Label? TableCostText;
    public Label? TableInfoText;
    public Label? PageText;
    /// <summary>
    /// The seat arrays here and below have the same length and share one index, which is also the
    /// index into the reply's slots.
    /// </summary>
    public PopupPlayerSlot?[] slots = new PopupPlayerSlot?[SEATS];
    /// <summary>Each seat's win-streak crown and its count.</summary>
    public GameObject?[] crowns = new GameObject?[SEATS];
    public Label?[] crownTexts = new Label?[SEATS];
    public Image?[] flags = new Image?[SEATS];
    public Image? currencyIcon;
    /// <summary>Told once a seat or a spectator's place was asked for at the table shown.</summary>
    public Action? onOk { get; set; }
    public Action? onCancel { get; set; }
    public Texture? coinIcon;
    public Texture? gemIcon;
    public Button? nextBtn, prevBtn, playBtn, spectateBtn;
    public byte mode;
    public ushort buyin;
    /// <summary>
    /// Counted from zero and sent that way; only the label adds one.
    /// </summary>
    public uint page;
    /// <summary>The last find-room reply shown.</summary>
    public DrelFindAnyRoomDTO? lastDTO;
    /// <summary>The shown table's entry fee (the browser's buy-in when the reply gives none).</summary>
    public ushort entryFee;

    /// <summary>A page was asked for and its reply has not come yet.</summary>
    public bool loading;
    /// <summary>
    /// Time spent waiting for the current reply; restarted by each request and advanced by Update
    /// only while loading is set.
    /// </summary>
    public float loadingSeconds;

    /// <summary>
    /// Both are cleared when a request goes out and set from its reply. The handlers need them
    /// because lastDTO keeps the previous table while a new page loads.
    /// </summary>
    private bool canPlay, canSpectate;

    /// <summary>
    /// Entry fees that have a heading of their own in PopUpAvailable; a table with any other fee
    /// shows the NONE dashes as its name.
    /// </summary>
    private static readonly HashSet<ushort> namedFees = [1, 3, 5, 7, 8, 13, 30, 43, 90, 286];

    [PopupTemplate(PopupIndex.ROOM)]
    public static GameObject template(Transform? parent)
    {
        var (root, card) = UiKit.PopupFrame("PopUpRoom", parent, new Vector2(920, 600));
        var popup = root.AddComponent<PopUpRoom>();
        popup.TableNameText = title(card, 920);
        popup.PageText = UiKit.TextLabel("Page", card.Transform, "", 22, Top, new Vector2(0, 66), new Vector2(400, 28), color: UiKit.Muted);

        popup.coinIcon = UiArt.disc;
        popup.gemIcon = UiArt.star;
        UiKit.Box("InfoBand", card.Transform, UiKit.Inset, Top, new Vector2(0, 102), new Vector2(780, 56));
        UiKit.TextLabel("CostCaption", card.Transform, UiText.get("menu.room.seat_price"), 22, Top, new Vector2(-280, 102), new Vector2(200, 56), TextAlign.Right, UiKit.Muted);
        popup.currencyIcon = UiKit.Box("Currency", card.Transform, UiKit.Gold, Top, new Vector2(-150, 114), new Vector2(32, 32));
        popup.TableCostText = UiKit.TextLabel("TableCost", card.Transform, "", 28, Top, new Vector2(-30, 102), new Vector2(200, 56), TextAlign.Left, UiKit.Gold, true);
        popup.TableStatusText = UiKit.TextLabel("TableStatus", card.Transform, "", 28, Top, new Vector2(230, 102), new Vector2(300, 56), bold: true);

        for (var i = 0; i < SEATS; i++)
        {
            // Seats are 150 apart with seat 2 in the centre: seat 0 is at -300 and seat 4 at 300.
            var x = (i - 2) * 150f;
            var seat = PopupPlayerSlot.build(card.Transform, "Seat" + i, Top, new Vector2(x, 182), 96);
            // Each handler needs its own copy, because the loop variable is shared and would have
            // run past the last seat by the time of a click.
            var index = i;
            seat.GameObject.AddComponent<Button>().OnClick.AddListener(() => popup.ShowPlayerInfo(index));
            // nicknames come from other players: shown as typed, never as markup
            seat.nameLabel = UiKit.TextLabel("Nickname" + i, card.Transform, "", 22, Top, new Vector2(x, 284), new Vector2(144, 30));
            seat.nameLabel.RichText = false;
            seat.nameLabel.WordWrap = false;
            popup.flags[i] = UiKit.Box("Flag" + i, card.Transform, Color.White, Top, new Vector2(x - 36, 254), new Vector2(30, 20));
            var crown = UiKit.Star("Crown" + i, card.Transform, Top, new Vector2(x + 40, 174), 40);
            // Hides the star's own first child to make room for the streak count. This must come
            // before the Count node is added only in the sense that index 0 has to mean the star's
            // child, not the count.
            crown.Transform.Children[0].GameObject.SetActive(false);
            popup.crownTexts[i] = UiKit.Node("Count", crown.Transform).AddComponent(new Label { FontSize = 18, Bold = true, Color = UiKit.Card });
            popup.crownTexts[i]!.RectTransform.Stretch();
            popup.crowns[i] = crown;
            popup.slots[i] = seat;
        }

        popup.TableInfoText = UiKit.TextLabel("TableInfo", card.Transform, "", 24, Top, new Vector2(0, 332), new Vector2(600, 110));

        Button arrow(string name, string caption, float x, Action click)
        {
            var (b, label) = UiKit.CaptionButton(name, card.Transform, UiKit.Neutral, Top, new Vector2(x, 182), new Vector2(56, 96), 36);
            label.Text = caption;
            b.OnClick.AddListener(click);
            return b;
        }
        popup.prevBtn = arrow("PrevButton", "<", -420, popup.OnPrevClick);
        popup.nextBtn = arrow("NextButton", ">", 420, popup.OnNextClick);

        Button action(string name, string key, Color color, float x, Action click)
        {
            var (b, label) = UiKit.CaptionButton(name, card.Transform, color, Bottom, new Vector2(x, -26), new Vector2(240, 64));
            label.Text = UiText.get(key);
            b.OnClick.AddListener(click);
            return b;
        }
        action("CloseButton", "generic.buttons.close", UiKit.Cancel, -270, popup.OnClose);
        popup.spectateBtn = action("SpectateButton", "menu.room.spectate", UiKit.Neutral, 0, popup.OnSpectateClick);
        popup.playBtn = action("PlayButton", "menu.room.play", UiKit.Ok, 270, popup.OnPlayClick);
        return root;
    }

    /// <summary>The first page of the tables of <paramref name="mode"/> and <paramref name="buyin"/>; the dice count is not needed.</summary>
    public void setup(uint mode, uint dicePerPlayer, uint buyin)
    {
        _ = dicePerPlayer;
        this.mode = (byte)mode;
        this.buyin = (ushort)buyin;
        // A new mode or buy-in is a different list of tables, so a page kept from the last one
        // would have no meaning.
        page = 0;
        loadFromServer();
    }

    protected override void Update()
    {
        // Once a reply or the timeout has cleared loading, there is nothing left to measure.
        if (!loading) return;
        loadingSeconds += Time.DeltaTime;
        if (loadingSeconds < RoomPopupLink.REPLY_TIMEOUT_SECONDS) return;
        // no answer: say so, and let the player go back a page or close
        loading = false;
        UiKit.setText(TableNameText, NONE);
        UiKit.setText(TableInfoText, NONE);
        UiKit.setText(TableStatusText, "<color=#FF0000>" + UiText.get("generic.popup.room_no_answer") + "</color>");
        // Next, play and spectate stay disabled as loadFromServer left them, since there is no
        // table to act on.
        setInteractable(prevBtn, page > 0);
    }

    /// <summary>Asks the server for the table on the current page; the page shows its loading state until the reply.</summary>
    public void loadFromServer()
    {
        var loadingText = UiText.get("generic.popup.status_loading");
        UiKit.setText(TableStatusText, loadingText);
        UiKit.setText(TableInfoText, loadingText);
        UiKit.setText(TableNameText, loadingText);
        // Page 0 is shown as 1, and page 1233 as 1,234 with the invariant culture's group
        // separator.
        UiKit.setText(PageText, UiText.get("menu.room.page", (page + 1).ToString("N0", CultureInfo.InvariantCulture)));
        for (var i = 0; i < slots.Length; i++) clearSeat(i);
        // Cleared along with the buttons, so that a handler called during the wait can't use the
        // table in lastDTO.
        canPlay = canSpectate = false;
        foreach (var b in new[] { prevBtn, nextBtn, playBtn, spectateBtn }) setInteractable(b, false);
        loading = true;
        loadingSeconds = 0;
        // Sent last, after the loading state is in place, so that nothing here can overwrite what
        // a reply puts on the page.
        RoomPopupLink.send(ClientPackages.FIND_ANY_ROOM(mode, buyin, page, ""));
    }

    /// <summary>Shows a find-room reply: the table of the current page, or none.</summary>
    public void PopulateTableInfo(DrelFindAnyRoomDTO found)
    {
        ArgumentNullException.ThrowIfNull(found);
        loading = false;
        lastDTO = found;
        var empty = found.IsEmpty();
        setInteractable(prevBtn, page > 0);
        // An empty reply marks the end of the list, so there is no further page to ask for; going
        // back stays possible.
        setInteractable(nextBtn, !empty);
        // With a fee of 0 in the reply and a buy-in of 7, the table counts as fee 7, both for the
        // price below and in the join packets.
        entryFee = found.entryFee == 0 ? buyin : found.entryFee;

        // The status alone is not enough for a seat: an empty reply carries a status too, so it is
        // ruled out separately. Watching needs at least one player and a game that is not over,
        // which also admits a table still waiting to start.
        canPlay = GameUtils.isGameWaitingToStart(found.status) && !empty;
        canSpectate = found.totalPlayers > 0 && !GameUtils.isGameFinished(found.status);
        setInteractable(playBtn, canPlay);
        setInteractable(spectateBtn, canSpectate);

        UiKit.setText(TableInfoText, empty ? NONE : LocalizationManager.instance.GetLocalizedValue("generic.popup.room_info",
            found.wave.ToString(CultureInfo.InvariantCulture), found.decisionsMade.ToString(CultureInfo.InvariantCulture),
            found.totalTableDice.ToString(CultureInfo.InvariantCulture)));
        UiKit.setText(TableStatusText, statusText(found.status));

        for (var i = 0; i < slots.Length; i++)
        {
            // The reply may hold fewer slots than the popup shows; the seats beyond its end are
            // treated as empty instead of being read out of range.
            var seat = i < found.slots.Length ? found.slots[i] : RequestPlayerSlot.Empty;
            // Cleared even when the seat is taken, so that no picture, flag or streak of an
            // earlier occupant remains.
            clearSeat(i);
            if (slots[i] is not { } slot) continue;
            if (!seat.enabled)
            {
                // Only a table that was found has free seats to offer; with an empty reply the
                // seats stay blank.
                if (!empty) UiKit.setText(slot.nameLabel, UiText.get("menu.room.free_seat"));
                continue;
            }
            slot.id = seat.id;
            slot.setNickname(seat.nickname);
            slot.country_code = seat.country_code;
            showFlag(i, seat.country_code);
            setWinStreak(i, seat.winStreak);
            slot.loadAvatar(false);
        }

        // Fee 13 is priced in gems, all others in coins. The price is 350 times the fee, so fee 7
        // costs 2450, except for two fixed ones: fee 5 costs 1150 and fee 13 costs 15000. This
        // number is for display only; the join packets carry entryFee.
        var gems = entryFee == 13;
        long cost = entryFee switch
        {
            5 => 1150,
            13 => 15000,
            _ => entryFee * 350L,
        };
        if (currencyIcon is not null)
        {
            currencyIcon.Texture = gems ? gemIcon : coinIcon;
            currencyIcon.Color = gems ? PrivateTableSettings.green : UiKit.Gold;
        }
        UiKit.setText(TableCostText, UiText.n0(cost));
        UiKit.setText(TableNameText, namedFees.Contains(entryFee) ? UiText.get(PopUpAvailable.headingKey(entryFee)) : NONE);
    }

    /// <summary>The table's state in words, coloured while it plays and once it is over.</summary>
    public static string statusText(byte status)
    {
        // The first matching test wins, and a status that matches none of the four gives "n/a".
        // The colour tags rely on the status label reading rich text.
        if (GameUtils.isGameRunning(status)) return "<color=#FFEB04>" + UiText.get("generic.popup.room_state_playing") + "</color>";
        if (GameUtils.isGameWaitingToStart(status)) return UiText.get("generic.popup.room_state_waiting");
        if (GameUtils.isGameFinished(status)) return "<color=#FF0000>" + UiText.get("generic.popup.room_state_finished") + "</color>";
        if (GameUtils.isGameStarting(status)) return UiText.get("generic.popup.room_state_starting");
        return "n/a";
    }

    public void OnNextClick()
    {
        UiSound.play(SoundEvents.UI_TABLES_SCROLL);
        page++;
        loadFromServer();
    }

    public void OnPrevClick()
    {
        // The page is unsigned, so going down from 0 would wrap to 4294967295; the disabled button
        // is not the only guard.
        if (page == 0) return;
        UiSound.play(SoundEvents.UI_TABLES_SCROLL);
        page--;
        loadFromServer();
    }

    /// <summary>Takes a seat at the table shown.</summary>
    public void OnPlayClick()
    {
        // Needs a reply and its permission, so a click before the first reply or during a load
        // does nothing.
        if (lastDTO is not { } table || !canPlay) return;
        UiSound.play(SoundEvents.POPUP_OPEN_LONG);
        // Closed before the packet is sent and onOk is told, so the listener can open its next
        // view without this popup on top.
        Popups.ui.dismissPopup();
        RoomPopupLink.send(ClientPackages.CREATE_ROOM(table.mode, entryFee, table.id, ""));
        onOk?.Invoke();
    }

    /// <summary>Watches the table shown; a game under way takes a moment to join.</summary>
    public void OnSpectateClick()
    {
        if (lastDTO is not { } table || !canSpectate) return;
        UiSound.play(SoundEvents.POPUP_OPEN_LONG);
        Popups.ui.dismissPopup();
        RoomPopupLink.send(ClientPackages.CREATE_ROOM_AS_SPECTATOR(table.mode, entryFee, table.id, ""));
        // Shown after the dismissal above: dismissPopup names no popup, so with the opposite order
        // it could close this status instead.
        if (GameUtils.isGameRunning(table.status)) Popups.ui.showStatusPopup(UiText.get("generic.popup.status_joining"));
        onOk?.Invoke();
    }

    /// <summary>The card of the player at <paramref name="slot"/>, when one sits there.</summary>
    public void ShowPlayerInfo(int slot)
    {
        // The id is empty while a page loads, before any reply, for an index outside the reply's
        // slots and for a slot without an id; all of these end in the error sound and send no
        // request.
        var id = !loading && lastDTO is { } table && slot >= 0 && slot < table.slots.Length ? table.slots[slot].id : "";
        if (id.Length == 0)
        {
            UiSound.play(SoundEvents.POPUP_ERROR);
            return;
        }
        RoomPopupLink.requestPlayerInfo(id);
        UiSound.play(SoundEvents.UI_TABLES_SCROLL);
    }

    public void OnClose() => PopupButtons.close(onCancel);

    private void clearSeat(int i)
    {
        slots[i]?.clear();
        showFlag(i, "");
        setWinStreak(i, 0);
    }

    private void showFlag(int i, string country)
    {
        if (flags[i] is not { } flag) return;
        // Without a picture, as for the empty code from clearSeat, the image is switched off so
        // that no plain white box is left in its place.
        var picture = RoomPopupLink.countryFlag(country);
        flag.Texture = picture;
        flag.GameObject.SetActive(picture is not null);
    }

    /// <summary>The crown shows from one win in a row; the count from two.</summary>
    private void setWinStreak(int i, byte streak)
    {
        UiKit.show(crowns[i], streak != 0);
        UiKit.setText(crownTexts[i], streak > 1 ? streak.ToString(CultureInfo.InvariantCulture) : "");
    }

    private static void setInteractable(Button? button, bool on)
    {
        if (button is not null) button.Interactable = on;
    }
}
