using Velkas.App;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>Sound and voice as the match tasks use them; nothing plays without a sound manager.</summary>
public static class MatchSound
{
    public static void play(string name) => SoundManagerX.instance?.play(name);

    public static void play(string name, float p1, float p2 = 0) => SoundManagerX.instance?.play(name, p1, p2);

    public static void vibrate() => SoundManagerX.instance?.vibrate();

    /// <summary>A voice line, only with the device's voice setting on.</summary>
    public static bool voice(string name, float delay, float gap = 1f) =>
        MatchLink.voiceOn && SoundManagerX.instance is { } s && s.playVoice(name, delay, gap);

    public static bool voice(PlayerBid bid, float delay, float gap) =>
        MatchLink.voiceOn && SoundManagerX.instance is { } s && s.playVoice(bid, delay, gap);
}
