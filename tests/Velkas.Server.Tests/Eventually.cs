namespace Velkas.Server.Tests;

/// <summary>Waits for what the server writes behind its answers (the ledger's balances, counters and fees).</summary>
public static class Eventually
{
    public static async Task HoldsAsync(Func<bool> condition, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail("the condition did not come true within " + seconds + " s");
            await Task.Delay(20);
        }
    }
}
