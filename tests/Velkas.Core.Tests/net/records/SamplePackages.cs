/*
 * Builds framed server packages for tests from a package code and a seed, and parses them back.
 * For asks RequestFactory for the parser of the code, picks a payload builder by the parser's
 * type, and frames the bytes with the parser's own size type. The builders write fields in wire
 * order, so a change to a parser's layout needs the same change here. Field values mostly grow
 * with the seed, while counts and flags that shape the layout stay fixed.
 */
using Velkas.Net;
using Velkas.Net.Tests;

namespace Velkas.Core.Tests.Net.Records;

/// <summary>
/// Well-formed server packages for every parser of the server's table. Two seeds give two packages of the
/// same layout whose every field differs.
/// </summary>
internal static class SamplePackages
{
    /// <summary>
    /// Throws when the factory has no parser for the code. The leading byte reaches just the
    /// byte-and-string, byte-array and fixed-size payloads; the other builders ignore it.
    /// </summary>
    public static byte[] For(byte code, int seed, byte? leadingByte = null)
    {
        var parser = new RequestFactory().getParser(code) ?? throw new ArgumentException("no parser for " + code);
        var kind = parser.getSizeType();
        // The first matching arm wins, so the parser types come before the general fixed-size arm,
        // and whatever is left gets an empty payload.
        byte[] payload = parser switch
        {
            RequestVelkasRoomInfo => RoomState(seed),
            RequestVelkasBasicRoomInfo => BasicRoom(seed),
            RequestLeaderboard => Leaderboard(seed),
            RequestFollowPlayerLists => FollowLists(seed),
            RequestPublicPlayerProfile => PublicProfile(seed),
            RequestVelkasSpectatorList => SpectatorList(seed),
            RequestFindAnyRoom => FindRoom(seed),
            RequestString => Text(seed),
            RequestByteAndString => [Lead(seed, leadingByte), .. Text(seed)],
            RequestShortAndString => [(byte)seed, (byte)(seed + 1), .. Text(seed)],
            RequestUintAndString => [0, 0, (byte)seed, (byte)(seed + 1), .. Text(seed)],
            RequestUintUintAndString => [0, 0, 0, (byte)seed, 0, 0, 1, (byte)seed, .. Text(seed)],
            RequestDoubleAndString => [.. BitConverter.GetBytes(seed * 1.5), .. Text(seed)],
            RequestByteArray => [Lead(seed, leadingByte), (byte)(seed * 3), (byte)(seed * 5), (byte)seed],
            _ when kind == RequestSizeType.FIXEDSIZE => Fixed((int)parser.getTargetSize(), seed, leadingByte),
            _ => [],
        };
        return PackageFormatter.frame(code, kind, payload);
    }

    /// <summary>Parses a package with the given table, as the client's reader does.</summary>
    public static IRequest Parse(RequestFactory factory, byte[] package) => Wire.ParseOne(factory, package);

    private static byte Lead(int seed, byte? leadingByte) => leadingByte ?? (byte)(seed + 1);

    private static byte[] Fixed(int size, int seed, byte? leadingByte)
    {
        var payload = new byte[size];
        // Neighbouring seeds differ by 7 at each index, so two samples do not share a byte there:
        // seed 2 starts 15, 18, 21 and seed 3 starts 22, 25, 28.
        for (int i = 0; i < size; i++) payload[i] = (byte)(seed * 7 + i * 3 + 1);
        // The size check keeps a zero-length payload from being indexed.
        if (leadingByte is byte lead && size > 0) payload[0] = lead;
        return payload;
    }

    // digits only, so that the online-players count parses, and a valid one-field slot line
    private static byte[] Text(int seed) => System.Text.Encoding.UTF8.GetBytes((seed * 111).ToString());

