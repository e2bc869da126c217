namespace Velkas.App;

/// <summary>Clip names picked at random, never the same one twice in a row.</summary>
public sealed class SoundEventList
{
    public readonly string[] sounds;
    public int _last_random_picked;

    public SoundEventList(string[] sounds, Random random)
    {
        this.sounds = sounds;
        _last_random_picked = sounds.Length == 0 ? 0 : random.Next(sounds.Length);
    }

    public string pick(Random random)
    {
        if (sounds.Length == 0) return "";
        var i = random.Next(sounds.Length);
        if (i == _last_random_picked) i = (i + 1) % sounds.Length;
        _last_random_picked = i;
        return sounds[i];
    }
}

/// <summary>A sound event waiting its time in the manager's queue.</summary>
public sealed class ScheduledSound
{
    public float time;
    public string e = "";
    public float p1, p2;
}

public enum VolumeState
{
    NO_SOUND = 0,
    ONLY_FX = 1,
    MUSIC_AND_FX = 2,
}
