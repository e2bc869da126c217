using Velkas.Net;
using Velkas.Rules;
using static Velkas.Rules.DieFace;

namespace Velkas.Net.Tests.VHost;

/// <summary>One package the client read back from the host: its type, its record and, for pings, its text.</summary>
internal sealed record Received(byte type, DrelServerPackageBaseDTO? record, string? text)
{
    public T As<T>() where T : DrelServerPackageBaseDTO => Assert.IsType<T>(record);
}

/// <summary>
/// Plays the client's side of a virtual host: packages built with the client's builders go in offset, as the
/// timer thread flushes them; answers come out through <see cref="VirtualHost.Read"/>, the client's parser
/// (offset removed) and the client's records.
/// </summary>
internal sealed class HostHarness
{
    public const byte TURNS = 2;
    public const byte AUCTION = 1;

    private readonly RequestProcessor clientParser = new(new RequestFactory());

    public VirtualHost host { get; }

    public VelkasTable table => host.table;

    public HostHarness(VirtualHost host) => this.host = host;

    /// <summary>A host for a table whose seats hold <paramref name="hands"/>; the construction's output is read and dropped.</summary>
    public static HostHarness Create(DieFace[][] hands, byte turn = 0, byte kind = TURNS, uint rules = 0, bool clockwise = true,
        Action<RequestVelkasRoomInfo>? edit = null)
    {
        var room = Room(turn, kind, clockwise, edit);
        var harness = new HostHarness(new VirtualHost(room, hands));
        foreach (uint bit in new[] { TableRules.PALIFICO, TableRules.REVERSE, TableRules.CALZA, TableRules.REROLL, TableRules.SKIP })
            if ((rules & bit) != 0) harness.host.setRule(bit);
        harness.ReadAll();
        return harness;
    }

    /// <summary>A room record as the offline set-up builds it.</summary>
    public static DrelVelkasRoomInfoDTO Room(byte turn = 0, byte kind = TURNS, bool clockwise = true, Action<RequestVelkasRoomInfo>? edit = null)
    {
        var r = new RequestVelkasRoomInfo
        {
            playerSlot = 0,
            currentTurn = turn,
            mode = (byte)(50 + kind),
            animation = 7,
            buyin = 3,
            wave = 0,
            direction = clockwise ? (byte)0 : (byte)1,
        };
        edit?.Invoke(r);
        r.decision_counter = (byte)r.decisions.Count;
        r.setTypeCode(RequestFactory.PACKAGE_TYPE_GET_ROOM_STATE);
        return new DrelVelkasRoomInfoDTO(r);
    }

    public static DieFace[] Hand(params DieFace[] faces)
    {
        var hand = new DieFace[5];
        Array.Fill(hand, INVALID);
        faces.CopyTo(hand, 0);
        return hand;
    }

    public static DieFace[][] Hands(params DieFace[][] seats)
    {
        var all = new DieFace[5][];
        for (int i = 0; i < 5; i++) all[i] = i < seats.Length ? seats[i] : Hand();
        return all;
    }

    /// <summary>Flushes bytes as the client's timer thread does: with the wire offset.</summary>
    public void SendRaw(params byte[][] packages)
    {
        var block = packages.SelectMany(p => p).ToArray();
        PackageFormatter.addWireOffset(block);
        host.processPackageFromClient(block);
    }

    public List<Received> Send(params byte[][] packages)
    {
        SendRaw(packages);
        return ReadAll();
    }

    public List<Received> Bid(byte seat, byte amount, DieFace face) =>
        Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, amount, Dice.dieFaceToNum(face), seat, (byte)0));

    public List<Received> Challenge(byte seat, bool calza = false) =>
        Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_PLAYER_MADE_DECISION, (byte)0, (byte)8, seat, calza ? (byte)1 : (byte)0));

    public List<Received> Skip(byte seat) => Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SKIP_TURN, seat));

    public List<Received> Reroll(byte seat) => Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_REROLL_INGAME_DICE, seat));

    public List<Received> Direction(byte seat, byte value) => Send(PackageFormatter.make(RequestFactory.PACKAGE_TYPE_SET_DIRECTION, seat, value));

    /// <summary>Reads as the client's reader thread does, in small reads, and parses what came.</summary>
    public List<Received> ReadAll(int chunk = 7)
    {
        var result = new List<Received>();
        var buffer = new byte[chunk];
        int n;
        while ((n = host.Read(buffer, 0, chunk)) > 0)
        {
            ReadOnlySpan<byte> bytes = buffer.AsSpan(0, n);
            while (clientParser.TryParse(ref bytes, PackageFormatter.BYTES_SHIFTED))
            {
                var req = clientParser.req!;
                string? text = req is RequestString s ? s.utfString : null;
                result.Add(new Received(req.getTypeCode(), DrelRecordFactory.create(req, "me"), text));
            }
        }
        Assert.Equal(0L, clientParser.invalidChecksums);
        return result;
    }

    public static byte[] Types(IEnumerable<Received> packages) => packages.Select(p => p.type).ToArray();

    /// <summary>The one PLAYER_DECISION_REJECTED of an answer that holds nothing else.</summary>
    public static DrelDecisionRejectedDTO Rejection(List<Received> answer)
    {
        Assert.Equal([RequestFactory.PACKAGE_TYPE_PLAYER_DECISION_REJECTED], Types(answer));
        return answer[0].As<DrelDecisionRejectedDTO>();
    }
}
