/*
 * Lets the player type a four-digit table code and join that table. Buttons, keys and a code
 * prefilled by Start all go through enterDigit, and the fourth digit sends a lookup. The answer
 * comes in through refreshStatus, which sets available and may take over the table's rules and
 * dice; Update gives up waiting after a timeout. joinButton then checks the code, the coins and
 * available before it hands the code to onEnterNumber. Joining and going back both clear that
 * callback first, so it is used once.
 */
using System.Globalization;
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Net;
using Velkas.Rules;
using static Velkas.UI.PopupLayout;

namespace Velkas.UI;

/// <summary>
/// The four-digit pad for the code of a friend's table: the typed code is looked up on the server, and the join
/// goes ahead only for a table with a free seat that has not started and that the player's coins can pay for.
/// </summary>
public class PopUpJoinRoom : PrivateTableSettings, IPopUpJoinRoom
{
    public const int CODE_DIGITS = 4;
    public const int MAX_CODE = 9999;
    private const string NO_CODE = "- - - -";

    public Label?[] digitsText = new Label?[CODE_DIGITS];
    /// <summary>
    /// -1 marks an empty position, since 0 is a digit that can be typed.
    /// </summary>
    public int[] digits = [-1, -1, -1, -1];
    /// <summary>The next position to fill.</summary>
    public byte index;
    public Action<int>? onEnterNumber { get; set; }
    public Label? status;
    /// <summary>The looked-up table can be joined.</summary>
    public bool available;
    /// <summary>Players seated at the looked-up table.</summary>
    public byte total_players_available;

    /// <summary>A lookup was sent and its answer has not come yet.</summary>
    public bool lookingUp;
    /// <summary>
    /// Time since the latest lookup was sent; it counts while lookingUp is set.
    /// </summary>
    public float lookupSeconds;

    /// <summary>
    /// The position in this array and the next is the digit itself, so Update can use one n for
    /// both.
    /// </summary>
    private static readonly Key[] digitKeys = [Key.D0, Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9];
    private static readonly Key[] keypadKeys =
        [Key.Keypad0, Key.Keypad1, Key.Keypad2, Key.Keypad3, Key.Keypad4, Key.Keypad5, Key.Keypad6, Key.Keypad7, Key.Keypad8, Key.Keypad9];

    [PopupTemplate(PopupIndex.JOIN_ROOM)]
    public static GameObject template(Transform? parent)
    {
        var (root, card) = UiKit.PopupFrame("PopUpJoinRoom", parent, new Vector2(860, 600));
        var popup = root.AddComponent<PopUpJoinRoom>();
        title(card, 860, UiText.get("menu.joingame.title"));
        UiKit.TextLabel("Hint", card.Transform, UiText.get("menu.joingame.hint"), 22, Top, new Vector2(0, 66), new Vector2(800, 30), color: UiKit.Muted);

        // the code and the keypad on the left
        const float padX = -210;
        for (var i = 0; i < CODE_DIGITS; i++)
        {
            // The offsets -1.5, -0.5, 0.5 and 1.5 centre the four boxes on padX: x = -324, -248,
            // -172 and -96.
            var x = padX + (i - 1.5f) * 76;
            UiKit.Box("DigitBox" + i, card.Transform, UiKit.Inset, Top, new Vector2(x, 108), new Vector2(66, 80));
            popup.digitsText[i] = UiKit.TextLabel("Digit" + i, card.Transform, "-", 44, Top, new Vector2(x, 108), new Vector2(66, 80), color: UiKit.Gold, bold: true);
        }
        Button key(string name, string caption, Vector2 at, float width, Action click)
        {
            var (b, label) = UiKit.CaptionButton(name, card.Transform, UiKit.Neutral, Top, at, new Vector2(width, 62), 30);
            label.Text = caption;
            b.OnClick.AddListener(click);
            return b;
        }
        for (var n = 1; n <= 9; n++)
        {
            // Each handler needs its own copy: a for loop has one n, and handlers capturing it
            // would all enter 10 after the loop.
            var digit = n;
            // Three keys to a row: n = 6 gives column (5 % 3) - 1 = 1 and row 5 / 3 = 1, so x =
            // -106 and y = 278.
            key("Key" + n, n.ToString(CultureInfo.InvariantCulture), new Vector2(padX + ((n - 1) % 3 - 1) * 104, 206 + (n - 1) / 3 * 72), 96, () => popup.enterNumber(digit));
        }
        // As wide as two keys and the gap between them, so it fills the left and middle columns
        // beside the 0.
        key("ClearButton", UiText.get("menu.joingame.clear"), new Vector2(padX - 52, 422), 200, popup.clear).GetComponentInChildren<Label>()!.FontSize = 24;
        key("Key0", "0", new Vector2(padX + 104, 422), 96, () => popup.enterNumber(0));

        // the table's settings and the answer on the right
        popup.status = UiKit.TextLabel("Status", card.Transform, NO_CODE, 26, Top, new Vector2(200, 104), new Vector2(380, 84), bold: true);
        buildChoice(popup, card.Transform, new Vector2(200, 200), 380);

        var (back, backCaption) = UiKit.CaptionButton("BackButton", card.Transform, UiKit.Cancel, Bottom, new Vector2(-150, -26), new Vector2(250, 64));
        backCaption.Text = UiText.get("generic.buttons.back");
        back.OnClick.AddListener(popup.backButton);
        var (join, joinCaption) = UiKit.CaptionButton("JoinButton", card.Transform, UiKit.Ok, Bottom, new Vector2(150, -26), new Vector2(250, 64));
        joinCaption.Text = UiText.get("menu.joingame.join");
        join.OnClick.AddListener(popup.joinButton);
        return root;
    }

