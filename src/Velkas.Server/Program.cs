using Microsoft.Extensions.Hosting;
using Velkas.Server;

try
{
    using var host = ServerHost.CreateBuilder(args).Build();
    await host.RunAsync();
    return 0;
}
catch (PortInUseException e)
{
    Console.Error.WriteLine("Velkas game server cannot start: " + e.Message);
    return 1;
}
