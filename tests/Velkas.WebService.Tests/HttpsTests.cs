/*
 * Runs a separate service over https with a certificate made for the test and renews a token
 * through the client classes. InitializeAsync creates the certificate, saves it as a
 * password-protected file, and starts the service on a free port with that file. The test then
 * points the static client settings at this service and accepts just that certificate, and
 * DisposeAsync puts an ordinary handler back.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Velkas.Net;

namespace Velkas.WebService.Tests;

[Collection(WebCollection.Name)]
public sealed class HttpsTests : IAsyncLifetime
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "velkas-https-" + Guid.NewGuid().ToString("N"));
    private X509Certificate2? certificate;
    private WebApplication? app;
    /// <summary>
    /// A placeholder until the service has started and its real port is known.
    /// </summary>
    private Uri address = new("https://127.0.0.1/");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(folder);
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Clients match an https host against the subject alternative names, so the loopback
        // address is listed there as an IP entry.
        var san = new SubjectAlternativeNameBuilder();
        san.AddIpAddress(System.Net.IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        // The validity runs from a day ago to a day ahead, which keeps the present moment well
        // inside it.
        certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        var pfx = Path.Combine(folder, "service.pfx");
        // The password must equal the CertificatePassword setting below, or the service could not
        // open the file.
        await File.WriteAllBytesAsync(pfx, certificate.Export(X509ContentType.Pfx, "pfx-pass"));

        app = WebServiceApp.Build(
        [
            "--urls", "https://127.0.0.1:0",
            "--Store:DataFolder", Path.Combine(folder, "data"),
            "--WebService:SharedSecret", ServiceFixture.Secret,
            "--WebService:CertificatePath", pfx,
            "--WebService:CertificatePassword", "pfx-pass",
            "--Logging:LogLevel:Default", "Warning",
        ]);
        await app.StartAsync();
        // Port 0 lets the system choose, so the bound address can be read only after StartAsync.
        // Trimming and adding the slash leaves exactly one at the end.
        address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + "/");
    }

    [Fact]
    public void The_service_answers_over_https_with_the_configured_certificate()
    {
        var thumbprint = certificate!.Thumbprint;
        string? seen = null;
        // A self-signed certificate fails the default validation. The callback accepts it by
        // comparing hashes, and keeps the hash it saw so the test can prove which certificate was
        // presented.
        WebServiceSettings.UseHandler(new SocketsHttpHandler
        {
            SslOptions = { RemoteCertificateValidationCallback = (_, cert, _, _) => (seen = cert?.GetCertHashString()) == thumbprint },
        });
        WebServiceSettings.Endpoint = address.ToString();
        WebServiceSettings.Secret = ServiceFixture.Secret;
        HttpRequestBase.Host = new RecordingHost { Client = new WebClientInfo("1.64", "tls-device", "tls-player", "m", 1, 1, "English") };
        // Cleared so that the pattern check at the end can pass only with a token from this
        // renewal.
        HttpTokenRequest.TOKEN = "";

        var renew = new HttpManager().GetRequest<HttpTokenRequest>(HttpManager.TOKEN);
        Assert.True(renew.send());
        Pump.UntilDone(renew.Update);

        Assert.Equal("https", address.Scheme);
        Assert.Equal(thumbprint, seen);
        Assert.False(renew.lastRequestFailed);
        Assert.Matches("^[0-9a-f]{64}$", HttpTokenRequest.TOKEN);
    }

    public async Task DisposeAsync()
    {
        // The handler is static and would otherwise outlive this test, still rejecting every
        // certificate but this one.
        WebServiceSettings.UseHandler(new SocketsHttpHandler());
        if (app is not null)
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
        certificate?.Dispose();
        // the pool keeps its connections to the deleted file; clearing every pool would close other tests' connections in use
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
