using System.Globalization;
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Rules;
using Velkas.UI;

namespace Velkas.Lobby;

/// <summary>
/// The waiting room's panel: the table's title and rules, its code, what a seat costs and what the winners get,
/// the five seats (the own one first), the ready count with the start-early button, the status line with the
/// countdown, the spectators, and the dice game played while the table fills.
/// </summary>
public partial class MatchmakingView : Component
{
    public const int SEATS = TableLimits.SEATS;
    public const string VOTES_ON = "VotesOn", VOTES_OFF = "VotesOff", VOTES_STATE = "state";
    public const string TITLE_SEPARATOR = " · ";

    public Label? luckyScore;
    public Label? playersAvailable, playersReady;
    public Button? startEarlyButton;
    public Label? startEarlyCaption;
    public Animator? votesAnimator;
    public Label? tableTitle;
    public Label? tableRulePalifico, tableRuleReversa, tableRuleCalza, tableRuleSkip, tableRuleReroll;
    public Label? spectatorsTotal;
    public PopupPlayerSlot[] playersSlots = [];
    public Label? roomCodeText, roomCodeCaption, roomCodeHint;
    /// <summary>The first prize (the whole pot when the winner takes all), the entry price, the second prize.</summary>
    public Label? tablePotText, tablePotCoinsText, table2NDPotText;
    /// <summary>The pot the seated players play for.</summary>
    public Label? tableTotalPotText;
    public GameObject? spectatorMode;
    public GameObject? startEarlyGroup;
    /// <summary>Said in the vote's place to a spectator.</summary>
    public GameObject? spectatorNoVote;

    /// <summary>Per seat: its card, the "you" tag, the vote tag, the flag, the win streak.</summary>
    public Image?[] seatCards = new Image?[SEATS];

    /// <summary>Per local seat: the voice glow round the avatar and the speaker mark, shown while the seat talks.</summary>
    public Image?[] voiceGlows = new Image?[SEATS];
    public Velkas.Voice.SpeakerMark?[] speakers = new Velkas.Voice.SpeakerMark?[SEATS];

    /// <summary>The push-to-talk button; hidden for a spectator.</summary>
    public GameObject? micButton;

    public static readonly Color VoiceGlow = new(0.4f, 1f, 0.5f, 1f);

    public Velkas.Voice.SpeakerMark? speakerOf(int local) => local >= 0 && local < speakers.Length ? speakers[local] : null;

    public void showGlow(int local, float brightness)
    {
        if (local >= 0 && local < voiceGlows.Length && voiceGlows[local] is { } halo) halo.Color = VoiceGlow.WithAlpha(0.85f * brightness);
    }

    /// <summary>Sets a seat's voice marks at once (the voice stopping).</summary>
    public void showVoice(int local, bool speaking, float brightness)
    {
        speakerOf(local)?.show(speaking);
        showGlow(local, brightness);
    }
    public GameObject?[] youTags = new GameObject?[SEATS];
    public GameObject?[] readyTags = new GameObject?[SEATS];
    public Image?[] flags = new Image?[SEATS];
    public Label?[] streaks = new Label?[SEATS];

    public DrelVelkasRoomInfoDTO? shownRoom;

    public const float SPECTATOR_BUBBLE_SCALE = 0.4f, SPECTATOR_BUBBLE_RAISE = 50f;

    /// <summary>
    /// A seat's bubble, a little smaller than at the table to fit the seat's card, sits this share of its size above
    /// the picture's centre, its tail pointing down at it.
    /// </summary>
    public const float SEAT_BUBBLE_SCALE = 0.8f, SEAT_BUBBLE_RAISE = 0.45f;
    public const string SOUND_EMOTE = "ui-emoteAppears";

    /// <summary>The bubble an emote pops up in; the spectators' button a spectator's bubble rises from.</summary>
    public Template emoteTemplate = EmoticonControl.template;
    public GameObject? spectatorsButton;

    /// <summary>The room whose seats the emotes come from, and a spectator's record by seat (5 and above).</summary>
    public Func<DrelVelkasRoomInfoDTO?> room = () => DataLoader.player.online.group;
    public Func<byte, RequestPlayerSlot> spectatorOf = seat => OnlineClient.current?.GetSpectator(seat) ?? RequestPlayerSlot.Empty;

