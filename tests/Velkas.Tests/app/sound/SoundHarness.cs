/*
 * Loads a scene with one SoundManagerX, builds its lists and steps one frame, so derived tests can
 * play events at once and read the clip names from Played.
 */
using Velkas.App;
using Velkas.Engine.Audio;
using Velkas.Engine.Core;
using Velkas.Tests.App.Core;

namespace Velkas.Tests.App.Sound;

/// <summary>A sound manager in a headless scene, with a silent clip for every name the events can play.</summary>
public abstract class SoundHarness : AppHarness
{
    protected readonly SoundManagerX sound;

    protected SoundHarness()
    {
        SceneManager.Register("SoundTest", _ =>
        {
            var go = new GameObject("Sound");
            go.AddComponent(new SoundManagerX
            {
                waveforms = [.. SoundCatalog.AllClipNames().Select(n => new AudioClip(n, new float[441], 22050, 1))],
                random = new Random(1),
            });
        });
        SceneManager.LoadScene("SoundTest");
        sound = SoundManagerX.instance!;
        sound.buildLists();
        // Voice lines are refused in other languages.
        sound.languageCode = () => "en";
        host.Step();
    }

    protected List<string> Played => host.Audio.Played;

    /// <summary>
    /// Turns semitone steps into a pitch factor; 0 gives 1, negative steps give less than 1.
    /// </summary>
    protected static float Semitones(float s) => MathF.Pow(SoundManagerX.PITCH_FREQ, s);
}
