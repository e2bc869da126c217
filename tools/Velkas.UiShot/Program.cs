/*
 * Renders one named interface screen with made-up data, so it can be looked at or saved without a
 * server. The top-level code parses the options, points saved data at a temporary folder, starts
 * the window and the application, then loads a scene whose builder adds an Opener; its Start calls
 * the big switch that opens the screen. Screens that change over time get a helper component on
 * the canvas that acts after a set number of frames. The exit code is 0 on success, 1 for a
 * missing screenshot, 2 for bad options and 3 when there is no display.
 */
using System.Globalization;
using System.Numerics;
using Velkas.App;
using Velkas.Engine.Backends;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;
using Velkas.Net;
using Velkas.UI;

// Opens one interface screen on the desktop backend and saves it:
//   Velkas.UiShot --view map|results|lost|offline-results|prize|goals|info|confirm|available|coins|status
//                        |room|join|friends|spectators|search|settings|sound|rules|auction-rules
//                        |shop|shop-wait|voucher|redeem|chat|player|leaderboard|profile|follows|picture|conversations|clips|waiting
//                        |waiting-emote|picture-drop
//                 [--lang en|es|pt|zh|nl|de|fr] [--frames N] [--screenshot FILE]
var view = "map";
var lang = "en";
// Zero means not given; the parser accepts only positive numbers, so it can't clash with a real
// value.
var frames = 0;
string? screenshot = null;
for (var i = 0; i < args.Length; i++)
{
    // The guards check that a value follows, so an option left last without one falls to the
    // default case and ends the run with code 2.
    switch (args[i])
    {
        case "--view" when i + 1 < args.Length: view = args[++i]; break;
        case "--lang" when i + 1 < args.Length: lang = args[++i]; break;
        case "--screenshot" when i + 1 < args.Length: screenshot = args[++i]; break;
        // NumberStyles.None admits digits alone: "-5", "+5" and " 5" fail to parse, "0" fails the
        // range test, and all of them are reported as bad options. The value is skipped by hand
        // because TryParse reads it without moving i.
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0:
            frames = n;
            i++;
            break;
        default:
            Console.Error.WriteLine($"Velkas.UiShot: unknown or incomplete option \"{args[i]}\"");
            return 2;
    }
}
if (frames == 0) frames = view == "results" ? 260 : 90;

// never touch the player's own data folder
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("VELKAS_DATA_DIR")))
{
    // Reached only when the caller has not chosen a folder. The folder is shared by all runs and
    // not emptied here, so data saved by one run can still be there in the next.
    var temp = Path.Combine(Path.GetTempPath(), "velkas-uishot");
    Directory.CreateDirectory(temp);
    // Must come before the install and init calls below, so that whatever looks the variable up
    // from then on finds the temporary folder. It affects this process, not the user's
    // environment.
    Environment.SetEnvironmentVariable("VELKAS_DATA_DIR", temp);
}
SavedFiles.install();
Velkas.Engine.Diagnostics.Log.MessageReceived += (message, stack, type) =>
{
    if (type is Velkas.Engine.Diagnostics.LogType.Error or Velkas.Engine.Diagnostics.LogType.Exception) Console.Error.WriteLine(type + ": " + message + "\n" + stack);
};
// Number and date formats follow Spanish rules for "es" alone; every other language, German and
// French included, gets the en-US ones, whatever the machine is set to.
CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(lang == "es" ? "es-ES" : "en-US");

// Declared outside the try so that the catch covers the window's creation alone; a
// NoDisplayException raised later, while the screen runs, is not turned into code 3.
RaylibHost host;
try
{
    host = new RaylibHost(new WindowOptions("Velkas UI", 1280, 720));
}
catch (NoDisplayException e)
{
    Console.Error.WriteLine("Velkas.UiShot cannot start: " + e.Message);
    return 3;
}

