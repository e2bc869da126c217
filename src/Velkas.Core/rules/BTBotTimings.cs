namespace Velkas.Rules;

/// <summary>The pace of the next opponent action, kept by the match model for the match flow.</summary>
public enum BTBotTimings
{
    SLOW = 0,
    FAST = 1,
    NOW = 2,
    DONT_CHANGE = 3,
}