    private static readonly Color SeatFree = new(1, 1, 1, 0.06f), SeatTaken = new(1, 1, 1, 0.12f), SeatOwn = new(0.93f, 0.98f, 0.44f, 0.22f);

    // ---- what the task shows ----

    /// <summary>The table background of a room: auction tables and the kinds of table each have theirs.</summary>
    public static int backgroundOf(DrelVelkasRoomInfoDTO room)
    {
        ArgumentNullException.ThrowIfNull(room);
        if (room.isAuctionMode()) return 4;
        return room.buyin switch
        {
            1 => 0,
            3 => 3,
            8 or 90 => 4,
            43 => 6,
            286 => 7,
            30 => 2,
            13 => 5,
            5 => 1,
            _ => 0,
        };
    }

    /// <summary>The title line: the kind of rules and the dice per player.</summary>
    public static string titleOf(DrelVelkasRoomInfoDTO room)
    {
        ArgumentNullException.ThrowIfNull(room);
        var dice = room.mode / 10;
        var diceText = dice > 1 ? UiText.get("menu.matching.dice_per_player", dice.ToString(CultureInfo.InvariantCulture))
            : UiText.get("menu.matching.one_die_per_player");
        if (room.isAuctionMode()) return UiText.get("challenge.menu.auctionmode") + TITLE_SEPARATOR + diceText;
        return room.buyin switch
        {
            <= 2 => UiText.get("menu.matching.basic_rules") + TITLE_SEPARATOR + diceText,
            3 => diceText,
            _ => UiText.get("menu.matching.all_rules") + TITLE_SEPARATOR + diceText,
        };
    }

    /// <summary>The rule bits the table plays with (none in auction mode).</summary>
    public static uint rulesOf(DrelVelkasRoomInfoDTO room) =>
        room.isAuctionMode() ? 0 : VelkasGameModel.rulesOfTable(room.buyin);

    /// <summary>The code shown: a private table's four digits, or stars for a public one.</summary>
    public static string codeOf(uint roomId) => roomId < Matchmaking.FIRST_PUBLIC_ROOM_ID
        ? roomId.ToString(roomId <= 9999 ? "D4" : "D", CultureInfo.InvariantCulture)
        : Matchmaking.HIDDEN_CODE;

    public void applyRoom(DrelVelkasRoomInfoDTO room, uint roomId)
    {
        ArgumentNullException.ThrowIfNull(room);
        shownRoom = room;
        UiKit.setText(tableTitle, titleOf(room));
        var rules = rulesOf(room);
        paint(tableRulePalifico, (rules & VelkasGameModel.RULE_PALIFICO) != 0);
        paint(tableRuleReversa, (rules & VelkasGameModel.RULE_REVERSE) != 0);
        paint(tableRuleCalza, (rules & VelkasGameModel.RULE_CALZA) != 0);
        paint(tableRuleSkip, (rules & VelkasGameModel.RULE_SKIP) != 0);
        paint(tableRuleReroll, (rules & VelkasGameModel.RULE_REROLL) != 0);
        var isPrivate = roomId < Matchmaking.FIRST_PUBLIC_ROOM_ID;
        UiKit.setText(roomCodeText, codeOf(roomId));
        UiKit.setText(roomCodeCaption, UiText.get(isPrivate ? "menu.matching.table_code" : "menu.matching.public_table"));
        UiKit.setText(roomCodeHint, UiText.get(isPrivate ? "menu.matching.code_hint" : "menu.matching.public_hint"));
    }

    private static void paint(Label? label, bool active)
    {
        if (label is not null) label.Color = active ? Matchmaking.ruleActive : Matchmaking.ruleInactive;
    }