using (host)
{
    host.TargetFrameRate = 60;
    // The templates have to be registered before init, which is handed their table.
    PopupTemplates.register();
    VelkasApplication.instance.init(PopupTemplates.table);
    // the controller's start-up loads the device's language; the chosen one wins
    LocalizationManager.instance.load(lang);
    // Keeps the device setting in step with the texts just loaded, for code that reads the
    // language from there.
    DataLoader.device.lang = lang;
    // Registering only stores the builder; it runs when the scene is loaded, by which time the
    // application has been set up and the language chosen.
    SceneManager.Register("UiShot", _ => UiShotScene.build(view));
    SceneManager.LoadScene("UiShot");
    host.Run(frames, screenshot);
}
// Checked after the using block, when the host is already disposed. Without --screenshot there is
// nothing to check and the run counts as a success.
if (screenshot is not null && !File.Exists(screenshot))
{
    Console.Error.WriteLine("Velkas.UiShot: the screenshot was not written: " + screenshot);
    return 1;
}
return 0;

/// <summary>A table-green backdrop under a canvas, with the chosen screen opened on it.</summary>
internal static class UiShotScene
{
    public static void build(string view)
    {
        var cam = new GameObject("Camera").AddComponent(new Camera());
        cam.Background = Color.FromHex("#0F3B2E");
        var canvas = new GameObject("Canvas").AddComponent(new Canvas { ReferenceHeight = 720 });
        var felt = new GameObject("Felt", canvas.Transform);
        felt.AddComponent(new Image { Color = Color.FromHex("#14513F") }).RectTransform.Stretch();
        // The screen is not opened here: the Opener carries the name and the canvas until its
        // Start runs.
        canvas.GameObject.AddComponent(new Opener { view = view, canvas = canvas });
    }

    /// <summary>Opens the screen on the first frame, once the scene and its canvas are the active ones.</summary>
    private sealed class Opener : Component
    {
        public string view = "";
        public Canvas? canvas;

        protected override void Start() => open(view, canvas!);
    }

