/*
 * Tests how RequestProcessor cuts a byte stream into packages. A package is the marker FF FD FD
 * FF, a type byte, a four-byte length if the size is dynamic, the payload, and a checksum; an
 * empty package ends at its type. Some tests feed execute byte by byte and look at each status,
 * others go through Parse or Wire.ParseAll and compare the packages delivered. Mix and MixExpected
 * are the shared stream and its result, used for split reads, the wire offset and corruption. A
 * processor keeps its position between calls, so tests build a new one unless they check just
 * that.
 */
using Velkas.Net;

namespace Velkas.Net.Tests;

public class RequestProcessorTests
{
    /// <summary>
    /// Type 17, length 2, "hi", then the checksum, which is the sum of type, length and payload
    /// bytes: 17 + 2 + 104 + 105 = 228 = 0xE4.
    /// </summary>
    private static readonly byte[] Ping = Wire.Hex("FF FD FD FF 11 00 00 00 02 68 69 00 E4");
    /// <summary>
    /// A fixed-size package has no length field: type 16, one payload byte 3, and the checksum 16 +
    /// 3 = 0x13 in two bytes.
    /// </summary>
    private static readonly byte[] SetTurn = Wire.Hex("FF FD FD FF 10 03 00 13");
    /// <summary>
    /// An empty package has neither length nor checksum, so type 11 is its last byte.
    /// </summary>
    private static readonly byte[] LeaveRoomSuccess = Wire.Hex("FF FD FD FF 0B");

    /// <summary>
    /// Copies the values into a string at once, because the parser object is used again for later
    /// packages of its layout.
    /// </summary>
    private static string Describe(IRequest req) => req switch
    {
        RequestString s => "text:" + s.utfString,
        Request1Byte b => "byte:" + b.byteValue,
        Request4ByteAndShort d => $"decision:{d.byteValue},{d.byteValue2},{d.byteValue3},{d.byteValue4},{d.shortValue}",
        RequestVelkasRoomInfo r => $"room:{r.playerSlot},{r.decisions.Count},{string.Join("/", r.slots.Select(s => s.enabled ? s.nickname : "-"))}",
        _ => req.GetType().Name,
    };

    private static List<(byte type, string value)> Parse(IRequestFactory factory, ReadOnlySpan<byte> bytes) =>
        Wire.ParseAll(new RequestProcessor(factory), bytes, Describe);

    private static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>A realistic run of packages: pings, turns, decisions, a room state and an empty package.</summary>
    private static byte[] Mix() => Concat(
        Ping,
        SetTurn,
        Wire.Frame(14, RequestSizeType.FIXEDSIZE, 3, 5, 2, 0, 0, 7),
        LeaveRoomSuccess,
        Wire.Frame(7, RequestSizeType.DYNAMIC, CompositeTests.RoomStatePayload()),
        Wire.Frame(17, RequestSizeType.DYNAMIC, "second"u8.ToArray()),
        Wire.Frame(16, RequestSizeType.FIXEDSIZE, 1));

    /// <summary>
    /// One entry for each package of Mix, in the same order; the corruption test matches them by
    /// index, so both must change together.
    /// </summary>
    private static readonly (byte, string)[] MixExpected =
    [
        (17, "text:hi"), (16, "byte:3"), (14, "decision:3,5,2,0,7"), (11, "RequestBase"),
        (7, "room:2,2,Ana/-/Bo/-/-"), (17, "text:second"), (16, "byte:1"),
    ];

    [Fact]
    public void Empty_package_is_ready_on_its_type_byte()
    {
        var processor = new RequestProcessor(new RequestFactory());
        foreach (byte b in LeaveRoomSuccess[..4])
            Assert.Equal(RequestProcessor.Status.READING, processor.execute(b));
        Assert.Equal(RequestProcessor.Status.READY, processor.execute(LeaveRoomSuccess[4]));
        Assert.Equal(11, processor.getRequestType());
    }

    [Fact]
    public void Ready_comes_exactly_once_on_the_last_byte()
    {
        var processor = new RequestProcessor(new RequestFactory());
        // Each call to execute moves the processor on, so ToList runs the sequence once and the
        // checks below work on the stored statuses.
        var statuses = Ping.Select(processor.execute).ToList();
        Assert.Equal(RequestProcessor.Status.READY, statuses[^1]);
        Assert.Single(statuses, s => s == RequestProcessor.Status.READY);
        Assert.IsType<RequestString>(processor.req);
    }

