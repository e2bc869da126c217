namespace Velkas.Rules;

/// <summary>Shared static helpers of client and server. Split by topic over several files.</summary>
public static partial class GameUtils
{
}