    /// <summary>
    /// Fills in the player data, delegates or records a screen reads, then opens it. Data read
    /// while opening must be set before the show call; answers a server would send come after it. A
    /// name without a case, "info" among them, ends in the default information popup, so a mistyped
    /// view shows that instead of failing.
    /// </summary>
    private static void open(string view, Canvas canvas)
    {
        var popups = Popups.ui;
        var campaign = DataLoader.offline_campaign;
        // Loaded only when empty, since cases below index into the levels; "goals" needs at least
        // six of them.
        if (campaign.levels.Count == 0) campaign.load();
        var player = DataLoader.player;
        switch (view)
        {
            case "map":
                // Four levels get four different sets of flags, so the map shows several degrees
                // of completion in one picture.
                player.getLevelProgression(0).markAsCompleted(true, true, true);
                player.getLevelProgression(1).markAsCompleted(true, false, true);
                player.getLevelProgression(2).markAsCompleted(true, true, false);
                player.getLevelProgression(3).markAsCompleted(true, false, false);
                OfflineLevelsMap.build(canvas.Transform, new Vector2(1280, 420));
                break;
            case "results":
                // Stands in for a live room when the popup asks who sits where. The seat indexes a
                // list of five names, so it must be 0 to 4.
                UiPlatform.roomSeat = seat => ("id" + seat, "ES", new[] { "Lucía", "Pablo", "Tomás", "Marta", "Hugo" }[seat]);
                UiPlatform.confirmedPlayAgain = () => 2;
                var over = new RequestVelkasGameOver { mode = 52, totalPlayersBuyIn = 4, buyin = 3, slot = 1, winnerSlot = 1 };
                // Indexed by seat, with the place as value: seat 1 holds place 1, which agrees
                // with slot and winnerSlot both being 1. The tickets below are stored under that
                // same seat.
                byte[] places = [2, 1, 3, 4, 5];
                places.CopyTo(over.position, 0);
                over.tickets_collected[1] = 7;
                popups.showYouWonPopup(over, null, null);
                break;
            case "lost":
                // Here slot 2 differs from winnerSlot 1, so the local player is not the winner,
                // and the tickets go to index 2 to match.
                var lost = new RequestVelkasGameOver { mode = 52, totalPlayersBuyIn = 4, buyin = 3, slot = 2, winnerSlot = 1 };
                lost.tickets_collected[2] = 4;
                popups.showYouLostPopup(lost, null, null);
                break;
            case "offline-results":
                popups.showOfflineResultsPopup(campaign.levels[2], [true, false, true]);
                break;
            case "goals":
                popups.showGoalsStarsPopup(campaign.levels[5], [true, true, false]);
                break;
            case "prize":
                popups.showPrizeTablePopup(52, false, 3, 4);
                break;
            case "confirm":
                popups.showConfirmPopup(UiText.get("generic.popup.leave_game_title"), UiText.get("generic.popup.leave_game_desc"), null, null,
                    "generic.buttons.leave", "generic.buttons.stay");
                break;
            case "available":
                // Creates the record without running a constructor, so no server request is
                // needed. Field initialisers are skipped too: whatever is not assigned below stays
                // zero or null, and a popup that starts reading another field needs it set here.
                var room = (DrelVelkasBasicRoomInfoDTO)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(DrelVelkasBasicRoomInfoDTO));
                room.buyin = 3;
                room.name = "";
                room.players_ids = ["Ana", "Bruno", "0", "Carla", ""];
                popups.showAvailablePopup(room, null, null);
                break;
            case "coins":
                popups.showGetFreeCoinsPopup(350);
                break;
            case "status":
                popups.showStatusPopup(UiText.get("generic.popup.status_reconnecting"));
                break;
            case "room":
                // Pretends the request went out, so no connection is needed; the populate call
                // below then supplies the answer, and has to follow the popup's opening.
                RoomPopupLink.send = _ => true;
                popups.showRoomPopup(52, 5, 3);
                popups.populateRoomPopup(RoomShots.foundRoom());
                break;
            case "join":
                RoomPopupLink.send = _ => true;
                RoomPopupLink.onlineCoins = () => 5000;
                // The same number as the id in LookupAnswer's record, so the answer belongs to the
                // code shown on the pad. Keep the two equal.
                player.join_code = 42;
                player.join_dice = 3;
                popups.showJoinRoomPopup(_ => { });
                canvas.GameObject.AddComponent(new RoomShots.LookupAnswer());
                break;
            case "friends":
                player.join_rules = 1;
                player.join_dice = 4;
                popups.showPlayWithFriendsPopup(_ => { });
                break;
            case "spectators":
                RoomPopupLink.spectators = RoomShots.spectators;
                popups.showSpectatorsPopup();
                break;
            case "search":
                popups.showSearchPopup("Lucía", null, null);
                break;
            case "settings":
                DataLoader.device.voice = false;
                popups.showSettingsPopup();
                break;
            case "sound":
                DataLoader.device.microphone = false;
                popups.showSoundSettingsPopup(null);
                break;
            case "rules":
                popups.showRulesPopup();
                break;
            case "auction-rules":
                popups.showAuctionRulesPopup();
                break;
            case "shop":
            case "shop-wait":
                player.coins = 40;
                // The one difference between the two shop views: zero for "shop", and for
                // "shop-wait" a time 7384 seconds ahead, which is 2 hours, 3 minutes and 4
                // seconds.
                player.collect_schedule_time = view == "shop" ? 0 : (uint)(DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 7384);
                PopUpShopOffline.ads_counter = 2;
                VelkasApplication.instance.showOfflineShopPopup();
                break;
            case "chat":
                // The lines are added only if the popup that opened is the concrete PopUpChat;
                // otherwise the case ends without an error.
                if (popups.open<IPopUpChat>(PopupIndex.CHAT, c => c.setup(null, null)) is PopUpChat chat)
                {
                    chat.addLine("Lucía", "Hola a todos, ¿quién empieza?", false, false);
                    chat.addLine("You", "Good luck everyone!", true, false);
                    // Long on purpose for the picture: it has to wrap over several lines, while
                    // the next message carries an emoji and markup typed by a player.
                    chat.addLine("Pablo", "Three fives again... I don't believe a word of it, show me the dice before I call this a bluff for the second time in a row", false, false);
                    chat.addLine("Carmen", "Watching from the rail 👀 <b>not bold</b>", false, true);
                    chat.addLine("Hugo", PopUpChat.MUTED_TEXT, false, false);
                }
                break;
            case "player":
                var card = new RequestPublicPlayerProfile
                {
                    id = "p7", nickname = "Lucía", active = true, games_played = 1260, games_completed = 1187, games_won = 402, crown_wins = 17,
                    knockout = 930, dice_collected = 8400, likes = 56, total_followers = 31, total_following = 12, total_friends = 8,
                    locale_code = "es-ES", score = 48210, create_date = 1700000000, last_update = 1766700000,
                };
                card.setTypeCode(RequestFactory.PACKAGE_TYPE_GET_PLAYER_INFO);
                popups.open<IPopupPlayerInfo>(PopupIndex.PLAYER_INFO, p => p.setup(new DrelPublicPlayerProfileDTO(card)));
                break;
            case "leaderboard":
                var board = new RequestLeaderboard { position = 0, total = 7 };
                string[] names = ["Lucía", "Kenji", "You", "Amara", "Olek", "Marisol", "Pablo"];
                // Scores fall by 7300 a row, from 98000 down to 54200 for the seventh, so the rows
                // are already in rank order. The "You" row takes the local player's own id, the
                // others made-up ones.
                for (int i = 0; i < names.Length; i++)
                    board.rows.Add(new LearboardRowData { id = names[i] == "You" ? DataLoader.player.platformID : "p" + i, nickname = names[i], score = 98000 - i * 7300 });
                board.setTypeCode(RequestFactory.PACKAGE_TYPE_LEADERBOARD);
                Velkas.Lobby.LeaderboardPanelView.build(canvas.Transform).showLeaderboard(new DrelLeaderboardDTO(board));
                break;
            case "profile":
                DataLoader.player.online.nickname = "Ana";
                Velkas.Lobby.ProfileScreen.build(canvas.Transform, new Velkas.Lobby.ProfileViews(), _ => { });
                break;
            case "follows":
                DataLoader.player.online.nickname = "Ana";
                DataLoader.player.online.public_profile = 1;
                // Passed to build empty and read afterwards: the panel used below exists only once
                // build has filled it in.
                var page = new Velkas.Lobby.ProfileViews();
                Velkas.Lobby.ProfileScreen.build(canvas.Transform, page, _ => { });
                var lists = new RequestFollowPlayerLists();
                // Lucía is in both lists, Kenji only follows, Amara and Olek are only followed,
                // and Amara is inactive, so one picture covers the different relations.
                lists.followers.AddRange([new FollowPlayerData { id = "p1", nickname = "Lucía", active = true }, new FollowPlayerData { id = "p2", nickname = "Kenji", active = true }]);
                lists.following.AddRange([new FollowPlayerData { id = "p1", nickname = "Lucía", active = true }, new FollowPlayerData { id = "p3", nickname = "Amara", active = false },
                    new FollowPlayerData { id = "p4", nickname = "Olek", active = true }]);
                lists.setTypeCode(RequestFactory.PACKAGE_TYPE_FOLLOW_LISTS);
                page.panel!.refreshFollowLists(new DrelFollowListsDTO(lists));
                page.panel.navigationButtonTap(1);
                break;
            case "picture":
                DataLoader.player.online.nickname = "Ana";
                popups.open<IPopupProfilePicture>(PopupIndex.PROFILE_PICTURE, p => p.setup(null));
                break;
            case "conversations":
                if (popups.open<IPopUpOfflineChatPeers>(PopupIndex.OFFLINE_CHAT_PEERS, _ => { }) is PopUpOfflineChatPeers list)
                {
                    // Milliseconds, like the offsets below: 600_000 is ten minutes ago, 7_200_000
                    // two hours, 86_400_000 one day and 172_800_000 two days. Taking them from the
                    // current time keeps the ages the same on every run.
                    long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
                    list.setup(
                    [
                        new() { uid = "p1", nickname = "Lucía", preview_message = "¿Jugamos otra partida esta noche?", unreadTotal = 3, last_message_at = now - 600_000, last_message_sender_id = "p1" },
                        new() { uid = "p2", nickname = "Kenji", preview_message = "gg, that last call was brave", last_message_at = now - 7_200_000, last_message_sender_id = "me" },
                        new() { uid = "p3", nickname = "Amara", chat_request = true, last_message_at = now - 86_400_000, last_message_sender_id = "p3" },
                        new() { uid = "p4", nickname = "Olek", preview_message = "see you", unreadTotal = 150, last_message_at = now - 172_800_000, last_message_sender_id = "p4" },
                    ]);
                }
                break;
            case "voucher":
                VelkasApplication.instance.showReferralVoucherCodePopup("K7MPQ2");
                break;
            case "redeem":
                VelkasApplication.instance.showRedeemReferralVoucherCodePopup();
                break;
            case "waiting":
                WaitingRoomShot.open(canvas);
                break;
            case "waiting-emote":
                // The sprites are loaded before the room opens because WaitingRoomShot shows an
                // emote on its 30th update.
                Velkas.Match.View.SpriteSwap.loadEmotes();
                WaitingRoomShot.open(canvas, emoteAt: 1);
                break;
            case "picture-drop":
                DataLoader.player.online.nickname = "Ana";
                if (popups.open<IPopupProfilePicture>(PopupIndex.PROFILE_PICTURE, p => p.setup(null)) is PopupProfilePicture dropTarget)
                {
                    // no upload from a screenshot; the file arrives as a drop on the window would bring it
                    dropTarget.upload = _ => true;
                    canvas.GameObject.AddComponent(new DroppedPicture { popup = dropTarget });
                }
                break;
            case "clips":
                // the shipped clips stand in for the picture store
                PictureStore.BaseAddress = new Uri(Path.Combine(Velkas.Engine.IO.AppFiles.ResourceRoot, "Videos")).AbsoluteUri + "/";
                popups.showPlayVideoPopup(null);
                // The popup is looked up again after opening; if it or its component is missing,
                // no clip is started and the run goes on.
                popups.getCurrentPopup()?.GetComponent<PopUpPlayVideoClip>()?.OnVideoSlotClip(1);
                break;
            default:
                popups.showInfoPopup(UiText.get("generic.popup.system_info_title"), UiText.get("generic.popup.no_ads_available"), null, "generic.buttons.ok");
                break;
        }
    }
}


