using Velkas.Net;

namespace Velkas.Server.Tests;

/// <summary>Seats clients in one room the way the lobby does it, and starts the game by votes.</summary>
public static class TableSetup
{
    public static async Task<uint> CreateRoomAsync(TestClient creator, byte mode = 52, ushort buyin = 1, string friends = "")
    {
        await creator.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CREATE_ROOM, mode, buyin, 0u, friends));
        var created = await creator.WaitForAsync(RequestFactory.PACKAGE_TYPE_CREATE_ROOM);
        return Assert.IsType<DrelRoomCreatedDTO>(created.record).amount;
    }

    /// <summary>Enters the room with a seat wish and waits for the grant and the three joining records.</summary>
    public static async Task<byte> EnterAsync(TestClient c, uint roomId, byte wish)
    {
        await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM, roomId, wish));
        var granted = await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_GRANTED);
        byte seat = Assert.IsType<DrelVelkasRoomInfoDTO>(granted.record).playerSlot;
        await c.WaitForAsync(RequestFactory.PACKAGE_TYPE_TICKETS_WON_IN_GAME);
        return seat;
    }

    /// <summary>Every client votes; returns each one's state of the started game.</summary>
    public static async Task<DrelVelkasRoomInfoDTO[]> VoteAndStartAsync(IReadOnlyList<TestClient> clients)
    {
        foreach (var c in clients) await c.SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_FORCE_TO_START));
        var states = new DrelVelkasRoomInfoDTO[clients.Count];
        for (int i = 0; i < clients.Count; i++)
        {
            var started = await clients[i].WaitForAsync(RequestFactory.PACKAGE_TYPE_NEWGAME_STARTED);
            states[i] = Assert.IsType<DrelVelkasRoomInfoDTO>(started.record);
            await clients[i].SendAsync(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_CONFIRM_GAME_STARTED));
        }
        return states;
    }

    public static async Task<(List<TestClient> clients, uint room, byte[] seats)> SeatedAsync(TestServer t, params string[] ids)
    {
        var clients = new List<TestClient>();
        foreach (var id in ids) clients.Add(await t.identifiedAsync(id));
        uint room = await CreateRoomAsync(clients[0]);
        var seats = new byte[ids.Length];
        for (int i = 0; i < ids.Length; i++) seats[i] = await EnterAsync(clients[i], room, (byte)i);
        return (clients, room, seats);
    }
}
