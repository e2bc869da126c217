/*
 * Checks that error, warning, failed assert and exception calls each leave exactly one entry in
 * the inherited LogEntries, with the expected type and text.
 */
using Velkas.Engine.Diagnostics;

namespace Velkas.Engine.Tests.Diagnostics;

public class LogTests : EngineTest
{
    [Theory]
    [InlineData(LogType.Error)]
    [InlineData(LogType.Warning)]
    [InlineData(LogType.Assert)]
    public void Callback_receives_the_entry_with_its_type(LogType type)
    {
        var text = "<color=#22AA55>DrelTCPClient:</color> lost";
        switch (type)
        {
            case LogType.Error: Log.Error(text); break;
            case LogType.Warning: Log.Warning(text); break;
            // The condition is false because it is a failed assertion that has to produce the
            // entry.
            case LogType.Assert: Log.Assert(false, text); break;
        }
        var entry = Assert.Single(LogEntries);
        Assert.Equal(text, entry.Message);
        Assert.Equal(type, entry.Type);
        if (type != LogType.Warning) Assert.False(string.IsNullOrEmpty(entry.Stack));
    }

    [Fact]
    public void Exception_entry_carries_its_stack()
    {
        // An exception gets its stack trace when it is thrown, not when it is constructed.
        // Throwing it here puts this method's name into the stack checked below.
        try { throw new InvalidOperationException("bad state"); }
        catch (InvalidOperationException e) { Log.Exception(e); }
        var entry = Assert.Single(LogEntries);
        Assert.Equal(LogType.Exception, entry.Type);
        Assert.Contains("bad state", entry.Message);
        Assert.Contains(nameof(Exception_entry_carries_its_stack), entry.Stack);
    }
}
