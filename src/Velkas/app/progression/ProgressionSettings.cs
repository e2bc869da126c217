namespace Velkas.App.Progression;

/// <summary>What the progression upload and the free-coins collect share with the web service.</summary>
public static class ProgressionSettings
{
    public const string OfflinePath = "offline/";
    public const string CollectPath = "collect/";

    /// <summary>Both posts give up after this long.</summary>
    public static TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>The application version the forms carry as "vh" and "vl".</summary>
    public static int VersionHigh { get; set; } = 1;
    public static int VersionLow { get; set; } = 64;

    /// <summary>
    /// The one character between the signed values of a record's digest; the service checks the digest with the
    /// same character ($VELKAS_PROGRESSION_SEPARATOR, else "|").
    /// </summary>
    public static string Separator { get; set; } = Environment.GetEnvironmentVariable("VELKAS_PROGRESSION_SEPARATOR") is { Length: 1 } s ? s : "|";
}
