namespace Velkas.Net;

/// <summary>The packages the online lobby sends, built in one place.</summary>
public static class LobbyRequests
{
    /// <summary>ENTER_ROOM (2): the room and the seat asked for.</summary>
    public static byte[] enterRoom(uint roomId, byte slot) =>
        PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM, roomId, slot);

    /// <summary>ENTER_ROOM_AS_SPECTATOR (161): the room, seat 0.</summary>
    public static byte[] enterRoomAsSpectator(uint roomId) =>
        PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ENTER_ROOM_AS_SPECTATOR, roomId, (byte)0);

    /// <summary>ROOM_AVAILABILITY (55): the players at the tables of one mode and buy-in.</summary>
    public static byte[] roomAvailability(byte mode, ushort buyin) =>
        PackageFormatter.make(RequestFactory.PACKAGE_TYPE_ROOM_AVAILABILITY, mode, buyin);

    /// <summary>SECONDS_LEFT_TO_WEEKEND_TABLE (109): no payload.</summary>
    public static byte[] secondsLeftToWeekendTable() =>
        PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SECONDS_LEFT_TO_WEEKEND_TABLE);

    /// <summary>PLAYER_EXTRA_PROFILE_DATA (99): one value of the profile by its index.</summary>
    public static byte[] extraProfileData(byte index, string value) =>
        PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_EXTRA_PROFILE_DATA, index, value ?? "");
}
