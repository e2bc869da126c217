using Microsoft.Extensions.Hosting;
using Velkas.Server;

// a package read is handled on the thread that read it, not passed to the thread pool first: the room's answer
// leaves without waiting for a pool thread (an operator may still set the variable to 0)
const string INLINE_COMPLETIONS = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";
if (Environment.GetEnvironmentVariable(INLINE_COMPLETIONS) is null) Environment.SetEnvironmentVariable(INLINE_COMPLETIONS, "1");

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
