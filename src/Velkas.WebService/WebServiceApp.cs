/*
 * Puts the web service together in one call and hands back an application that is built but not
 * yet started. Settings are layered first, then checked options, Kestrel limits and singletons are
 * registered, and the caller's own registrations go in last, just before the container is built.
 * From then on services are taken from the container: the store is opened, the settings are read
 * and logged, and the endpoints are mapped. That order matters, because registrations are closed
 * once the application is built.
 */
using System.Security.Cryptography.X509Certificates;
using Microsoft.Extensions.Options;
using Velkas.Store;

namespace Velkas.WebService;

/// <summary>Builds the web service: settings, store, operations and endpoints.</summary>
public static class WebServiceApp
{
    /// <summary>The development secret of appsettings.json; a deployment sets its own.</summary>
    public const string DevelopmentSecret = "velkas-local";

    /// <param name="args">command line (e.g. --urls http://127.0.0.1:0, --Store:DataFolder DIR)</param>
    /// <param name="configure">replaces services after the defaults (tests give their own clock)</param>
    public static WebApplication Build(string[] args, Action<IServiceCollection>? configure = null)
    {
        // The content root is the folder of the binaries, so appsettings.json is found there
        // whatever directory the process was started from.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        // The prefix is cut off and a double underscore separates sections, so
        // VELKAS_Store__DataFolder sets Store:DataFolder.
        builder.Configuration.AddEnvironmentVariables("VELKAS_");
        // CreateBuilder has already read the arguments, but a later source wins over an earlier
        // one. Adding them again keeps the command line above the VELKAS_ variables.
        builder.Configuration.AddCommandLine(args);

        builder.Services.AddOptions<WebServiceOptions>()
            .Bind(builder.Configuration.GetSection(WebServiceOptions.Section))
            .Validate(o => o.SharedSecret.Length > 0 && o.SharedSecret.All(char.IsAscii), "WebService:SharedSecret must be set (ASCII)")
            // every client holds the shared secret, so it cannot sign the links only the service may issue
            .Validate(o => o.PageTokenSecret.Length == 0 || o.PageTokenSecret != o.SharedSecret,
                "WebService:PageTokenSecret must differ from WebService:SharedSecret")
            .Validate(o => o.ProgressionSeparator.Length == 1, "WebService:ProgressionSeparator must be one character")
            .ValidateOnStart();
        builder.Services.AddOptions<StoreOptions>().Bind(builder.Configuration.GetSection(StoreOptions.Section));
        // Kestrel is configured before there is a container to ask, so the section is also read
        // directly here. This copy does not pass through the validators and does not see options
        // changed by configure; a missing section gives the defaults.
        var service = builder.Configuration.GetSection(WebServiceOptions.Section).Get<WebServiceOptions>() ?? new WebServiceOptions();

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = service.MaxRequestBytes;
            if (service.CertificatePath.Length > 0)
            {
                // An empty password setting becomes null, which stands for a PKCS#12 file without
                // a password.
                var certificate = X509CertificateLoader.LoadPkcs12FromFile(service.CertificatePath,
                    service.CertificatePassword.Length > 0 ? service.CertificatePassword : null);
                // This supplies the certificate to endpoints that use HTTPS; it opens none itself,
                // the configured URLs do that.
                kestrel.ConfigureHttpsDefaults(https => https.ServerCertificate = certificate);
            }
        });

        builder.Services.AddSingleton(TimeProvider.System);
        // The factory runs when the store is first resolved, which happens below, right after the
        // application is built.
        builder.Services.AddSingleton(sp => StoreFactory.Open(sp.GetRequiredService<IOptions<StoreOptions>>().Value));
        builder.Services.AddSingleton<RequestGuard>();
        builder.Services.AddSingleton<TokenService>();
        builder.Services.AddSingleton<PageTokens>();
        builder.Services.AddSingleton<AvatarCodes>();
        // Registrations of one interface add up, and a request for all IOperation services yields
        // them in this order. A new operation needs its own line here.
        builder.Services.AddSingleton<IOperation, RenewOperation>();
        builder.Services.AddSingleton<IOperation, AvatarOperation>();
        builder.Services.AddSingleton<IOperation, NicknameOperation>();
        builder.Services.AddSingleton<IOperation, ChatPeersOperation>();
        builder.Services.AddSingleton<IOperation, ChatConversationOperation>();
        builder.Services.AddSingleton<IOperation, ChatMarkSeenOperation>();
        builder.Services.AddSingleton<IOperation, ChatSendOperation>();
        builder.Services.AddSingleton<IOperation, GetVoucherCodeOperation>();
        builder.Services.AddSingleton<IOperation, RedeemVoucherCodeOperation>();
        builder.Services.AddSingleton<IOperation, HistoryLinkOperation>();
        builder.Services.AddSingleton<IOperation, AvatarCodeOperation>();
        // For a service resolved singly the last registration wins, so a test's TimeProvider
        // replaces the system clock. An added IOperation joins the list instead of replacing one.
        configure?.Invoke(builder.Services);

        var app = builder.Build();
        // the schema is created before the first request
        app.Services.GetRequiredService<IVelkasStore>();
        // Reading Value runs the validators, so a bad setting makes Build throw here at the
        // latest, before an endpoint is mapped.
        var options = app.Services.GetRequiredService<IOptions<WebServiceOptions>>().Value;
        var log = app.Services.GetRequiredService<ILogger<WebServiceOptions>>();
        if (options.SharedSecret == DevelopmentSecret)
            log.LogWarning("WebService:SharedSecret is the development value; set your own for a deployment");
        var storeOptions = app.Services.GetRequiredService<IOptions<StoreOptions>>().Value;
        // The folder is logged for Sqlite alone; other providers get a fixed text, which keeps the
        // connection string out of the log.
        log.LogInformation("Store: {Provider} in {Folder}", storeOptions.Provider,
            storeOptions.Provider == StoreProvider.Sqlite ? storeOptions.ResolveDataFolder() : "(connection string)");

        StartupEndpoint.Map(app);
        OperationsEndpoint.Map(app);
        TrackEndpoint.Map(app);
        OfflineEndpoint.Map(app);
        CollectEndpoint.Map(app);
        PictureEndpoint.Map(app, options);
        HistoryPageEndpoint.Map(app);
        AvatarPageEndpoint.Map(app);
        SiteEndpoint.Map(app);
        return app;
    }
}