    /// <summary>
    /// Counts calls instead of keeping data, which shows what the processor does to a dynamic
    /// parser.
    /// </summary>
    private sealed class CountingRequest() : RequestBase(RequestSizeType.DYNAMIC, 0)
    {
        public int populated, sealedCount;
        public override void populate(byte b) => populated++;
        public override void seal() => sealedCount++;
    }

    /// <summary>
    /// Knows type 17 alone and returns the object untouched, so its counts survive the lookup.
    /// </summary>
    private sealed class SingleFactory(IRequest req) : IRequestFactory
    {
        public IRequest? pointToRequestObject(byte type) => type == 17 ? req : null;
    }

    [Fact]
    public void Dynamic_package_of_length_zero_is_eleven_bytes_and_sealed_without_payload()
    {
        var req = new CountingRequest();
        var package = Wire.Frame(17, RequestSizeType.DYNAMIC);
        // Four marker bytes, one type byte, four length bytes and two checksum bytes.
        Assert.Equal(11, package.Length);
        Assert.Single(Parse(new SingleFactory(req), package));
        // seal has to run even when no payload byte arrives, since a parser may finish its fields
        // there.
        Assert.Equal((0, 1), (req.populated, req.sealedCount));
    }

    [Fact]
    public void Packages_back_to_back_are_each_delivered() =>
        Assert.Equal(MixExpected, Parse(new RequestFactory(), Mix()));

    [Fact]
    public void Splitting_the_stream_at_any_byte_gives_the_same_packages()
    {
        var stream = Mix();
        // Both ends are included, so an empty read before or after the whole stream is covered
        // too. The other cuts fall inside markers, lengths, payloads and checksums, where the
        // processor must resume from its own state.
        for (int cut = 0; cut <= stream.Length; cut++)
        {
            var processor = new RequestProcessor(new RequestFactory());
            var got = Wire.ParseAll(processor, stream.AsSpan(0, cut), Describe);
            got.AddRange(Wire.ParseAll(processor, stream.AsSpan(cut), Describe));
            Assert.Equal(MixExpected, got);
        }
    }

    [Fact]
    public void Feeding_one_byte_per_read_gives_the_same_packages()
    {
        var stream = Mix();
        var processor = new RequestProcessor(new RequestFactory());
        var got = new List<(byte, string)>();
        for (int i = 0; i < stream.Length; i++)
            got.AddRange(Wire.ParseAll(processor, stream.AsSpan(i, 1), Describe));
        Assert.Equal(MixExpected, got);
    }

    [Fact]
    public void Wire_offset_is_removed_while_parsing()
    {
        var sent = Mix();
        // Shifts the bytes in place. Mix returns a new array, so the shared package constants are
        // not touched.
        PackageFormatter.addWireOffset(sent);
        var processor = new RequestProcessor(new RequestFactory());
        ReadOnlySpan<byte> bytes = sent;
        var got = new List<(byte, string)>();
        // TryParse moves bytes past what it has read and returns true at each finished package.
        // Describe has to run before the next call, which may reset the same parser.
        while (processor.TryParse(ref bytes, PackageFormatter.BYTES_SHIFTED))
            got.Add((processor.getRequestType(), Describe(processor.req!)));
        Assert.Equal(MixExpected, got);
    }

    [Fact]
    public void Garbage_or_a_truncated_package_before_a_complete_one_yields_just_the_complete_one()
    {
        // FF FD 42 starts like a marker and breaks off, and Ping[..7] ends after two of its four
        // length bytes. The marker of SetTurn must be recognised in both situations.
        var stream = Concat([0x00, 0x13, 0xFF, 0xFD, 0x42], Ping[..7], SetTurn);
        Assert.Equal([(16, "byte:3")], Parse(new RequestFactory(), stream));
    }

