namespace Velkas.Net;

/// <summary>What the digest of the identification handshake is keyed with.</summary>
public enum IdentificationSecret
{
    /// <summary>The player's own service credential: the SHA-256 digest of the token the web service issued.</summary>
    ServiceCredential = 0,

    /// <summary>The handshake salt shared by every client, for deployments that keep the old server check.</summary>
    SharedSalt = 1,
}

/// <summary>Configuration of the game-server client. The defaults are the production values.</summary>
public sealed class DrelClientSettings
{
    /// <summary>The 15-character handshake salt of deployments that check <see cref="IdentificationSecret.SharedSalt"/>.</summary>
    public const string DEFAULT_HANDSHAKE_SALT = "Dr3lV3lk4sD1c3!";

    /// <summary>Used when <c>connect</c> is given no host.</summary>
    public string defaultServer = "game.velkas.net";

    /// <summary>The port tried after a failure on the configured one.</summary>
    public int alternativePort = 1080;

    /// <summary>The game server's port of the UDP side channel, on the host of the TCP connection.</summary>
    public int udpPort = 1080;

    public IdentificationSecret identificationSecret = IdentificationSecret.ServiceCredential;

    public string handshakeSalt = DEFAULT_HANDSHAKE_SALT;

    /// <summary>The player's service token as the web service issued it; never logged.</summary>
    public Func<string> serviceToken = () => "";

    public TimeSpan waitToReconnect = TimeSpan.FromSeconds(DrelTCPClient.WAIT_TO_RECONNECT);
    public TimeSpan waitToPing = TimeSpan.FromSeconds(DrelTCPClient.WAIT_TO_PING);
    public TimeSpan waitToDisconnectAndReconnect = TimeSpan.FromSeconds(DrelTCPClient.WAIT_TO_DISCONNECT_AND_RECONNECT);
    public TimeSpan dnsTimeout = TimeSpan.FromSeconds(5);
    public TimeSpan connectTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Read and write time-out of the socket and its stream.</summary>
    public TimeSpan ioTimeout = TimeSpan.FromMilliseconds(10000);

    /// <summary>How long quitting waits for each thread.</summary>
    public TimeSpan joinTimeout = TimeSpan.FromSeconds(2);

    public int timerPeriodMilliseconds = 10;
    public int readerPeriodMilliseconds = 1;
}
