using System.Numerics;
using Velkas.App;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;

namespace Velkas.Match.View;

/// <summary>
/// The table camera's zoom and effects: two fingers spread or pinched (or the mouse wheel) change its field of view
/// within 55 to 80 degrees, kept in the device settings; a shake around its resting place (a die that completes the
/// bid) and a short pulse of the scene light (a new bid, a die lost or won).
/// </summary>
public class PinchZoom : Component
{
    public const float defaultDuration = 0.5f, defaultAmplitude = 0.75f, defaultFinalAmplitude = 0.25f;
    public static readonly Func<float, float> defaultAmplitudeCurve = x => x;

    /// <summary>The current table's, when it has one.</summary>
    public static PinchZoom? instance => TableContext.current.view.pinchZoom;

    public const float MIN_FOV = 55f, MAX_FOV = 80f;

    /// <summary>Degrees of field of view per pixel that the fingers moved apart since the pinch began, each frame.</summary>
    public const float PINCH_DEGREES_PER_PIXEL = 0.001f;

    /// <summary>Degrees of field of view per notch of the mouse wheel.</summary>
    public const float WHEEL_DEGREES = 2.5f;

    /// <summary>Frames after the last zoom until the zoom is saved.</summary>
    public const int SAVE_DELAY_FRAMES = 119;

    public Transform? target;
    public Vector3 initialPosition;

    /// <summary>Pixels between the two fingers when the pinch began; 0 with no pinch.</summary>
    public float init_magnitude;

    /// <summary>Frames until the zoom is saved; 0 when nothing waits.</summary>
    public int requireSave;

    /// <summary>The camera zoomed: the one on this object when not set.</summary>
    public Camera? zoomed;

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

    protected override void Start()
    {
        zoomed ??= GetComponent<Camera>();
        if (zoomed is not null) zoomed.FieldOfView = Math.Clamp(DataLoader.device.fov, MIN_FOV, MAX_FOV);
        requireSave = 0;
    }

    protected override void Update()
    {
        zoomStep(fingers(out var a, out var b) ? Vector2.Distance(a, b) : null,
            EventSystem.IsPointerOverUI ? 0 : Input.MouseScrollDelta);
        step(Time.DeltaTime);
    }

    /// <summary>Whether exactly two fingers are down, and where.</summary>
    private static bool fingers(out Vector2 a, out Vector2 b)
    {
        a = b = default;
        int down = 0;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.Phase == TouchPhase.Ended) continue;
            if (down == 0) a = t.Position;
            else b = t.Position;
            down++;
        }
        return down == 2;
    }

    /// <summary>
    /// One frame of the zoom: <paramref name="fingerDistance"/> is the distance between two fingers that are down,
    /// null with fewer or more; <paramref name="wheel"/> the mouse wheel's notches (positive away from the player).
    /// </summary>
    public void zoomStep(float? fingerDistance, float wheel)
    {
        var cam = zoomed ??= GetComponent<Camera>();
        if (fingerDistance is { } distance && cam is not null)
        {
            if (init_magnitude == 0) init_magnitude = distance;
            // against the pinch's start, not the last frame: a held spread keeps zooming
            var fov = cam.FieldOfView + (init_magnitude - distance) * PINCH_DEGREES_PER_PIXEL;
            if (fov is < MIN_FOV or > MAX_FOV) init_magnitude = distance;
            setFieldOfView(cam, fov);
            return;
        }
        init_magnitude = 0;
        if (wheel != 0 && cam is not null)
        {
            setFieldOfView(cam, cam.FieldOfView - wheel * WHEEL_DEGREES);
            return;
        }
        if (requireSave > 0 && --requireSave == 0) DataLoader.device.save();
    }

    private void setFieldOfView(Camera cam, float fov)
    {
        cam.FieldOfView = Math.Clamp(fov, MIN_FOV, MAX_FOV);
        DataLoader.device.fov = cam.FieldOfView;
        requireSave = SAVE_DELAY_FRAMES;
    }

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
