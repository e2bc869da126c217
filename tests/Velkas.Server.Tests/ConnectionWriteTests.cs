/*
 * Checks that a server connection keeps its frames whole and in order when the peer reads late. A
 * loopback socket pair stands between a ClientConnection and a plain client socket, both with
 * small buffers. All frames are handed to Send before the first read, and the client then decodes
 * the byte stream and compares the numbers carried in the frames.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging.Abstractions;
using Velkas.Net;

namespace Velkas.Server.Tests;

public sealed class ConnectionWriteTests
{
    [Fact]
    public async Task Frames_sent_while_the_client_is_not_reading_arrive_whole_and_in_order_once_it_reads()
    {
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, which the client then takes from LocalEndPoint.
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        // a small window: the server's socket soon stops taking bytes and the rest waits in the connection's backlog
        using var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
        await client.ConnectAsync(listener.LocalEndPoint!);
        var accepted = await listener.AcceptAsync();
        accepted.SendBufferSize = 4096;
        var connection = new ClientConnection(1, accepted, PackageFormatter.BYTES_SHIFTED, TimeSpan.FromSeconds(60), NullLogger.Instance);
        connection.Start();

        // The loop takes two numbers at a time and alternates between the ways of sending: 0 and 1
        // go out in separate calls, 2 and 3 in one joined buffer, 4 and 5 separately again.
        const int COUNT = 20_000;
        byte[] frame(int i) => PackageFormatter.make(RequestFactory.PACKAGE_TYPE_CREATE_ROOM, (uint)i);
        for (int i = 0; i < COUNT; i += 2)
        {
            if (i % 4 == 0)
            {
                connection.Send(frame(i));
                connection.Send(frame(i + 1));
            }
            else
            {
                // two frames laid end to end in one buffer that is reused at once
                var a = frame(i);
                var b = frame(i + 1);
                var both = new byte[a.Length + b.Length];
                a.CopyTo(both, 0);
                b.CopyTo(both, a.Length);
                connection.Send(both.AsSpan());
                // Send must be finished with the caller's bytes when it returns. If it kept a
                // reference to them, zeros would reach the client in place of these two frames.
                Array.Clear(both);
            }
        }

        var values = new List<uint>();
        // One processor serves all reads, because a frame may be split between two receives and
        // its first half has to be remembered.
        var processor = new RequestProcessor(new RequestFactory());
        var buffer = new byte[8192];
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (values.Count < COUNT)
        {
            // A result of 0 means that the peer has closed, and the token ends a wait that would
            // otherwise hang if frames were missing.
            int n = await client.ReceiveAsync(buffer, SocketFlags.None, timeout.Token);
            Assert.True(n > 0, "the connection closed after " + values.Count + " frames");
            for (int k = 0; k < n; k++)
                if (processor.execute((byte)(buffer[k] - PackageFormatter.BYTES_SHIFTED)) == RequestProcessor.Status.READY && processor.req is RequestUint r)
                    values.Add(r.uintValue);
        }
        Assert.Equal(Enumerable.Range(0, COUNT).Select(i => (uint)i), values);
        Assert.Equal(0, processor.invalidChecksums);
        connection.Abort();
    }
}