/// <summary>Server records for the room popups' pictures.</summary>
internal static class RoomShots
{
    /// <summary>
    /// The figures agree with each other: four of the five slot strings are filled, matching
    /// totalPlayers, and their second fields 5, 4, 5 and 3 add up to totalTableDice, 17. Change
    /// them together. The tags around one name show how the popup treats markup in player text.
    /// </summary>
    public static DrelFindAnyRoomDTO foundRoom()
    {
        var r = new RequestFindAnyRoom { roomID = 100_245, entryFee = 3, status = 2, mode = 52, totalPlayers = 4, totalSpectators = 1, wave = 3, decisions = 14, totalTableDice = 17 };
        r.slots = ["p1|5|0|0|0|0|ES|Lucía|0|0|0|0|3", "p2|4|0|0|0|0|AR|Pablo|0|0|0|0|1", "", "p4|5|0|0|0|0|MX|Marta|0|0|0|0|0", "p5|3|0|0|0|0|CL|<b>Hugo</b>|0|0|0|0|0"];
        return new DrelFindAnyRoomDTO(r);
    }

    /// <summary>
    /// The total must match the number of rows. The last field of each row is a Unix time in
    /// seconds, one hour apart from row to row.
    /// </summary>
    public static DrelSpectatorListDTO spectators()
    {
        var r = new RequestVelkasSpectatorList { slot = 255, total = 3 };
        r.spectators = ["s1|ES|Carmen||1767225600", "s2|UY|Diego||1767229200", "s3|PE|Sofía||1767232800"];
        return new DrelSpectatorListDTO(r);
    }