    /// <summary>Shows the room seat in the local seat <paramref name="local"/>; true when it is the player's own.</summary>
    public bool showSeat(int local, RequestPlayerSlot seat, string ownId)
    {
        if (local < 0 || local >= playersSlots.Length) return false;
        var slot = playersSlots[local];
        slot.clear();
        var mine = seat.enabled && seat.id.Length > 0 && string.Equals(seat.id, ownId, StringComparison.Ordinal);
        if (seat.enabled)
        {
            slot.id = seat.id;
            slot.setNickname(seat.nickname.Length > 0 ? seat.nickname : seat.id);
            slot.country_code = seat.country_code;
            slot.loadAvatar(false);
            if (slot.disc is { } disc) disc.Color = mine ? UiKit.Own : UiKit.Neutral;
            if (slot.initial is { } initial) initial.Color = mine ? MenuArt.FeltDark : UiKit.Text;
        }
        else
        {
            UiKit.setText(slot.nameLabel, UiText.get("menu.room.free_seat"));
            if (slot.disc is { } disc) disc.Color = new Color(1, 1, 1, 0.08f);
        }
        if (seatCards[local] is { } card) card.Color = mine ? SeatOwn : seat.enabled ? SeatTaken : SeatFree;
        UiKit.show(youTags[local], mine);
        UiKit.show(readyTags[local], seat.enabled && seat.vote);
        var streak = seat.enabled ? seat.winStreak : (byte)0;
        UiKit.setText(streaks[local], streak > 0 ? UiText.get("menu.matching.win_streak", streak.ToString(CultureInfo.InvariantCulture)) : "");
        if (flags[local] is { } flag)
        {
            var picture = seat.enabled && seat.country_code.Length > 0 && VelkasApplication.exists
                ? VelkasApplication.instance.getCountryFlag(seat.country_code) : null;
            flag.Texture = picture;
            flag.GameObject.SetActive(picture is not null);
        }
        return mine;
    }

    public void clearSeats()
    {
        for (var i = 0; i < playersSlots.Length; i++) showSeat(i, RequestPlayerSlot.Empty, "");
    }

    /// <summary>The entry price, the pot and the prizes, in the table's currency.</summary>
    public void showPrizes(DrelVelkasRoomInfoDTO room)
    {
        ArgumentNullException.ThrowIfNull(room);
        var prizes = TablePrizes.of(room);
        UiKit.setText(tablePotCoinsText, TablePrizes.amountText(prizes.price, prizes.priceInDiamonds));
        UiKit.setText(tableTotalPotText, TablePrizes.amountText(prizes.pot, false));
        UiKit.setText(tablePotText, TablePrizes.amountText(prizes.first, prizes.prizesInDiamonds));
        UiKit.setText(table2NDPotText, prizes.second > 0 ? TablePrizes.amountText(prizes.second, prizes.prizesInDiamonds) : Matchmaking.NO_PRIZE);
    }

    /// <summary>The ready count, the votes indicator and the start-early button (usable with two seated players).</summary>
    public void showVotes(int ready, int available, bool anyVote, bool canStartEarly, bool votedMyself)
    {
        UiKit.setText(playersReady, ready.ToString(CultureInfo.InvariantCulture));
        UiKit.setText(playersAvailable, available.ToString(CultureInfo.InvariantCulture));
        votesAnimator?.SetBool(VOTES_STATE, anyVote);
        if (startEarlyButton is null) return;
        var usable = canStartEarly && !votedMyself;
        startEarlyButton.Interactable = usable;
        if (startEarlyButton.GetComponent<Image>() is { } image) image.Color = image.Color with { A = usable ? 1f : 0.4f };
        if (startEarlyCaption is not null) startEarlyCaption.Color = startEarlyCaption.Color with { A = usable ? 1f : 0.6f };
        UiKit.setText(startEarlyCaption, UiText.get(votedMyself ? "menu.matching.voted" : "menu.matching.start_early"));
    }

    public void showSpectatorMode(bool spectator)
    {
        UiKit.show(spectatorMode, spectator);
        UiKit.show(startEarlyGroup, !spectator);
        UiKit.show(spectatorNoVote, spectator);
    }

    public void refreshSpectatorAmount()
    {
        if (VelkasApplication.exists && VelkasApplication.instance.tcp_client?.spectators is { } list)
            UiKit.setText(spectatorsTotal, list.total.ToString("N0", CultureInfo.GetCultureInfo("en-US")));
    }

    public void showRulesPopup()
    {
        if (shownRoom is { } r && r.isAuctionMode()) Popups.ui.showAuctionRulesPopup();
        else Popups.ui.showRulesPopup();
    }

    public void showPrizeTable()
    {
        if (shownRoom is not { } r) return;
        Popups.ui.showPrizeTablePopup(r.mode, r.isAuctionMode(), r.buyin, r.total_player_buyin);
    }

    public void showSpectators() => Popups.ui.showSpectatorsPopup();

