namespace Velkas.WebService.Tests;

internal static class Pump
{
    /// <summary>Calls the per-frame step until it reports the end, as the game's frames would.</summary>
    public static void UntilDone(Func<bool> update)
    {
        var limit = DateTime.UtcNow.AddSeconds(30);
        while (!update())
        {
            if (DateTime.UtcNow > limit) throw new TimeoutException("the exchange did not end");
            Thread.Sleep(2);
        }
    }
}