    /// <summary>Answers the code pad's lookup a few frames after it opened, as the server would.</summary>
    public sealed class LookupAnswer : Component
    {
        private int frames;

        protected override void Update()
        {
            // Counts before comparing, so the answer is given exactly once, on the fifth update.
            if (++frames != 5) return;
            var r = new RequestVelkasBasicRoomInfo { id = 42, buyin = 1, status = 1, mode = 32, total_players = 2, facebook_ids = "a,b", empty = false };
            Popups.ui.refreshJoinRoomPopup(new DrelVelkasBasicRoomInfoDTO(r, "me"));
        }
    }
}

/// <summary>The waiting room of a table with three players, the second of them talking.</summary>
internal sealed class WaitingRoomShot : Component
{
    private Velkas.Lobby.MatchmakingView? view;
    /// <summary>
    /// Keeps its state between frames, so the brightness follows from the peaks heard before as
    /// well as the newest one.
    /// </summary>
    private readonly Velkas.Voice.MicGlowing glow = new();

    /// <summary>The waiting room; with <paramref name="emoteAt"/>, that server seat sends an emote once the seats are laid out.</summary>
    public static void open(Canvas canvas, int emoteAt = -1)
    {
        var view = Velkas.Lobby.MatchmakingView.build(canvas.Transform, _ => { });
        var r = new RequestVelkasRoomInfo { mode = 52, buyin = 3, total_player_buyin = 3, playerSlot = 0 };
        string[] names = ["You", "Lucía", "Pablo"];
        for (int i = 0; i < 3; i++)
        {
            r.slots[i].enabled = true;
            // The first slot carries the local player's id, the same one passed to showSeat below,
            // so that the view can tell which seat is the player's own.
            r.slots[i].id = i == 0 ? DataLoader.player.platformID : "p" + i.ToString(CultureInfo.InvariantCulture);
            r.slots[i].nickname = names[i];
            r.slots[i].country_code = i == 1 ? "ES" : "AR";
        }
        var room = new DrelVelkasRoomInfoDTO(r);
        view.applyRoom(room, 4242);
        // Goes through all five local seats, the two unfilled ones included, and looks up the
        // server slot for each. The room is applied first, then its seats are drawn.
        for (byte i = 0; i < 5; i++) view.showSeat(i, room.slots[room.slotLocalToRemote(i)], DataLoader.player.platformID);
        view.room = () => room;
        canvas.GameObject.AddComponent(new WaitingRoomShot { view = view, emoteAt = emoteAt });
    }

