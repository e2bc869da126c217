namespace Velkas.Net;

/// <summary>How a web exchange ended; the numbers of the platform's request results.</summary>
public enum WebResult
{
    InProgress = 0,
    Success = 1,
    ConnectionError = 2,
    ProtocolError = 3,
    DataProcessingError = 4,
}

public static class WebResultExtensions
{
    /// <summary>Connection, protocol and data-processing errors.</summary>
    public static bool IsFailure(this WebResult result) => result is WebResult.ConnectionError or WebResult.ProtocolError or WebResult.DataProcessingError;
}
