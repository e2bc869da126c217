using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Lobby;
using Velkas.Net;
using Velkas.Rules;
using Velkas.Tests.Net;
using SentPackage = Velkas.Tests.Net.ClientPackage;
using Velkas.UI;

namespace Velkas.Tests.Lobby;

/// <summary>The program at the table map of a loopback game server that the tests script: the rooms it hands out.</summary>
public abstract class SittingDownHarness : OnlineLobbyHarness
{
    private readonly float previousJoinTimeout = CreateGameRoom.timeoutSeconds;
    private readonly float previousLeaveTimeout = LeaveCurrentGameRoom.timeoutSeconds;

    protected SittingDownHarness()
    {
        CreateGameRoom.timeoutSeconds = 1.5f;
        LeaveCurrentGameRoom.timeoutSeconds = 1.5f;
    }

    protected override void Finish()
    {
        CreateGameRoom.timeoutSeconds = previousJoinTimeout;
        LeaveCurrentGameRoom.timeoutSeconds = previousLeaveTimeout;
        base.Finish();
    }

    protected string me => DataLoader.player.platformID;

    /// <summary>Through the checklist to the table map, with these balances, resting on the basic table's page.</summary>
    protected void reachMap(double coins = 4200, double diamonds = 7)
    {
        goOnline();
        Assert.True(identifiedWithin(10), tail());
        sendBalancesAndNoPendingRoom(coins, diamonds);
        Assert.True(live(() => shown("OnlineMenu") && QvScroller.instance is { } s && !s.isMoving() && !App.isPopupOpen(), 10), "no table map:\n" + tail());
    }

    private protected SentPackage? waitFor(byte type, float seconds = 5)
    {
        SentPackage? found = null;
        live(() => (found = game.all.LastOrDefault(p => p.type == type)) is not null, seconds);
        return found;
    }

    private protected int count(byte type) => game.all.Count(p => p.type == type);

    /// <summary>A seat of a room state: a player with dice and a nickname.</summary>
    protected static RequestPlayerSlot player(string id, string nickname, string country = "ES", byte winStreak = 0) =>
        new() { enabled = true, id = id, nickname = nickname, country_code = country, total_dice = 5, winStreak = winStreak };

    /// <summary>A room state as the server sends it, with the player at <paramref name="seat"/> and the others given.</summary>
    protected byte[] roomState(byte type, byte seat, byte mode = 52, ushort buyin = 1, byte status = GameUtils.STATUS_WAITING_FOR_PLAYERS,
        bool isPublic = true, bool seated = true, params (byte seat, RequestPlayerSlot who)[] others)
    {
        var room = new RequestVelkasRoomInfo { playerSlot = seat, mode = mode, buyin = buyin, status = status, public_access = (byte)(isPublic ? 1 : 0) };
        if (seated) room.slots[seat] = player(me, "Me");
        foreach (var (s, who) in others) room.slots[s] = who;
        room.total_player_buyin = (byte)room.slots.Count(s => s.enabled);
        return PackageFormatter.make(type, room);
    }

    /// <summary>The own seat's three records that complete a join.</summary>
    protected static byte[][] joinRecords(byte seat) =>
    [
        PackageFormatter.make(RequestFactory.PACKAGE_TYPE_GET_WILD_DICE, seat, (byte)50, (ushort)0x7FFF),
        PackageFormatter.make(RequestFactory.PACKAGE_TYPE_WILD_DICE_HOLD_COUNTERS, seat, (ushort)0),
        PackageFormatter.make(RequestFactory.PACKAGE_TYPE_TICKETS_WON_IN_GAME, seat, (ushort)0),
    ];

    /// <summary>Answers the create request with the room id and, once the client asks to enter, seats it.</summary>
    protected void seat(uint roomId, byte seat = 0, byte mode = 52, ushort buyin = 1, bool isPublic = true,
        params (byte seat, RequestPlayerSlot who)[] others)
    {
        Assert.NotNull(waitFor(RequestFactory.PACKAGE_TYPE_CREATE_ROOM));
        game.Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CREATE_ROOM, roomId));
        var enter = waitFor(RequestFactory.PACKAGE_TYPE_ENTER_ROOM);
        Assert.NotNull(enter);
        Assert.Equal(roomId, enter.uintValue);
        game.Send([roomState(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED, seat, mode, buyin, isPublic: isPublic, others: others), .. joinRecords(seat)]);
    }

    protected bool inWaitingRoom(float seconds = 5) => live(() => shown("WaitingRoom") && !shown("OnlineMenu"), seconds);

    protected bool backAtMap(float seconds = 5) => live(() => shown("OnlineMenu") && !shown("WaitingRoom"), seconds);

    /// <summary>The title and text of the open info or confirm popup.</summary>
    protected (string title, string text) popupTexts()
    {
        var popup = App.getCurrentPopup();
        if (popup?.GetComponent<Velkas.UI.PopUpInfo>() is { } info) return (info.information_title?.Text ?? "", info.information_description?.Text ?? "");
        if (popup?.GetComponent<Velkas.UI.PopUpConfirm>() is { } confirm) return (confirm.confirm_title?.Text ?? "", confirm.confirm_description?.Text ?? "");
        return ("", "");
    }
}