    /// <summary>
    /// An emote in a bubble over the seat's picture (server seat <paramref name="slot"/>), or a small one above the
    /// spectators' button for a spectator; a muted player, or a spectator without a record, shows none.
    /// </summary>
    public void showEmote(byte slot, byte icon)
    {
        if (room() is not { } r) return;
        if (slot >= SEATS)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Spectator slot:{0} emote:{1}", slot, icon));
            var spectator = spectatorOf(slot);
            if (spectator.id.Length == 0 || DataLoader.mute.Exists(spectator.id)) return;
            var at = spectatorsButton?.GetComponent<RectTransform>() is { } button ? centreOf(button) : new Vector2(640, 660);
            bubble(at - new Vector2(0, SPECTATOR_BUBBLE_RAISE), slot, icon, SPECTATOR_BUBBLE_SCALE);
            return;
        }
        if (slot >= r.slots.Length || !r.slots[slot].enabled || DataLoader.mute.Exists(r.slots[slot].id)) return;
        int local = r.slotRemoteToLocal(slot);
        if (local >= playersSlots.Length || playersSlots[local].GetComponent<RectTransform>() is not { } picture) return;
        var go = bubble(centreOf(picture), local, icon, SEAT_BUBBLE_SCALE);
        if (go.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition -= new Vector2(0, rt.SizeDelta.Y * SEAT_BUBBLE_RAISE);
        go.GetComponent<EmoticonControl>()?.pointTail(180f);
    }

    private GameObject bubble(Vector2 at, int slot, byte icon, float scale)
    {
        var go = emoteTemplate.Instantiate(Transform);
        if (go.GetComponent<RectTransform>() is { } rt) rt.SizeDelta *= scale;
        go.GetComponent<EmoticonControl>()?.setup(at, slot, icon, false);
        UiSound.play(SOUND_EMOTE, icon);
        return go;
    }

    /// <summary>The centre of an element in the panel's units (the panel covers the canvas).</summary>
    private Vector2 centreOf(RectTransform rt)
    {
        float scale = GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        var origin = GetComponent<RectTransform>()?.Rect is { } own ? new Vector2(own.X, own.Y) : Vector2.Zero;
        return (new Vector2(rt.Rect.X + rt.Rect.Width / 2, rt.Rect.Y + rt.Rect.Height / 2) - origin) / MathF.Max(scale, 1e-3f);
    }

    // ---- the panel ----

