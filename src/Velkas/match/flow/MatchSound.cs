using Velkas.App;
using Velkas.Rules;

namespace Velkas.Match.Flow;

/// <summary>Sound and voice as a table uses them: through the sound manager, nothing without one.</summary>
public sealed class MatchSound
{
    private readonly Func<SoundManagerX?> manager;

    /// <summary>The sound manager that survives scene changes, looked up at each use.</summary>
    public MatchSound() : this(() => SoundManagerX.instance)
    {
    }

    public MatchSound(Func<SoundManagerX?> manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        this.manager = manager;
    }

    public void play(string name) => manager()?.play(name);

    public void play(string name, float p1, float p2 = 0) => manager()?.play(name, p1, p2);

    public void vibrate() => manager()?.vibrate();

    /// <summary>Whether the device's voice setting is on.</summary>
    public bool voiceOn => DataLoader.device.voice;

    /// <summary>A voice line, only with the device's voice setting on.</summary>
    public bool voice(string name, float delay, float gap = 1f) => voiceOn && manager() is { } s && s.playVoice(name, delay, gap);

    public bool voice(PlayerBid bid, float delay, float gap) => voiceOn && manager() is { } s && s.playVoice(bid, delay, gap);

    /// <summary>The spoken and played bid of a new bid.</summary>
    public void playBid(int bidNumber, bool didChangeDieFace, int difference, int dieFace, float chance) =>
        manager()?.playBid(bidNumber, didChangeDieFace, difference, dieFace, chance);

    /// <summary>The pitch step of the counting sounds.</summary>
    public void setCountupPitch(float pitch)
    {
        if (manager() is { } s) s.countup_pitch = pitch;
    }
}
