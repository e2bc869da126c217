using Microsoft.Extensions.Hosting;
using Velkas.Server;

using var host = ServerHost.CreateBuilder(args).Build();
await host.RunAsync();
