/*
 * Plays one long scenario in which two game clients, ana and bo, act through UI components against
 * a server started by the test. The constructor points the data folder at a new temporary
 * directory and clears the static social lists; Dispose clears them again and restores the
 * setting. Once both players are seated, the emote panel, the chats, the seat box and the player
 * card send their packages through those players' clients. Results come back as records awaited on
 * RealPlayer, as chat lines that are polled while the host steps frames, and as toasts. The steps
 * build on one another, so their order matters.
 */
using Velkas.App;
using Velkas.Engine.Backends;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Match.Flow;
using Velkas.Match.View;
using Velkas.Net;
using Velkas.Store;
using Velkas.UI;
using static Velkas.Net.RequestFactory;

namespace Velkas.Server.Tests;

/// <summary>
/// The game's own social pieces over the game's own client against a real server: the emote panel, the table chat,
/// a seat's box, the player card and the friend-online toasts.
/// </summary>
[Collection(RealClientCollection.NAME)]
public sealed class SocialClientTests : IDisposable
{
    /// <summary>
    /// The GUID gives each run a folder of its own, so files saved by one run can't be read by
    /// another.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "velkas-social-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read in a field initializer, which runs before the constructor body overwrites the variable.
    /// Null means it was unset, and writing null back in Dispose removes it again.
    /// </summary>
    private readonly string? previousDataFolder = Environment.GetEnvironmentVariable("VELKAS_DATA_DIR");
    private readonly HeadlessHost host;

    public SocialClientTests()
    {
        Directory.CreateDirectory(dataFolder);
        Environment.SetEnvironmentVariable("VELKAS_DATA_DIR", dataFolder);
        // Here and in Dispose the reset follows the change of the variable. Keep that order: a
        // folder remembered from before the change would be the wrong one.
        Velkas.Engine.IO.AppFiles.Reset();
        host = new HeadlessHost();
        // These lists are static, so entries left by another test in the same process would still
        // count as muted, blocked, followed or liked here.
        DataLoader.mute.Clear();
        DataLoader.blocked.Clear();
        DataLoader.following.Clear();
        DataLoader.likes.Clear();
        EmotesPanel.chat_disclaimer = false;
        PopUpChat.typing_message = "";
    }