    private int emoteAt = -1, frames;

    /// <summary>
    /// Feeds one voice peak per frame and passes the resulting brightness to the seat and its
    /// speaker mark. The peak swings between 0.15 and 0.95, one swell taking about 31 frames, or
    /// roughly half a second at 60 frames a second.
    /// </summary>
    protected override void Update()
    {
        // an emote, a second before the picture is taken
        if (++frames == 30 && emoteAt >= 0) view?.showEmote((byte)emoteAt, 2);
        // a voice whose loudness swells like syllables, at the second seat
        float peak = 0.55f + 0.4f * MathF.Sin(Time.FrameCount * 0.2f);
        glow.hear(true, peak);
        // A step may yield no value, which is shown as zero brightness.
        float b = glow.step(Time.DeltaTime) ?? 0f;
        view?.showVoice(1, true, b);
        view?.speakerOf(1)?.fill(b);
    }
}

/// <summary>A picture file made on the spot and dropped on the picture popup after a few frames.</summary>
internal sealed class DroppedPicture : Component
{
    public PopupProfilePicture? popup;
    private int frames;

    protected override void Update()
    {
        // The count goes up even without a popup, so the drop is tried once, on the tenth update,
        // and not repeated.
        if (++frames != 10 || popup is null) return;
        // A fixed name, overwritten by each run, so pictures don't pile up in the temporary
        // folder.
        var file = Path.Combine(Path.GetTempPath(), "velkas-uishot-dropped.png");
        // a die face on felt: white with five pips, wider than high so the crop shows
        using (var bitmap = new SkiaSharp.SKBitmap(960, 640))
        {
            // Closed before the bitmap is encoded, so that all drawing has reached the pixels.
            using (var g = new SkiaSharp.SKCanvas(bitmap))
            {
                g.Clear(SkiaSharp.SKColor.Parse("#14513F"));
                using var white = new SkiaSharp.SKPaint { Color = SkiaSharp.SKColor.Parse("#F4F1E8"), IsAntialias = true };
                using var red = new SkiaSharp.SKPaint { Color = SkiaSharp.SKColor.Parse("#B3261E"), IsAntialias = true };
                // Centred: 240 + 480 + 240 is the width of 960 and 80 + 480 + 80 the height of
                // 640. The outer pips sit 130 to each side of the middle one at 480, 320.
                g.DrawRoundRect(240, 80, 480, 480, 60, 60, white);
                foreach (var (x, y) in new[] { (480f, 320f), (350f, 190f), (610f, 450f), (350f, 450f), (610f, 190f) }) g.DrawCircle(x, y, 42, red);
            }
            using var png = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(file, png.ToArray());
        }
        // Called once the file is completely written and closed, since the popup is given only its
        // path.
        popup.UseDroppedFile(file);
    }
}
