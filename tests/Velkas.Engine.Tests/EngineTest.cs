/*
 * Hooks the log before building the host, so that messages from host start-up are collected too.
 * Disposal unhooks the log before the host goes down, so nothing logged during that shutdown
 * reaches the list.
 */
using Velkas.Engine.Backends;
using Velkas.Engine.Diagnostics;

namespace Velkas.Engine.Tests;

/// <summary>Gives each test a fresh headless host and collects the log.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly List<(string Message, string Stack, LogType Type)> LogEntries = [];

    protected EngineTest()
    {
        Log.WriteToConsole = false;
        Log.MessageReceived += Collect;
        Host = new HeadlessHost();
    }

    private void Collect(string message, string stack, LogType type)
    {
        lock (LogEntries) LogEntries.Add((message, stack, type));
    }

    public virtual void Dispose()
    {
        Log.MessageReceived -= Collect;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