    public void Dispose()
    {
        host.Dispose();
        DataLoader.mute.Clear();
        DataLoader.blocked.Clear();
        DataLoader.following.Clear();
        DataLoader.likes.Clear();
        Environment.SetEnvironmentVariable("VELKAS_DATA_DIR", previousDataFolder);
        Velkas.Engine.IO.AppFiles.Reset();
        // An IOException, such as one from a file still held open, is swallowed: the folder then
        // stays behind in the temp directory, but the test's result does not change.
        try { Directory.Delete(dataFolder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Writes the player straight into the store, with coins and a credential that lasts one day.
    /// The store receives only the token's digest; the plain token is returned because the client
    /// has to present it, and bo needs it a second time to reconnect.
    /// </summary>
    private static string addPlayer(TestServer t, string id)
    {
        string token = Credentials.NewToken();
        var now = DateTime.UtcNow;
        t.store.CreatePlayer(id, "device-" + id, id, now);
        t.store.AddCoins(id, TestServer.START_COINS);
        t.store.SetCredential(id, Credentials.Digest(token), now.AddDays(1));
        return token;
    }

    /// <summary>
    /// Asks for the seat, waits for the grant and writes the granted record into the session by
    /// hand. The chats read session.currentRoom, so a player has to go through here before
    /// chatting.
    /// </summary>
    private static async Task<DrelVelkasRoomInfoDTO> enter(RealPlayer p, uint room, byte seat)
    {
        p.client.addToWriteBuffer(ClientPackages.ENTER_ROOM(room, seat), true);
        var granted = await p.NextAsync<DrelVelkasRoomInfoDTO>(r => r.type == PACKAGE_TYPE_ENTER_ROOM_GRANTED);
        p.session.currentRoom = granted;
        p.session.roomId = room;
        return granted;
    }

    /// <summary>A chat over a player's client, built as the popup's template builds it.</summary>
    private static PopUpChat chatOf(RealPlayer p)
    {
        var go = new GameObject("chat " + p.id);
        var content = new GameObject("content", go.Transform).AddComponent<RectTransform>();
        var field = new GameObject("field", go.Transform).AddComponent(new InputField());
        var chat = go.AddComponent(new PopUpChat { scrollerContent = content, inputField = field });
        // The client and the room are passed as delegates, so the chat sees the session's room as
        // it is at the moment of asking, not as it was when the chat was built.
        chat.client = () => p.client;
        chat.room = () => p.session.currentRoom;
        chat.setup(null, null);
        return chat;
    }

    private static void say(PopUpChat chat, string text)
    {
        chat.inputField!.Text = text;
        chat.sendText();
    }

    /// <summary>
    /// Steps host frames until the condition holds, or returns false after 15 seconds so that the
    /// caller's assertion fails. The condition is tested before the first step, so one that already
    /// holds costs no frame. The short sleep leaves time for other threads between frames.
    /// </summary>
    private bool frames(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            host.Step();
            Thread.Sleep(5);
        }
        return true;
    }

    private static IEnumerable<string> lines(PopUpChat chat) => chat.messages.Select(m => m.playerMessage!.Text);

    /// <summary>
    /// Collects nicknames where the game would show toasts. Both the callback and the test's
    /// polling lock the list, since they may run on different threads.
    /// </summary>
    private sealed class Toasts : IDrelFriendOnlineToasts
    {
        public readonly List<string> nicknames = [];

        public void showFriendOnline(string playerID, string nickname)
        {
            lock (nicknames) nicknames.Add(nickname);
        }
    }

    [Fact]
    public async Task Two_players_at_a_table_react_chat_look_each_other_up_follow_hear_of_each_other_and_block()
    {
        await using var t = await TestServer.StartAsync();
        int port = t.endPoint.Port;
        var ana = new RealPlayer("ana", addPlayer(t, "ana"));
        var boToken = addPlayer(t, "bo");
        var bo = new RealPlayer("bo", boToken);
        var toasts = new Toasts();
        // Set before Connect, so that no notice can arrive while there is no holder for it.
        ana.client.onlineFriendNotificationHolder = toasts;
        try
        {
            ana.Connect(port);
            bo.Connect(port);
            await ana.WaitIdentifiedAsync();
            await bo.WaitIdentifiedAsync();
            ana.client.addToWriteBuffer(PackageFormatter.make(PACKAGE_TYPE_CREATE_ROOM, (byte)52, (ushort)1, 0u, ""), true);
            uint room = (await ana.NextAsync<DrelRoomCreatedDTO>()).amount;
            var anaRoom = await enter(ana, room, 0);
            var boRoom = await enter(bo, room, 1);
            byte anaSeat = anaRoom.playerSlot, boSeat = boRoom.playerSlot;
            // ana's record learns of bo's seat when he sits down
            await ana.NextAsync<DrelPlayerEnterDTO>(e => e.type == PACKAGE_TYPE_PLAYER_ENTER_ROOM && e.slot == boSeat);
            // The record was granted to ana while bo's seat was still empty, so the test fills the
            // seat in by hand. The box opened at that seat later reads this same object.
            anaRoom.slots[boSeat].id = "bo";
            anaRoom.slots[boSeat].nickname = "nick bo";
            anaRoom.slots[boSeat].enabled = true;

            // an emote from the panel reaches both tables from the server's echo
            var panel = new GameObject("panel").AddComponent(new EmotesPanel { client = new DrelTableClient(ana.client) });
            panel.broadcastEmote(4);
            // Sent right after the first emote and expected not to get through: both players
            // receive icon 4, and bo's snapshot holds no icon 5.
            panel.broadcastEmote(5);
            foreach (var p in new[] { ana, bo })
            {
                var emote = await p.NextAsync<DrelEmoticonDTO>();
                Assert.Equal((anaSeat, (byte)4), (emote.slot, emote.icon));
            }
            Assert.DoesNotContain(bo.snapshot(), r => r is DrelEmoticonDTO { icon: 5 });

            // a chat line shows once in both chats, the sender's own from the echo
            var anaChat = chatOf(ana);
            var boChat = chatOf(bo);
            say(anaChat, "good luck");
            Assert.True(frames(() => lines(boChat).Contains("good luck") && lines(anaChat).Contains("good luck")));
            say(boChat, "thanks");
            Assert.True(frames(() => lines(anaChat).Contains("thanks") && lines(boChat).Contains("thanks")));
            // The waits above would also pass if a line were shown twice. Comparing the whole
            // lists proves that each line came once and in order.
            Assert.Equal(["good luck", "thanks"], lines(anaChat));
            Assert.Equal(["good luck", "thanks"], lines(boChat));
            Assert.Equal("nick bo", anaChat.messages[1].playerName!.Text);

            // ana opens bo's box at his seat, asks for his card, likes and follows him from it
            var box = new GameObject("box").AddComponent(new PlayerPersonality
            {
                slot = anaRoom.slotRemoteToLocal(boSeat), room = () => anaRoom, send = pkg => ana.client.addToWriteBuffer(pkg, true),
                showStatus = _ => { }, text = k => k,
            });
            // The box was given a local slot, converted from bo's server seat. The id in the
            // profile that comes back shows that the conversion hit the right player.
            box.initialise();
            box.onInfo();
            var profile = await ana.NextAsync<DrelPublicPlayerProfileDTO>();
            Assert.Equal("bo", profile.id);
            var card = new GameObject("card").AddComponent(new PopupPlayerInfo
            {
                send = pkg => ana.client.addToWriteBuffer(pkg, true), ownId = () => "ana",
            });
            card.setup(profile);
            card.onLike();
            card.onFollow();
            // The like was sent before the follow on the same connection, so once the follow is
            // answered, the profile requested next can be expected to count both.
            Assert.Equal("bo", (await ana.NextAsync<DrelFollowPlayerDTO>()).player_id);
            box.onInfo();
            var again = await ana.NextAsync<DrelPublicPlayerProfileDTO>();
            Assert.Equal((1u, 1u), (again.likes, again.total_followers));

            // bo comes back on a new connection: ana's client places a toast for him
            bo.Dispose();
            bo = new RealPlayer("bo", boToken);
            bo.Connect(port);
            await bo.WaitIdentifiedAsync();
            // Polls without stepping the host, so the toast has to come from the client's own
            // handling of the notice and not from a frame.
            Assert.True(SpinWait.SpinUntil(() =>
            {
                lock (toasts.nicknames) return toasts.nicknames.Contains("nick bo");
            }, TimeSpan.FromSeconds(15)), "no friend-online toast for bo");

            // ana blocks bo from his card: his lines stop reaching her, hers still reach him
            card.onBlock();
            await ana.NextAsync<DrelPlayerEnterDTO>(r => r.type == PACKAGE_TYPE_MUTE_PLAYER);
            boRoom = await enter(bo, room, boSeat);
            // The earlier chat captured the disposed RealPlayer and would go on using its client,
            // so the new connection gets a chat of its own.
            boChat = chatOf(bo);
            say(boChat, "hello?");
            Assert.True(frames(() => lines(boChat).Contains("hello?")));
            // Said only after bo has seen his own "hello?" echoed. Had that line been relayed to
            // ana, it would have come before "bye", so its absence from her chat afterwards means
            // something.
            say(anaChat, "bye");
            Assert.True(frames(() => lines(anaChat).Contains("bye") && lines(boChat).Contains("bye")));
            Assert.DoesNotContain("hello?", lines(anaChat));
            Assert.True(t.store.FindPlayer("ana") is not null);
        }
        finally
        {
            ana.Dispose();
            bo.Dispose();
        }
    }
}