    [Fact]
    public void Checksum_off_by_one_reports_invalid_once_and_the_next_package_parses()
    {
        // Works on a copy, since Ping is shared by the tests.
        var bad = Ping.ToArray();
        bad[^1]++;
        var processor = new RequestProcessor(new RequestFactory());
        var statuses = Concat(bad, SetTurn).Select(processor.execute).ToList();
        Assert.Single(statuses, s => s == RequestProcessor.Status.INVALID_CHECKSUM);
        // The status comes on the last checksum byte and not earlier; the processor then looks for
        // the next marker.
        Assert.Equal(RequestProcessor.Status.INVALID_CHECKSUM, statuses[bad.Length - 1]);
        Assert.Single(statuses, s => s == RequestProcessor.Status.READY);
        Assert.Equal(RequestProcessor.Status.READY, statuses[^1]);
        Assert.Equal(1, processor.invalidChecksums);
    }

    [Fact]
    public void A_zero_checksum_sum_is_never_valid()
    {
        // type 0, length 0 and a checksum of 00 00 would match a plain comparison
        var processor = new RequestProcessor(new ZeroTypeFactory());
        var statuses = Wire.Hex("FF FD FD FF 00 00 00 00 00 00 00").Select(processor.execute).ToList();
        Assert.Equal(RequestProcessor.Status.INVALID_CHECKSUM, statuses[^1]);
        Assert.DoesNotContain(RequestProcessor.Status.READY, statuses);
    }

    /// <summary>
    /// Accepts type 0, so the package gets as far as the checksum instead of being dropped as an
    /// unknown type.
    /// </summary>
    private sealed class ZeroTypeFactory : IRequestFactory
    {
        private readonly RequestString req = new();
        public IRequest? pointToRequestObject(byte type) => type == 0 ? req : null;
    }

    /// <summary>
    /// The checksum covers the type, four length bytes and the payload. At length 252 that is 257
    /// bytes, whose sum is at most 257 * 255 = 65535 and fits in two bytes; one more byte can pass
    /// that, and from 253 the width is three.
    /// </summary>
    [Theory]
    [InlineData(252, 2)]
    [InlineData(253, 3)]
    public void Checksum_width_of_a_parsed_dynamic_package_follows_its_length(int length, int width)
    {
        var text = new string('a', length);
        var package = Wire.Frame(17, RequestSizeType.DYNAMIC, System.Text.Encoding.UTF8.GetBytes(text));
        Assert.Equal(9 + length + width, package.Length);
        Assert.Equal([(17, "text:" + text)], Parse(new RequestFactory(), package));
    }

    [Fact]
    public void A_marker_inside_a_payload_cuts_the_package_there()
    {
        // The length announces nine payload bytes, but the marker after 0x41 starts a new package
        // at once: type 0x10, value 4, checksum 0x14. Senders therefore cannot carry the marker
        // sequence inside a payload.
        var cut = Wire.Frame(17, RequestSizeType.DYNAMIC, [0x41, 0xFF, 0xFD, 0xFD, 0xFF, 0x10, 0x04, 0x00, 0x14]);
        // after the marker the bytes read as SET_TURN for seat 4, the rest of the ping is skipped
        Assert.Equal([(16, "byte:4")], Parse(new RequestFactory(), Concat(cut, SetTurn)).Take(1).ToList());
        Assert.Equal([(16, "byte:4"), (16, "byte:3")], Parse(new RequestFactory(), Concat(cut, SetTurn)));
    }

    [Fact]
    public void Unknown_type_is_logged_and_skipped_until_the_next_marker()
    {
        var logged = new List<string>();
        // CoreLog.Written is static, so tests running alongside may log through this sink from
        // other threads. That is why the list is locked, and why the check below looks for one
        // message instead of comparing the whole list.
        void Sink(Velkas.Diagnostics.CoreLogLevel _, string message, string? __) { lock (logged) logged.Add(message); }
        Velkas.Diagnostics.CoreLog.Written += Sink;
        try
        {
            var processor = new RequestProcessor(new RequestFactory());
            // Type 3 is absent from the server's table. The four bytes after it are skipped
            // without being taken for types, so the count stays at 1.
            var got = Wire.ParseAll(processor, Concat(Wire.Hex("FF FD FD FF 03 01 02 03 04"), SetTurn), Describe);
            Assert.Equal([(16, "byte:3")], got);
            Assert.Equal(1, processor.unknownTypes);
        }
        finally
        {
            Velkas.Diagnostics.CoreLog.Written -= Sink;
        }
        lock (logged) Assert.Contains(">>>>>>>>>>>>**************************** TYPE: 3 NOT FOUND", logged);
    }

