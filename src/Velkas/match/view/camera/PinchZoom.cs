using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;

namespace Velkas.Match.View;

/// <summary>
/// The table camera's effects: a shake around its resting place (a die that completes the bid) and a short pulse
/// of the scene light (a new bid, a die lost or won).
/// </summary>
public class PinchZoom : Component
{
    public const float defaultDuration = 0.5f, defaultAmplitude = 0.75f, defaultFinalAmplitude = 0.25f;
    public static readonly Func<float, float> defaultAmplitudeCurve = x => x;

    /// <summary>The current table's, when it has one.</summary>
    public static PinchZoom? instance => TableContext.current.view.pinchZoom;

    public Transform? target;
    public Vector3 initialPosition;

    public float duration, amplitude, finalAmplitude, remainingTime;
    public Func<float, float> amplitudeCurve = defaultAmplitudeCurve;
    public bool shaking;

    public Light? light;
    public float lightIntensityInit, lightIntensity, lightEffectLength, lightTimer;
    public bool animateLight;

    private readonly Random random = new();

    protected override void Awake()
    {
        target ??= Transform;
        initialPosition = target.LocalPosition;
        findLight();
    }

    private void findLight()
    {
        light ??= FindObjectOfType<Light>();
        if (light is null) return;
        lightIntensityInit = lightIntensity = light.Intensity;
    }

    /// <summary>Starts a shake; a duration of 0 or less, a negative amplitude or no curve take the defaults.</summary>
    public void Shake(float duration, float amplitude, float finalAmplitude, Func<float, float>? amplitudeCurve)
    {
        var t = target ?? Transform;
        initialPosition = t.LocalPosition;
        this.duration = duration > 0 ? duration : defaultDuration;
        this.amplitude = amplitude >= 0 ? amplitude : defaultAmplitude;
        this.finalAmplitude = finalAmplitude >= 0 ? finalAmplitude : defaultFinalAmplitude;
        this.amplitudeCurve = amplitudeCurve ?? defaultAmplitudeCurve;
        remainingTime = this.duration;
        shaking = true;
    }

    /// <summary>A light pulse of |<paramref name="length"/>| seconds: brighter for a positive length, dimmer for a negative one.</summary>
    public void AnimateLight(float length)
    {
        if (light is null) return;
        lightEffectLength = length;
        lightTimer = 0;
        lightIntensity = lightIntensityInit;
        light.Intensity = lightIntensity;
        animateLight = true;
    }

    protected override void Update() => step(Time.DeltaTime);

    /// <summary>One frame of the shake and the pulse.</summary>
    public void step(float dt)
    {
        if (shaking) shakeStep(dt);
        if (animateLight && light is not null) lightStep(dt);
    }

    private void shakeStep(float dt)
    {
        var t = target ?? Transform;
        if (remainingTime > 0)
        {
            float w = amplitudeCurve(1 - remainingTime / duration);
            float radius = (1 - w) * amplitude + w * finalAmplitude;
            t.LocalPosition = initialPosition + radius * insideUnitSphere();
            remainingTime -= dt;
            return;
        }
        t.LocalPosition = initialPosition;
        shaking = false;
    }

    private void lightStep(float dt)
    {
        float d = MathF.Abs(lightEffectLength);
        float i0 = lightIntensityInit;
        lightTimer += dt;
        if (lightTimer >= d)
        {
            lightIntensity = i0;
            animateLight = false;
        }
        else
        {
            float e = lightEffectLength == 0 ? dt * 2 : dt / d;
            bool firstHalf = lightTimer < d / 2;
            if (lightEffectLength > 0)
                lightIntensity = firstHalf ? MathF.Min(lightIntensity + e, i0 + 0.25f) : MathF.Max(lightIntensity - e, i0);
            else
                lightIntensity = firstHalf ? MathF.Max(lightIntensity - e, i0 - 0.25f) : MathF.Min(lightIntensity + e, i0);
        }
        light!.Intensity = lightIntensity;
    }

    private Vector3 insideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            if (p.LengthSquared() <= 1) return p;
        }
    }
}
