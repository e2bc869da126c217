namespace Velkas.Server;

/// <summary>A port the server must listen on is taken, most likely by another server.</summary>
public sealed class PortInUseException(string message, Exception inner) : Exception(message, inner);