    /// <summary>
    /// Fourteen fields split by bars; seed 2 gives 200|2|3|20|40|60|C2|nick2|1|4|5|6|7|2000.
    /// </summary>
    private static string RoomLine(int seed) =>
        $"{seed}00|{seed}|{seed + 1}|{seed * 10}|{seed * 20}|{seed * 30}|C{seed}|nick{seed}|1|{seed + 2}|{seed + 3}|{seed + 4}|{seed + 5}|{seed * 1000}";

    /// <summary>
    /// The remainders keep the own seat and the turn within 0 to 4 and the face index within 0 to
    /// 5. Two decisions follow their count: for seed 2 a bid of 3 THREE by seat 1, then a challenge
    /// by seat 2. Each seat is a flag, with a line after it when the flag is 1, so seats 0 and 2
    /// are taken.
    /// </summary>
    public static byte[] RoomState(int seed) => new Wire.Payload()
        .U8(seed % 5).U8((seed + 1) % 5).U8(2).U8(seed % 2 == 0 ? 52 : 31).U8(seed)
        .U16(seed * 3).U16(0x1234 + seed).U16(seed).U8(1).U8(seed + 1).U8(seed).U8(seed % 2)
        .U8(2).U8(seed + 1).U8(((seed % 6) << 3) | 1).U8(0).U8(2)
        .U8(1).Text(RoomLine(seed)).U8(0).U8(1).Text(RoomLine(seed + 1)).U8(0).U8(0)
        .ToArray();

    public static byte[] BasicRoom(int seed) => new Wire.Payload()
        .U32((uint)(100000 + seed)).U16(seed).U8(1).U8(52).U8(seed)
        .Text("room" + seed).Text($"{seed}1,{seed}2")
        .ToArray();

    /// <summary>
    /// The byte 2 is the number of entries, so it must change together with the entry rows below
    /// it.
    /// </summary>
    public static byte[] Leaderboard(int seed) => new Wire.Payload()
        .U32((uint)seed).U32((uint)(seed * 10)).U8(2)
        .Text("a" + seed).F64(seed).Code("ES").U32((uint)seed).Text("n" + seed)
        .Text("b" + seed).F64(seed * 2).Code("AR").U32((uint)seed * 2).Text("m" + seed)
        .ToArray();

    public static byte[] FollowLists(int seed) => new Wire.Payload()
        .U8(0).U8(1).Text("f" + seed).F64(seed).U8(1).Code("CL").U32((uint)seed).Text("fn" + seed)
        .U8(1).U8(1).Text("g" + seed).F64(seed * 3).U8(0).Code("PE").U32((uint)seed * 3).Text("gn" + seed)
        .ToArray();

    public static byte[] PublicProfile(int seed)
    {
        var p = new Wire.Payload().U8(seed % 2).Text("id" + seed).F64(seed * 2.5).Code("UY");
        // Eleven consecutive values, 200 to 210 for seed 2, so that two swapped fields would show
        // up.
        for (int i = 0; i < 11; i++) p.U32((uint)(seed * 100 + i));
        return p.Code("es").U8(0).U8(0).Text("os" + seed).Text("nick" + seed).U32((uint)seed * 7).ToArray();
    }

    public static byte[] SpectatorList(int seed) => new Wire.Payload()
        .U8(5 + seed % 3).U16(2)
        .U8(1).Text($"{seed}7|BO|watcher{seed}|0|{seed * 100}").U8(0)
        .ToArray();

    /// <summary>
    /// The room line is cut to its first 13 fields, dropping the last one. Four zero flags then
    /// fill up the five seats.
    /// </summary>
    public static byte[] FindRoom(int seed) => new Wire.Payload()
        .U32((uint)(200000 + seed)).U16(seed).U8(2).U8(52).U8(seed).U8(seed + 1).U8(seed + 2).U8(seed * 2).U8(seed)
        .U16(seed * 4)
        .U8(1).Text(string.Join('|', RoomLine(seed).Split('|')[..13])).U8(0).U8(0).U8(0).U8(0)
        .ToArray();
}
