/*
 * Gives service tests a common start and helpers to act as different players. The client keeps its
 * host and token in static fields, so the constructor resets them for each test and Act swaps in
 * one player's identity. Run sends a request and steps it until it ends, leaving it to the test to
 * check for failure.
 */
using Velkas.Net;

namespace Velkas.WebService.Tests;

internal sealed class TestPlayer(string id, string deviceId)
{
    public string Id { get; } = id;
    public string DeviceId { get; } = deviceId;
    public string Token { get; set; } = "";

    public WebClientInfo Info => new("1.64", DeviceId, Id, "TestModel", 1280, 720, "English");

    /// <summary>
    /// The random endings keep players apart in the store that the tests share, even when names
    /// repeat.
    /// </summary>
    public static TestPlayer New(string name) => new(name + "-" + Guid.NewGuid().ToString("N")[..8], "dev-" + Guid.NewGuid().ToString("N")[..12]);
}

/// <summary>A test against the running service with the real client classes, one player active at a time.</summary>
public abstract class ServiceTest
{
    private protected ServiceTest(ServiceFixture service)
    {
        Service = service;
        service.UseForClient();
        HttpRequestBase.Host = Host;
        HttpTokenRequest.TOKEN = "";
        HttpTokenRequest.CUSTOM_HASH = false;
        HttpTokenRequest.EXPIRE = DateTime.UtcNow;
    }

    public ServiceFixture Service { get; }
    internal RecordingHost Host { get; } = new();
    internal HttpManager Manager { get; } = new();

    /// <summary>
    /// Call this before sending as another player; requests use whichever identity and token were
    /// set last.
    /// </summary>
    internal void Act(TestPlayer player)
    {
        Host.Client = player.Info;
        HttpTokenRequest.TOKEN = player.Token;
    }

    internal TestPlayer Renewed(string name)
    {
        var player = TestPlayer.New(name);
        Renew(player);
        Assert.NotEqual("", player.Token);
        return player;
    }

    internal void Renew(TestPlayer player)
    {
        // A new player goes in with an empty token. The renewed one is copied back afterwards,
        // because the next Act overwrites the static field.
        Act(player);
        Run(Manager.GetRequest<HttpTokenRequest>(HttpManager.TOKEN), r => r.send());
        player.Token = HttpTokenRequest.TOKEN;
    }

    /// <summary>Sends with <paramref name="send"/> and steps the request until its exchange ends.</summary>
    internal static T Run<T>(T request, Func<T, bool> send) where T : HttpRequestBase
    {
        Assert.True(send(request), "the request was not sent");
        Pump.UntilDone(request.Update);
        return request;
    }
}