    /// <summary>
    /// The state is reset before a code is prefilled, because the prefill may already send a lookup
    /// and set the status.
    /// </summary>
    protected override void Start()
    {
        index = 0;
        rules = 0;
        total_players_available = 0;
        UiKit.setText(buyinCost, "350");
        available = false;
        setStatus(NO_CODE, white);

        var pushed = RoomPopupLink.takeTableFromNotification();
        // A table from a notification goes before the saved code; a saved value of zero or less
        // counts as none.
        var saved = DataLoader.player.join_code;
        // a table code has four digits, leading zeros included: 42 is the code 0042
        var code = pushed != 0 ? pushed : saved > 0 ? (uint)saved : 0;
        if (code > MAX_CODE)
        {
            Log.Warning("table code " + code + " has more than four digits; not used");
            code = 0;
        }
        // D4 restores leading zeros: 42 is entered as 0, 0, 4, 2, and the last digit starts the
        // lookup just as typing does.
        if (code > 0)
            foreach (var c in code.ToString("D4", CultureInfo.InvariantCulture))
                enterDigit(c - '0', playSound: false);

        restoreSavedChoice();
    }

    protected override void Update()
    {
        if (lookingUp)
        {
            lookupSeconds += Time.DeltaTime;
            // The digits stay after a timeout, and a late answer is still accepted by
            // refreshStatus while the code is complete.
            if (lookupSeconds >= RoomPopupLink.REPLY_TIMEOUT_SECONDS)
            {
                lookingUp = false;
                setStatus(UiText.get("menu.joingame.no_answer"), red);
            }
        }
        for (var n = 0; n <= 9; n++)
            if (Input.GetKeyDown(digitKeys[n]) || Input.GetKeyDown(keypadKeys[n])) enterNumber(n);
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter)) joinButton();
    }

    /// <summary>A keypad digit: the next free position takes it; the fourth one starts the lookup.</summary>
    public void enterNumber(int n)
    {
        if (n is < 0 or > 9) return;
        enterDigit(n, playSound: true);
    }

    private void enterDigit(int n, bool playSound)
    {
        // A fifth digit is ignored until clear sets index back to 0.
        if (index >= CODE_DIGITS) return;
        if (playSound) UiSound.play(SoundEvents.ONLINE_ENTER_KEY_CODE);
        digits[index++] = n;
        drawDigits();
        // Must come after the digit is stored, as the lookup does nothing while the code is
        // incomplete.
        if (index == CODE_DIGITS) getRoomInfoFromServer();
    }

    private void drawDigits()
    {
        for (var i = 0; i < CODE_DIGITS; i++)
            UiKit.setText(digitsText[i], digits[i] < 0 ? "-" : digits[i].ToString(CultureInfo.InvariantCulture));
    }

    private bool complete => Array.TrueForAll(digits, d => d >= 0);

    /// <summary>The four digits read as a number; leading zeros do not count.</summary>
    public int code => complete ? digits.Aggregate(0, (value, d) => value * 10 + d) : 0;

    public void getRoomInfoFromServer()
    {
        // 0000 reads as 0, which stands for no code, so it is not sent; joinButton tells the
        // player that it must be higher.
        if (!complete || code <= 0) return;
        RoomPopupLink.send(ClientPackages.GET_ROOM_INFO((uint)code));
        setStatus(UiText.get("menu.joingame.consulting"), white);
        lookingUp = true;
        lookupSeconds = 0;
    }

    /// <summary>Empties the code; the table's settings may be chosen again.</summary>
    public void clear()
    {
        Array.Fill(digits, -1);
        index = 0;
        drawDigits();
        setStatus(NO_CODE, white);
        // Undoes the lock that refreshStatus puts on these buttons for a table with players.
        setButtons(true, rulesButton, diceButton);
        available = false;
        lookingUp = false;
    }

    /// <summary>The server's answer to the lookup of the code, or none.</summary>
    public void refreshStatus(DrelVelkasBasicRoomInfoDTO? room)
    {
        // an answer that comes after the code was cleared is not about the code shown
        if (room is not null && !complete) return;
        lookingUp = false;
        // Reset before the checks, so each early return below leaves the table not joinable.
        available = false;
        if (room is null)
        {
            setStatus(NO_CODE, white);
            return;
        }
        if (room.total_players >= 5)
        {
            setStatus(UiText.get("menu.joingame.game_is_full"), red);
            return;
        }
        if (GameUtils.isGameRunning(room.status))
        {
            setStatus(UiText.get("menu.joingame.game_started_already"), red);
            return;
        }
        available = true;
        if (room.total_players > 0)
        {
            // a table with players keeps its own settings
            setButtons(false, rulesButton, diceButton);
            // A buy-in of 0 or 1 selects rules 0, anything higher rules 1.
            rules = room.buyin > 1 ? 1 : 0;
            if (room.mode != 0)
            {
                // The dice count is a tenth of the mode, with halves rounded up: 24 gives 2 and 25
                // gives 3, where the default rounding would give 2. A result outside 1 to MAX_DICE
                // leaves the current choice.
                var tableDice = (int)Math.Round(room.mode / 10.0, MidpointRounding.AwayFromZero);
                if (tableDice is >= 1 and <= MAX_DICE) dice = (byte)tableDice;
            }
            drawRules();
            drawDice();
        }
        // joinButton uses this to tell whether the player opens an empty table.
        total_players_available = room.total_players;
        setStatus(UiText.get("menu.joingame.available", total_players_available.ToString(CultureInfo.InvariantCulture)), green);
    }

    public void joinButton()
    {
        // The callback is null once it has been used, so a second click or Enter ends here.
        if (onEnterNumber is null) return;
        if (!complete)
        {
            setStatus(UiText.get("menu.joingame.all_digits"), red);
            return;
        }
        if (code == 0)
        {
            setStatus(UiText.get("menu.joingame.must_be_higher"), red);
            return;
        }
        // Coins are checked before availability, so a player who is short sees the missing sum
        // first: a cost of 350 with 300 coins reports 50.
        var coins = RoomPopupLink.onlineCoins();
        if (coins < cost)
        {
            setStatus(UiText.get("menu.joingame.insuficient_funds", UiText.n0(cost - coins)), red);
            return;
        }
        if (!available)
        {
            setStatus(UiText.get("menu.joingame.game_not_available"), red);
            return;
        }
        var chosen = code;
        var callback = onEnterNumber;
        // Cleared before the popup goes away, so no further press can join again.
        onEnterNumber = null;
        UiSound.play(PopupButtons.CLOSE_SOUND);
        Popups.ui.dismissPopup();
        saveChoice(chosen);
        // Friends are told just when the table has no players yet and the account is a social one.
        if (total_players_available == 0 && RoomPopupLink.isSocialAccount()) RoomPopupLink.notifyFriendsOfNewTable();
        // Comes last, when this popup is dismissed and the choice saved, so whatever the callback
        // opens is not dismissed with it.
        callback(chosen);
    }

    public void backButton()
    {
        // Going back uses the same callback with 0, which joinButton refuses as a code, so the
        // receiver can tell the two apart.
        var callback = onEnterNumber;
        onEnterNumber = null;
        PopupButtons.close(callback, 0);
    }

    private void setStatus(string text, Color color)
    {
        if (status is null) return;
        status.Text = text;
        status.Color = color;
    }
}
