/*
 * Opens the link to the game server, retries it after a loss and introduces the player once it is
 * open. connect and forceReconnection only record a request under clientLock; the reader thread
 * takes it in validateConnection and runs makeConnection, which blocks through lookup, connect and
 * the first identification package. The server's answers finish the job: responseIdentifyBack
 * returns a digest and responseIdentified marks the link as identified. Between attempts
 * remotePort, connectionFailToConnect, _addressList and _tryIPV6 carry over what was learned, so a
 * retry goes on from the last failure.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Velkas.App;

namespace Velkas.Net;

public sealed partial class DrelTCPClient
{
    /// <summary>
    /// Records where and as whom to connect and asks for an attempt; the reader thread makes it. A pending
    /// server switch wins over the given endpoint; an empty host is the default game host.
    /// </summary>
    public void connect(string server, int port, string id, string nickname)
    {
        lock (clientLock)
        {
            string host = server ?? "";
            int hostPort = port;
            // A pending switch replaces host and port separately: with switch_server "b" and
            // switch_port 0, a call for "a" and 5000 goes to "b" and 5000. The default host is
            // used only when both names are empty.
            if (!string.IsNullOrEmpty(switch_server) && switch_server != host) host = switch_server;
            if (switch_port > 0 && switch_port != hostPort) hostPort = switch_port;
            if (string.IsNullOrEmpty(host)) host = settings.defaultServer;
            this.server = host;
            this.port = hostPort;
            ID = id ?? "";
            remotePort = hostPort;
            this.nickname = nickname ?? "";
            tryToReconnect = true;
            tryToConnect = true;
            Log(string.Format(CultureInfo.InvariantCulture, "connect to {0}:{1}", server, remotePort));
        }
    }

    /// <summary>
    /// On regaining focus: a ping, and when the link is no longer usable a request for an attempt at once. The
    /// reader thread connects; the main thread never waits for it.
    /// </summary>
    public void forceInmediateReconnectionIfDisconnected()
    {
        if (!identified || vhost is not null) return;
        sendPing();
        forceReconnection();
    }

    /// <summary>Asks the reader thread for an attempt now, unless the link is usable or an attempt is under way.</summary>
    public void forceReconnection()
    {
        if (isClientAvailable() || connecting) return;
        // Restarting the timer keeps reconnectCycle from adding a timed request right behind this
        // one.
        lastDisconnection = clockNow;
        lock (clientLock) tryToConnect = true;
    }

    /// <summary>Takes a pending request (under <see cref="clientLock"/>, so one request starts one attempt) and makes the attempt.</summary>
    public void validateConnection()
    {
        // The request is taken inside the lock but the attempt runs after its release, because
        // lookup and connect can block and a caller of connect on another thread needs the same
        // lock.
        bool due = false;
        lock (clientLock)
        {
            if (tryToConnect)
            {
                tryToConnect = false;
                due = true;
            }
        }
        if (due) makeConnection();
    }

    // reader thread, while the client is not available
    private void reconnectCycle()
    {
        if (tryToReconnect && clockNow - lastDisconnection >= settings.waitToReconnect.TotalSeconds)
        {
            lastDisconnection = clockNow;
            lock (clientLock)
            {
                if (!connecting)
                {
                    tryToConnect = true;
                    Log("Try to reconnect...");
                }
            }
        }
        // Runs whether or not the timer was due, so a request from connect or forceReconnection is
        // served without waiting for it.
        validateConnection();
    }

    /// <summary>One connection attempt: lookup, then each address with the port rule, then identification.</summary>
    public bool makeConnection()
    {
        lastPackageReceived = clockNow;
        destroyClient(DestroyClientReason.Retry);
        connecting = true;
        bool ok;
        try
        {
            ok = attemptConnection();
        }
        catch (Exception e)
        {
            AddToLastError(string.Format(CultureInfo.InvariantCulture, "(makeConnection) {0}:{1}. {2}\n{3}\n{4}", server, remotePort, e.Message, e.Source, e.StackTrace));
            Log("<color=#AA3366>(Exception makeConnection)</color> " + e.Message);
            ok = false;
        }
        if (!ok) endFailedAttempt();
        // True means that the identification was sent, not that the server accepted it; that comes
        // later, in responseIdentified.
        return ok;
    }

    // whatever ended the attempt, it is over: the watchdog is armed again and the reconnect tick retries
    private void endFailedAttempt()
    {
        // A link whose identification has begun is left alone. Otherwise the timer starts from
        // now, so the next timed attempt comes a full waitToReconnect later.
        if (identified || identifying) return;
        destroyClient(DestroyClientReason.Retry);
        connecting = false;
        lastDisconnection = clockNow;
        tryToReconnect = true;
    }

    private bool attemptConnection()
    {
        // A switch may have been stored after connect ran, so it is checked again here. Emptying
        // the list makes GetDNSAddress look up the new host; with the old addresses in place it
        // would return at once.
        if (!string.IsNullOrEmpty(switch_server) && switch_server != server)
        {
            server = switch_server;
            _addressList = [];
        }
        if (switch_port > 0 && switch_port != port)
        {
            port = switch_port;
            remotePort = port;
        }
        GetDNSAddress();
        if (_addressList.Count > 0)
        {
            foreach (var address in _addressList.ToArray())
            {
                // connectionFailToConnect holds the port that failed last, 0 for none. With port
                // 5000 and alternative 6000, the first address fails on 5000, the second is tried
                // on 6000, the third is skipped while the port returns to 5000, and the fourth is
                // tried on 5000. With a single address the same steps are spread over four
                // attempts.
                if (connectionFailToConnect == remotePort)
                {
                    if (remotePort == settings.alternativePort)
                    {
                        // back to the configured port; this address waits for the next pass
                        connectionFailToConnect = 0;
                        remotePort = port;
                        continue;
                    }
                    remotePort = settings.alternativePort;
                }
                // a failed address closed its socket: the attempt goes on with the next one
                connecting = true;
                // The socket must match the address family, as an IPv4 socket cannot reach an IPv6
                // address. Storing it in client lets CompleteConnect tell whether it is still the
                // current one.
                var tcp = newSocket(address.AddressFamily);
                client = tcp;
                _connectionInfo = string.Format(CultureInfo.InvariantCulture, "{0}:{1} ({2}:{3})", server, remotePort, address.AddressFamily, address);
                _tryConnectCounter++;
                Log(string.Format(CultureInfo.InvariantCulture, "connecting... {0}), connectionFailToConnect:{1}", _connectionInfo, connectionFailToConnect));
                var attempt = connectWithin(tcp, tcp.ConnectAsync(address, remotePort));
                if (CompleteConnect(attempt, tcp))
                {
                    DestroyedReason = DestroyClientReason.Retry;
                    return true;
                }
            }
            return false;
        }
        // The family is read before the flip below, so a flip counts from the next attempt.
        // Starting from false with port 5000 and alternative 6000: IPv4 on 5000, IPv4 on 6000,
        // IPv4 on 5000 with the flip, then IPv6 on 6000.
        var family = _tryIPV6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork;
        var byName = newSocket(family);
        client = byName;
        if (connectionFailToConnect == remotePort)
        {
            if (remotePort == settings.alternativePort)
            {
                connectionFailToConnect = 0;
                remotePort = port;
                _tryIPV6 = !_tryIPV6;
            }
            else
            {
                remotePort = settings.alternativePort;
            }
        }
        _connectionInfo = string.Format(CultureInfo.InvariantCulture, "{0}:{1}", server, remotePort);
        _tryConnectCounter++;
        Log(string.Format(CultureInfo.InvariantCulture, "<color=#AA3366>connecting... (_addressList failed)</color> {0}, connectionFailToConnect:{1}", _connectionInfo, connectionFailToConnect));
        return CompleteConnect(connectWithin(byName, byName.ConnectAsync(server, remotePort)), byName);
    }

    /// <summary>
    /// The timeouts cover synchronous reads and writes but not ConnectAsync, which connectWithin
    /// limits on its own. With linger off, closing does not wait for unsent data.
    /// </summary>
    private TcpClient newSocket(AddressFamily family)
    {
        int timeout = (int)settings.ioTimeout.TotalMilliseconds;
        var tcp = new TcpClient(family)
        {
            NoDelay = false,
            SendTimeout = timeout,
            ReceiveTimeout = timeout,
            SendBufferSize = SOCKET_BUFFER_SIZE,
            ReceiveBufferSize = SOCKET_BUFFER_SIZE,
            LingerState = new LingerOption(false, 0),
        };
        tcp.Client.Blocking = true;
        return tcp;
    }

    // true when the connect finished in time (successfully or not); a late connect is abandoned
    private bool connectWithin(TcpClient tcp, Task connect)
    {
        try
        {
            // Wait gives false on a timeout and throws when the connect itself failed. A failure
            // still counts as finished; CompleteConnect then turns it down because the socket is
            // not connected.
            return connect.Wait(settings.connectTimeout);
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    /// <summary>Resolves <see cref="server"/> once, within the lookup time limit; a failure leaves the list empty.</summary>
    public void GetDNSAddress()
    {
        // A filled list is reused, so a retry costs no new lookup.
        if (_addressList.Count > 0) return;
        try
        {
            var lookup = Dns.GetHostAddressesAsync(server);
            if (!lookup.Wait(settings.dnsTimeout))
                throw new TimeoutException("DNS lookup timed out after 5 seconds.");
            _addressList = [.. lookup.Result];
            Log("<color=#AA3366>(GetDNSAddress)</color> address list received, total:" + _addressList.Count);
        }
        catch (Exception e)
        {
            // Wait wraps a lookup error in an AggregateException, so the inner one is taken to log
            // the real cause. A timeout is logged but kept out of the last error.
            var cause = e is AggregateException { InnerException: { } inner } ? inner : e;
            if (cause is not TimeoutException)
                AddToLastError(string.Format(CultureInfo.InvariantCulture, "(GetDNSAddress) {0}:{1}. {2}\n{3}\n{4}", server, remotePort, cause.Message, cause.Source, cause.StackTrace));
            Log("<color=#AA3366>(Exception GetDNSAddress)</color> " + cause.Message);
            _addressList = [];
        }
    }

    private bool CompleteConnect(bool finished, TcpClient tcp)
    {
        // Three ways to fail: the time ran out, client was replaced during the wait, or the
        // connect ended without a connection. Recording the port makes the next try change ports.
        if (!finished || !ReferenceEquals(client, tcp) || !tcp.Connected)
        {
            connectionFailToConnect = remotePort;
            destroyClient(DestroyClientReason.Retry);
            return false;
        }
        try
        {
            tcp.Client.Blocking = true;
            var s = tcp.GetStream();
            s.ReadTimeout = (int)settings.ioTimeout.TotalMilliseconds;
            s.WriteTimeout = (int)settings.ioTimeout.TotalMilliseconds;
            stream = s;
            connecting = false;
            // A request made during this attempt is already met; left set, it could start another
            // attempt, which begins by destroying this link.
            lock (clientLock) tryToConnect = false;
            connected = true;
            // The parser may still hold half a package from the previous link; readCycle resets it
            // before the next read.
            resetParser = true;
            // the handshake gets its own 11 s, however long the lookup and the connect took
            lastPackageReceived = clockNow;
            services.breakTime.clearBreakTime();
            if (sendIdentification()) return true;
            connectionFailToConnect = remotePort;
            return false;
        }
        catch (Exception e)
        {
            AddToLastError(string.Format(CultureInfo.InvariantCulture, "(CompleteConnect) {0}:{1}, {2}\n{3}\n{4}", server, remotePort, e.Message, e.Source, e.StackTrace));
            Log("<color=#AA3366>(Exception CompleteConnect)</color> " + e.Message);
            destroyClient(DestroyClientReason.ConnectionError);
            return false;
        }
    }

    // ---- identification ----

    public bool sendIdentification()
    {
        // The first IDENTIFY carries the plain ID, and identifying stays up until
        // responseIdentified. Without an ID nothing is sent and the attempt counts as failed.
        identified = false;
        identifying = true;
        Log("starting negotiation... as <b>" + ID + "</b>");
        if (string.IsNullOrEmpty(ID))
        {
            identifying = false;
            return false;
        }
        return sendBytesInmediatelly(ClientPackages.IDENTIFY(RequestFactory.DIALOG_SERVER_VERSION, ID));
    }

    /// <summary>
    /// Second step of the handshake: the time text from the server's reply and the ID go into a
    /// digest, sent under the same IDENTIFY type. A missing credential is only logged; the answer
    /// still goes out.
    /// </summary>
    private void responseIdentifyBack(IRequest package)
    {
        var request = (RequestByteAndString)package;
        string time = HandshakeDigest.timeText(request.utfString);
        if (settings.identificationSecret == IdentificationSecret.ServiceCredential && string.IsNullOrEmpty(settings.serviceToken()))
            Log("<color=#AA3366>no service credential yet:</color> the server will not accept the identification");
        string digest = HandshakeDigest.answer(settings, time, ID);
        Log("identifying... as <b>" + ID + "</b>");
        sendBytesInmediatelly(ClientPackages.IDENTIFY(RequestFactory.DIALOG_SERVER_VERSION, digest));
    }

    /// <summary>
    /// notifyDisconnection arms the single report that processCallback makes when this link is
    /// lost; a link that never gets this far does not arm it.
    /// </summary>
    private void responseIdentified(IRequest package)
    {
        notifyDisconnection = true;
        identified = true;
        identifying = false;
        Log("IDENTIFIED!");
        openUDP();
        sendNickname(nickname);
        sendPing();
        cleanUpChatMessages();
    }

    /// <summary>The batch after identification: nickname, the once-per-process device id, address and e-mail, and the blocked players' mutes.</summary>
    public void sendNickname(string name)
    {
        var block = new List<byte>();
        block.AddRange(ClientPackages.NICKNAME(name ?? ""));
        if (!deviceIDSent)
        {
            deviceIDSent = true;
            block.AddRange(ClientPackages.SUBMIT_DEVICE_ID(DataLoader.device.ID ?? ""));
        }
        string address = getIPAddress();
        Log("set nickname <b>" + name + "</b>, address:" + address);
        // An empty address leaves the flag down, so a later identification tries again; the e-mail
        // below works the same way. The mutes have no flag and go out on every call.
        if (!addressSent && address.Length > 0)
        {
            addressSent = true;
            block.AddRange(ClientPackages.ADDRESS(address));
        }
        string email = DataLoader.player.online.email ?? "";
        if (!emailSent && email.Length > 0)
        {
            emailSent = true;
            block.AddRange(ClientPackages.EMAIL(email));
        }
        foreach (string blocked in DataLoader.blocked.GetList())
            block.AddRange(ClientPackages.MUTE_PLAYER((byte)1, blocked));
        addToWriteBuffer([.. block], true);
    }

    /// <summary>
    /// Prefers external_address, otherwise reads the socket's own end. The result is empty without
    /// a client or for a local address, and sendNickname then sends no address.
    /// </summary>
    public string getIPAddress()
    {
        if (!string.IsNullOrEmpty(external_address)) return external_address;
        try
        {
            string local = client?.Client.LocalEndPoint is IPEndPoint end ? end.Address.ToString() : "";
            int colon = local.IndexOf(':', StringComparison.Ordinal);
            if (colon >= 0) local = local[..colon];
            return isAddressLocal(local) ? "" : local;
        }
        catch (ObjectDisposedException)
        {
            return "";
        }
    }

    public static bool isAddressLocal(string address) =>
        address.StartsWith("192.", StringComparison.Ordinal) || address.StartsWith("10.", StringComparison.Ordinal)
        || address.StartsWith("172.", StringComparison.Ordinal) || address is "127.0.0.1" or "0.0.0.0";

    // ---- server error and switch ----

    private void responseError(IRequest package)
    {
        // tryToReconnect is raised last, so the timed retry is on whatever destroyClient did to
        // the flag.
        var record = new DrelErrorDTO((Request1Byte)package);
        Log("<color=#AA3366>ERROR</color>: " + record);
        destroyClient(DestroyClientReason.ServerError);
        notifyListeners(record);
        tryToReconnect = true;
    }

    /// <summary>
    /// An empty name or port 0 asks for no change. Once attemptConnection has adopted the stored
    /// host and port, this is false again.
    /// </summary>
    public bool requireSwitchServer() =>
        (!string.IsNullOrEmpty(switch_server) && switch_server != server) || (switch_port > 0 && switch_port != port);

    /// <summary>
    /// processServerResponse also runs on the UDP thread, so the test of the current thread drops a
    /// switch that came by that way.
    /// </summary>
    private void responseSwitchServerPoint(IRequest package)
    {
        var request = (RequestShortAndString)package;
        // only the game server itself, over the identified connection, may send the player elsewhere
        if (Thread.CurrentThread != _thread || vhost is not null || !identified)
        {
            Log("<color=#AA3366>switch of server ignored</color> (not from the identified connection): " + request.utfString + ":" + request.shortValue);
            return;
        }
        switch_server = request.utfString;
        switch_port = request.shortValue;
        // With the player in a room the link is kept: the stored endpoint waits until
        // responseSimpleCheckSwitchServer handles the exit or a new attempt adopts it.
        if (requireSwitchServer() && services.session?.currentRoom is null)
            disconnect(true);
    }

    private void responseSimpleCheckSwitchServer(IRequest package)
    {
        notifyListeners(new DrelServerPackageBaseDTO(package));
        cleanUpChatMessages();
        if (requireSwitchServer()) disconnect(true);
    }
}
