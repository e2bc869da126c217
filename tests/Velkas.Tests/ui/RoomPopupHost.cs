/*
 * Prepares the ground for tests of the room popups by replacing the static links to server and
 * account with recorders, and by giving the player known join settings and plenty of coins.
 * Derived tests show a popup, find its parts with labelOf and buttonOf, and compare what ends up
 * in sent. The reply builders make the server's answers from short texts and numbers. Finish
 * restores the links and sets the player's values to zero.
 */
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.UI;
using Velkas.Net;
using Velkas.UI;

namespace Velkas.Tests.UI;

/// <summary>
/// The interface host with the room popups' link to the server recorded: every package they queue, the friends
/// notices they ask for, and the player's online coins and join settings set by the test.
/// </summary>
public abstract class RoomPopupHost : UiHost
{
    protected readonly List<byte[]> sent = [];
    protected int friendNotices;
    protected bool socialAccount;

    /// <summary>
    /// Read before the base constructor runs, so these are the links as they stood before the test.
    /// </summary>
    private readonly Func<byte[], bool> previousSend = RoomPopupLink.send;
    private readonly Action previousNotify = RoomPopupLink.notifyFriendsOfNewTable;
    private readonly Func<bool> previousSocial = RoomPopupLink.isSocialAccount;
    private readonly Func<string> previousPlayerId = UiPlatform.playerId;

    protected RoomPopupHost()
    {
        RoomPopupLink.send = p =>
        {
            sent.Add(p);
            // Reports success, so the popups carry on as if the package had been queued.
            return true;
        };
        RoomPopupLink.notifyFriendsOfNewTable = () => friendNotices++;
        // Reads the field at each call, so a test may switch the account type after construction.
        RoomPopupLink.isSocialAccount = () => socialAccount;
        UiPlatform.playerId = () => "me";
        var player = DataLoader.player;
        (player.join_code, player.join_rules, player.join_dice) = (0, 0, 0);
        // Enough for the ordinary prices; a test about missing coins lowers it before opening its
        // popup.
        player.online.coins = 1_000_000;
        App.table_from_notification = 0;
    }

    protected override void Finish()
    {
        RoomPopupLink.send = previousSend;
        RoomPopupLink.notifyFriendsOfNewTable = previousNotify;
        RoomPopupLink.isSocialAccount = previousSocial;
        UiPlatform.playerId = previousPlayerId;
        var player = DataLoader.player;
        (player.join_code, player.join_rules, player.join_dice) = (0, 0, 0);
        player.online.coins = 0;
    }

    protected static byte typeOf(byte[] package) => package[4];

    /// <summary>
    /// Throws when no popup is open, the path is wrong or the object has no label, so a wrong name
    /// fails with that name in the message.
    /// </summary>
    protected Label labelOf(string path) =>
        popup?.Transform.Find("Edge/Card/" + path)?.GameObject.GetComponent<Label>() ?? throw new InvalidOperationException("no label " + path);

    protected Button buttonOf(string name) =>
        popup?.Transform.Find("Edge/Card/" + name)?.GameObject.GetComponent<Button>() ?? throw new InvalidOperationException("no button " + name);

    /// <summary>A find-room reply; each seat is "id|nickname|country|win streak", empty for a free seat.</summary>
    protected static DrelFindAnyRoomDTO foundRoom(uint id, ushort fee, byte status, byte mode, params string[] seats)
    {
        var r = new RequestFindAnyRoom { roomID = id, entryFee = fee, status = status, mode = mode, wave = 3, decisions = 14, totalTableDice = 17 };
        // Seats beyond the reply's slots are ignored, and an empty text leaves its slot untouched
        // while later seats keep their index.
        for (var i = 0; i < seats.Length && i < r.slots.Length; i++)
        {
            if (seats[i].Length == 0) continue;
            var p = seats[i].Split('|');
            // The record has thirteen fields: id first, country seventh, nickname eighth and win
            // streak last. Country and nickname therefore change order against the short text.
            r.slots[i] = $"{p[0]}|5|0|0|0|0|{p[2]}|{p[1]}|0|0|0|0|{p[3]}";
            r.totalPlayers++;
        }
        return new DrelFindAnyRoomDTO(r);
    }

    protected static DrelFindAnyRoomDTO noRoom() => new(new RequestFindAnyRoom());

    /// <summary>The answer to a code lookup.</summary>
    protected static DrelVelkasBasicRoomInfoDTO lookedUp(byte players, byte status = 1, byte mode = 52, ushort buyin = 1, uint id = 42) =>
        new(new RequestVelkasBasicRoomInfo
        {
            empty = false, id = id, buyin = buyin, status = status, mode = mode, total_players = players,
            facebook_ids = string.Join(",", Enumerable.Range(0, players).Select(i => "p" + i)),
        }, "me");
}
