using System.Globalization;

namespace Velkas.Rules;

/// <summary>
/// Shared static helpers of client and server, split by topic over several files. They keep no state between
/// calls and take no lock, so any thread may use them.
/// </summary>
public static partial class GameUtils
{
    /// <summary>
    /// The en-US culture: only for reading the server time of the handshake and the campaign characters' numbers.
    /// Everything else here formats with the current culture of the process.
    /// </summary>
    public static readonly CultureInfo Culture = CreateCulture();

    private static CultureInfo CreateCulture()
    {
        try
        {
            return CultureInfo.GetCultureInfo("en-US");
        }
        catch (CultureNotFoundException)
        {
            // globalization-invariant hosts know no named cultures; invariant reads numbers and dates alike
            return CultureInfo.InvariantCulture;
        }
    }
}
