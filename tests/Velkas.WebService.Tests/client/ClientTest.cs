/*
 * Prepares the client for tests that need no running service. The constructor routes requests to a
 * FakeService and sets known static values, a test sends through Run, and Dispose puts back the
 * time-outs and a real network handler.
 */
using Velkas.Net;

namespace Velkas.WebService.Tests.Client;

/// <summary>A client test against <see cref="FakeService"/>; the real settings come back afterwards.</summary>
public abstract class ClientTest : IDisposable
{
    /// <summary>
    /// Property initializers run before this body, so Fake and Host already exist when they are
    /// handed to the static settings.
    /// </summary>
    private protected ClientTest()
    {
        WebServiceSettings.Endpoint = "http://fake.test/";
        WebServiceSettings.Secret = "client-test1";
        WebServiceSettings.UseHandler(Fake);
        HttpRequestBase.Host = Host;
        HttpTokenRequest.TOKEN = "tok";
        HttpTokenRequest.CUSTOM_HASH = false;
        HttpTokenRequest.EXPIRE = DateTime.UtcNow;
    }

    internal FakeService Fake { get; } = new();
    internal RecordingHost Host { get; } = new();
    internal HttpManager Manager { get; } = new();

    /// <summary>
    /// Requires that the send was accepted, then pumps Update until the request ends, so callers
    /// can check its results right away.
    /// </summary>
    internal T Run<T>(T request, Func<T, bool> send) where T : HttpRequestBase
    {
        Assert.True(send(request));
        Pump.UntilDone(request.Update);
        return request;
    }

    public void Dispose()
    {
        // Some tests shorten these to 200 ms; left that way, later requests would time out.
        WebServiceSettings.OperationTimeout = TimeSpan.FromSeconds(15);
        WebServiceSettings.PictureTimeout = TimeSpan.FromSeconds(15);
        WebServiceSettings.UseHandler(new SocketsHttpHandler());
    }
}