    /// <summary>Builds the waiting room's panel on <paramref name="canvas"/>; its buttons send their actions with <paramref name="send"/>.</summary>
    public static MatchmakingView build(Transform canvas, Action<string> send)
    {
        var root = UiKit.Node("WaitingRoom", canvas);
        UiKit.Rect(root).Stretch();
        var view = root.AddComponent<MatchmakingView>();
        var t = root.Transform;
        MenuKit.button("LeaveTableButton", t, MenuKit.TopLeft, new Vector2(24, 20), new Vector2(190, 56), UiKit.Cancel, "menu.matching.leave",
            () => send(MainMenuGraph.BACK), 24);
        view.tableTitle = MenuKit.text("TableTitle", t, "", 38, MenuKit.Top, new Vector2(0, 20), new Vector2(760, 50), UiKit.Gold, bold: true);

        // the rules the table plays with, lit or greyed
        string[] ruleKeys = ["menu.practice.rule_palifico", "menu.practice.rule_reversa", "menu.practice.rule_calza", "menu.matching.rule_skip",
            "menu.matching.rule_reroll"];
        var rules = new Label[ruleKeys.Length];
        for (var i = 0; i < ruleKeys.Length; i++)
        {
            var chip = MenuKit.panel("Rule" + i, t, MenuKit.Top, new Vector2(-80 + (i - 2) * 116, 76), new Vector2(110, 36), MenuArt.Panel, 12);
            chip.RaycastTarget = false;
            rules[i] = MenuKit.text("Caption", chip.Transform, ruleKeys[i], 19, MenuKit.Middle, Vector2.Zero, new Vector2(106, 32), Matchmaking.ruleInactive,
                bold: true);
        }
        (view.tableRulePalifico, view.tableRuleReversa, view.tableRuleCalza, view.tableRuleSkip, view.tableRuleReroll) =
            (rules[0], rules[1], rules[2], rules[3], rules[4]);
        MenuKit.button("RulesButton", t, MenuKit.Top, new Vector2(-80 + 3 * 116 + 8, 76), new Vector2(100, 36), UiKit.Neutral, "menu.matching.rules",
            view.showRulesPopup, 19);

        // the table's code
        var code = MenuKit.panel("CodeCard", t, MenuKit.TopRight, new Vector2(-24, 20), new Vector2(250, 112), MenuArt.Panel, 16);
        code.RaycastTarget = false;
        view.roomCodeCaption = MenuKit.text("CodeCaption", code.Transform, "", 18, MenuKit.Top, new Vector2(0, 6), new Vector2(240, 24), UiKit.Muted);
        view.roomCodeText = MenuKit.text("RoomCode", code.Transform, "", 44, MenuKit.Top, new Vector2(0, 30), new Vector2(240, 50), UiKit.Gold, bold: true);
        view.roomCodeHint = MenuKit.text("CodeHint", code.Transform, "", 15, MenuKit.Top, new Vector2(0, 80), new Vector2(240, 26), UiKit.Muted);

        // the seats, the player's own first
        var slots = new PopupPlayerSlot[SEATS];
        for (var i = 0; i < SEATS; i++) slots[i] = seat(view, t, i);
        view.playersSlots = slots;

        view.spectatorMode = MenuKit.text("SpectatorBanner", t, "menu.matching.spectating", 22, MenuKit.Top, new Vector2(0, 366), new Vector2(700, 30),
            UiKit.Gold).GameObject;
        view.spectatorMode.SetActive(false);
        view.luckyScore = MenuKit.text("Status", t, "menu.matching.waiting_for_players", 34, MenuKit.Top, new Vector2(0, 398), new Vector2(900, 46),
            UiKit.Text, bold: true);

        prizeCard(view, t);
        readyCard(view, t, send);
        miniGame(view, t);

        var spectators = MenuKit.button("SpectatorsButton", t, MenuKit.BottomRight, new Vector2(-24, -40), new Vector2(250, 56), MenuArt.Panel, "",
            view.showSpectators, 20);
        view.spectatorsButton = spectators.button.GameObject;
        spectators.caption.Text = "";
        // above the prize card, clear of the status line and of the ready card in a narrow window
        var (talk, _) = MenuKit.button("MicButton", t, MenuKit.BottomLeft, new Vector2(24, -222), new Vector2(250, 48), MenuArt.Panel,
            "menu.matching.talk", null, 22);
        view.micButton = talk.GameObject;
        MenuKit.text("SpectatorsCaption", spectators.button.Transform, "menu.matching.spectators", 19, new Vector2(0, 0.5f), new Vector2(16, 0),
            new Vector2(160, 30), UiKit.Muted, align: TextAlign.Left);
        view.spectatorsTotal = MenuKit.text("SpectatorsTotal", spectators.button.Transform, "", 24, new Vector2(1, 0.5f), new Vector2(-16, 0),
            new Vector2(70, 30), UiKit.Gold, bold: true, align: TextAlign.Right);
        view.spectatorsTotal.Text = "0";
        return view;
    }

