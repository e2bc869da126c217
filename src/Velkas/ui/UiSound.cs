using Velkas.App;

namespace Velkas.UI;

/// <summary>Where the interface's sound events go: the surviving sound manager, when there is one.</summary>
public static class UiSound
{
    /// <summary>Every event played, with its two parameters (the sound manager plays it as well).</summary>
    public static event Action<string, float, float>? Played;

    public static void play(string name) => play(name, 0f, 0f);

    public static void play(string name, float p1) => play(name, p1, 0f);

    public static void play(string name, float p1, float p2)
    {
        Played?.Invoke(name, p1, p2);
        var manager = SoundManagerX.instance;
        if (manager is null) return;
        if (p1 == 0f && p2 == 0f) manager.play(name);
        else manager.play(name, p1, p2);
    }

    /// <summary>The count-up note's pitch offset; a plain value when no sound manager is running.</summary>
    public static float countupPitch
    {
        get => SoundManagerX.instance?.countup_pitch ?? fallbackPitch;
        set
        {
            fallbackPitch = value;
            if (SoundManagerX.instance is { } m) m.countup_pitch = value;
        }
    }

    private static float fallbackPitch;
}

/// <summary>Player-visible texts: every one comes from the localisation table.</summary>
public static class UiText
{
    public static string get(string key) => LocalizationManager.instance.GetLocalizedValue(key);

    public static string get(string key, string a0) => LocalizationManager.instance.GetLocalizedValue(key, a0);

    public static string get(string key, string a0, string a1) => LocalizationManager.instance.GetLocalizedValue(key, a0, a1);

    /// <summary>A count with thousands separators and no decimals.</summary>
    public static string n0(long value) => Velkas.Rules.GameUtils.formatThousands(value);
}
