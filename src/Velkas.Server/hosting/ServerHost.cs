using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Velkas.Store;

namespace Velkas.Server;

/// <summary>
/// The game server's generic host: settings from appsettings.json beside the program, then environment variables
/// (VELKAS_GameServer__Port, VELKAS_Store__DataFolder, ...), then the command line; the store opened from them.
/// </summary>
public static class ServerHost
{
    public const string ENVIRONMENT_PREFIX = "VELKAS_";

    public static HostApplicationBuilder CreateBuilder(string[] args)
    {
        var builder = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        // the prefixed variables come before the command line, which still wins
        builder.Configuration.Sources.Insert(builder.Configuration.Sources.Count - 1,
            new Microsoft.Extensions.Configuration.EnvironmentVariables.EnvironmentVariablesConfigurationSource { Prefix = ENVIRONMENT_PREFIX });
        builder.Services.Configure<GameServerOptions>(builder.Configuration.GetSection(GameServerOptions.Section));
        builder.Services.Configure<StoreOptions>(builder.Configuration.GetSection(StoreOptions.Section));
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(sp => StoreFactory.Open(sp.GetRequiredService<IOptions<StoreOptions>>().Value));
        builder.Services.AddSingleton(sp => new GameServer(
            sp.GetRequiredService<IOptions<GameServerOptions>>(),
            sp.GetRequiredService<IVelkasStore>(),
            sp.GetRequiredService<ILoggerFactory>(),
            sp.GetRequiredService<TimeProvider>()));
        builder.Services.AddHostedService(sp => sp.GetRequiredService<GameServer>());
        return builder;
    }
}