    private static PopupPlayerSlot seat(MatchmakingView view, Transform parent, int i)
    {
        var card = MenuKit.panel("Seat" + i.ToString(CultureInfo.InvariantCulture), parent, MenuKit.Top, new Vector2((i - 2) * 214, 146),
            new Vector2(200, 208), SeatFree, 18);
        card.RaycastTarget = false;
        view.seatCards[i] = card;
        // behind the avatar: a halo that lights up with the seat's voice
        var halo = UiKit.Node("VoiceGlow", card.Transform).AddComponent(new Image { Texture = UiArt.disc, Color = VoiceGlow.WithAlpha(0f), RaycastTarget = false });
        UiKit.Rect(halo.GameObject).Place(MenuKit.Top, new Vector2(0, 4), new Vector2(124, 124));
        view.voiceGlows[i] = halo;
        var slot = PopupPlayerSlot.build(card.Transform, "Avatar", MenuKit.Top, new Vector2(0, 18), 96);
        view.speakers[i] = Velkas.Voice.SpeakerMark.build(card.Transform, MenuKit.Top, new Vector2(76, 92), 20);
        slot.nameLabel = MenuKit.text("Nickname", card.Transform, "menu.room.free_seat", 22, MenuKit.Top, new Vector2(0, 122), new Vector2(190, 30),
            UiKit.Text, bold: true);
        slot.nameLabel.RichText = false;
        slot.nameLabel.WordWrap = false;
        view.streaks[i] = MenuKit.text("Streak", card.Transform, "", 16, MenuKit.Top, new Vector2(0, 154), new Vector2(190, 22), UiKit.Gold);
        var tag = MenuKit.panel("YouTag", card.Transform, MenuKit.Top, new Vector2(0, 176), new Vector2(70, 24), UiKit.Own, 10);
        tag.RaycastTarget = false;
        MenuKit.text("Caption", tag.Transform, "menu.matching.you", 16, MenuKit.Middle, Vector2.Zero, new Vector2(70, 24), MenuArt.FeltDark, bold: true);
        tag.GameObject.SetActive(false);
        view.youTags[i] = tag.GameObject;
        var ready = MenuKit.panel("ReadyTag", card.Transform, MenuKit.TopLeft, new Vector2(10, 10), new Vector2(74, 24), UiKit.Ok, 10);
        ready.RaycastTarget = false;
        MenuKit.text("Caption", ready.Transform, "menu.matching.seat_ready", 15, MenuKit.Middle, Vector2.Zero, new Vector2(74, 24), UiKit.Text, bold: true);
        ready.GameObject.SetActive(false);
        view.readyTags[i] = ready.GameObject;
        var flag = UiKit.Node("Flag", card.Transform).AddComponent(new Image { RaycastTarget = false });
        flag.RectTransform.Place(MenuKit.TopRight, new Vector2(-12, 12), new Vector2(36, 24));
        flag.GameObject.SetActive(false);
        view.flags[i] = flag;
        microDice(view, card.Transform, i);
        return slot;
    }

    private static void prizeCard(MatchmakingView view, Transform parent)
    {
        var card = MenuKit.panel("PrizeCard", parent, MenuKit.BottomLeft, new Vector2(24, -20), new Vector2(400, 196), MenuArt.Panel, 18);
        card.RaycastTarget = false;
        var c = card.Transform;
        Label row(string name, string key, float y, float size, Color color)
        {
            MenuKit.text(name + "Caption", c, key, 19, MenuKit.TopLeft, new Vector2(18, y), new Vector2(170, 30), UiKit.Muted, align: TextAlign.Left);
            return MenuKit.text(name, c, "", size, MenuKit.TopRight, new Vector2(-18, y), new Vector2(210, 30), color, bold: true, align: TextAlign.Right);
        }
        view.tablePotCoinsText = row("EntryPrice", "menu.matching.entry", 14, 22, UiKit.Text);
        view.tableTotalPotText = row("Pot", "menu.matching.pot", 50, 22, UiKit.Text);
        view.tablePotText = row("FirstPrize", "menu.matching.first_prize", 86, 24, UiKit.Gold);
        view.table2NDPotText = row("SecondPrize", "menu.matching.second_prize", 120, 22, UiKit.Gold);
        MenuKit.button("PrizeTableButton", c, MenuKit.Bottom, new Vector2(0, -10), new Vector2(200, 34), UiKit.Neutral, "menu.matching.prize_table",
            view.showPrizeTable, 18);
    }