    [Fact]
    public void An_oversize_length_drops_its_package_without_growing_and_the_next_parses()
    {
        // announces 16 MiB and carries a few bytes; a parser that trusted it would swallow what follows
        var oversize = Wire.Hex("FF FD FD FF 11 01 00 00 00 41 42 43");
        var processor = new RequestProcessor(new RequestFactory());
        var got = Wire.ParseAll(processor, Concat(oversize, SetTurn, Ping), Describe);
        Assert.Equal([(16, "byte:3"), (17, "text:hi")], got);
        // The length alone decides: the package is dropped before its payload is read, and the
        // search for a marker starts again.
        Assert.Equal(1, processor.oversizePackages);
    }

    [Fact]
    public void A_length_at_the_limit_is_accepted()
    {
        var payload = new byte[RequestProcessor.MAX_DYNAMIC_SIZE];
        payload.AsSpan().Fill((byte)'x');
        var got = Parse(new RequestFactory(), Wire.Frame(17, RequestSizeType.DYNAMIC, payload));
        Assert.Single(got);
        // The 5 is the length of the "text:" prefix that Describe adds; each x is one byte and one
        // character.
        Assert.Equal(RequestProcessor.MAX_DYNAMIC_SIZE + 5, (uint)got[0].value.Length);
    }

    [Fact]
    public void A_length_of_all_ones_does_not_overflow_into_a_short_package()
    {
        // size + checksum width would wrap to a tiny final size without the limit
        var wrap = Wire.Hex("FF FD FD FF 11 FF FF FF FF 00 00 00");
        Assert.Equal([(16, "byte:3")], Parse(new RequestFactory(), Concat(wrap, SetTurn)));
    }

    [Fact]
    public void A_length_too_long_by_a_few_bytes_does_not_swallow_the_next_marker()
    {
        for (int extra = 1; extra <= 4; extra++)
        {
            var ping = Ping.ToArray();
            // Index 8 is the lowest length byte, raised from 2 to between 3 and 6. The broken ping
            // then takes that many bytes of the marker of SetTurn as its own, so marker matching
            // has to go on across payload and checksum bytes.
            ping[8] += (byte)extra;
            Assert.Equal([(16, "byte:3")], Parse(new RequestFactory(), Concat(ping, SetTurn)));
        }
    }

    [Fact]
    public void A_corrupted_byte_costs_at_most_its_own_package()
    {
        var stream = Mix();
        int[] starts = PackageStarts(stream);
        for (int i = 0; i < stream.Length; i++)
        {
            // Tries the deltas 1, 86 and 171; the addition wraps within a byte.
            for (int delta = 1; delta < 256; delta += 85)
            {
                var corrupted = stream.ToArray();
                corrupted[i] += (byte)delta;
                var got = Parse(new RequestFactory(), corrupted);
                // The index of the package that holds byte i: byte 13 is the first of SetTurn, so
                // hit is 1, one package must arrive before it and five after it.
                int hit = Array.FindLastIndex(starts, s => s <= i);
                // every package after the corrupted one arrives intact
                var after = MixExpected[(hit + 1)..];
                // The damaged package may vanish or still come out with other values, so only a
                // minimum count is required. Checking it first also keeps the slice below in
                // range.
                Assert.True(got.Count >= after.Length, $"byte {i}+{delta}: lost packages after the corruption");
                Assert.Equal(after, got[^after.Length..]);
                // and every package before it too
                Assert.Equal(MixExpected[..hit], got.Take(hit).ToArray());
            }
        }
    }

    /// <summary>
    /// Lists where the markers begin, reading four bytes ahead within the bounds. The nth start
    /// matches the nth expected package only while no payload in the stream contains a marker.
    /// </summary>
    private static int[] PackageStarts(byte[] stream)
    {
        var starts = new List<int>();
        for (int i = 0; i + 3 < stream.Length; i++)
            if (stream[i] == 0xFF && stream[i + 1] == 0xFD && stream[i + 2] == 0xFD && stream[i + 3] == 0xFF)
                starts.Add(i);
        return [.. starts];
    }
}