    private static void readyCard(MatchmakingView view, Transform parent, Action<string> send)
    {
        var card = MenuKit.panel("ReadyCard", parent, MenuKit.Bottom, new Vector2(90, -20), new Vector2(420, 196), MenuArt.Panel, 18);
        card.RaycastTarget = false;
        var c = card.Transform;
        MenuKit.text("SeatedCaption", c, "menu.matching.seated", 19, MenuKit.TopLeft, new Vector2(18, 14), new Vector2(200, 30), UiKit.Muted,
            align: TextAlign.Left);
        view.playersAvailable = MenuKit.text("PlayersAvailable", c, "", 26, MenuKit.TopLeft, new Vector2(150, 12), new Vector2(60, 34), UiKit.Text,
            bold: true, align: TextAlign.Left);
        MenuKit.text("ReadyCaption", c, "menu.matching.ready", 19, MenuKit.TopLeft, new Vector2(220, 14), new Vector2(120, 30), UiKit.Muted,
            align: TextAlign.Left);
        view.playersReady = MenuKit.text("PlayersReady", c, "", 26, MenuKit.TopLeft, new Vector2(330, 12), new Vector2(60, 34), UiKit.Text, bold: true,
            align: TextAlign.Left);
        // the light is on while anyone has voted
        var light = MenuKit.die("VotesLight", c, 0, MenuKit.TopRight, new Vector2(-18, 18), 22, UiKit.Muted);
        light.Texture = UiArt.disc;
        var animator = light.GameObject.AddComponent<Animator>();
        animator.AddClip(new AnimationClip(VOTES_ON, 0.3f, (go, k) => go.GetComponent<Image>()!.Color = Color.Lerp(UiKit.Muted, UiKit.Own, k)));
        animator.AddClip(new AnimationClip(VOTES_OFF, 0.3f, (go, k) => go.GetComponent<Image>()!.Color = Color.Lerp(UiKit.Own, UiKit.Muted, k)));
        animator.BindBool(VOTES_STATE, VOTES_ON, VOTES_OFF);
        view.votesAnimator = animator;

        var group = UiKit.Node("StartEarly", c);
        UiKit.Rect(group).Place(MenuKit.Top, new Vector2(0, 54), new Vector2(420, 140));
        view.startEarlyGroup = group;
        var (button, caption) = MenuKit.button("StartEarlyButton", group.Transform, MenuKit.Top, new Vector2(0, 0), new Vector2(300, 60), UiKit.Ok,
            "menu.matching.start_early", () => send(MainMenuGraph.START_EARLY), 26);
        view.startEarlyButton = button;
        view.startEarlyCaption = caption;
        MenuKit.text("StartHint", group.Transform, "menu.matching.start_hint", 16, MenuKit.Top, new Vector2(0, 70), new Vector2(390, 56), UiKit.Muted);
        view.spectatorNoVote = MenuKit.text("SpectatorNoVote", c, "menu.matching.spectator_no_vote", 19, MenuKit.Top, new Vector2(0, 90),
            new Vector2(390, 60), UiKit.Muted).GameObject;
        view.spectatorNoVote.SetActive(false);
    }
}

/// <summary>
/// What a seat at a table costs and what the winners get, as the game server books them: the seats' dice are the
/// pot, 60 coins a die per unit of buy-in; the winner gets two thirds and the second the rest, as the prize table
/// shows, or the winner all of it in auction mode or with fewer than two players. The diamond table costs 15,000 diamonds a seat and
/// pays a hundred diamonds per diamond of the room's diamond prizes.
/// </summary>
public readonly record struct TablePrizes(long price, bool priceInDiamonds, long pot, long first, long second, bool prizesInDiamonds)
{
    public const int COINS_PER_DIE = 60, FEE_PER_BUYIN = 50, DIAMOND_PRIZE_FACTOR = 100;

    public static TablePrizes of(DrelVelkasRoomInfoDTO room)
    {
        ArgumentNullException.ThrowIfNull(room);
        var dice = room.mode / 10;
        var players = room.total_player_buyin;
        long pot = (long)dice * room.buyin * players * COINS_PER_DIE;
        var winnerTakesAll = players < 2 || room.isAuctionMode();
        if (room.buyin == OnlineMapSection.DIAMOND_TABLE)
        {
            long whole = (long)room.getTablePotDiamondsFull() * DIAMOND_PRIZE_FACTOR;
            return winnerTakesAll
                ? new TablePrizes(OnlineMapSection.DIAMOND_TABLE_PRICE, true, pot, whole, 0, true)
                : new TablePrizes(OnlineMapSection.DIAMOND_TABLE_PRICE, true, pot, (long)room.getTablePotDiamonds1stPlace() * DIAMOND_PRIZE_FACTOR,
                    (long)room.getTablePotDiamonds2ndPlace() * DIAMOND_PRIZE_FACTOR, true);
        }
        long price = (long)room.buyin * (dice * COINS_PER_DIE + FEE_PER_BUYIN);
        if (winnerTakesAll) return new TablePrizes(price, false, pot, pot, 0, false);
        var pots = PrizePots.of(room.mode, room.buyin, players);
        return new TablePrizes(price, false, pot, pots.coins1st, pots.coins2nd, false);
    }

    public static string amountText(long amount, bool diamonds) =>
        UiText.get(diamonds ? "menu.matching.amount_diamonds" : "menu.matching.amount_coins", UiText.n0(amount));
}
