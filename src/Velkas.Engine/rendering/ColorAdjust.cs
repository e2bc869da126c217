using System.Numerics;

namespace Velkas.Engine.Rendering;

/// <summary>
/// A material's colour settings, read from its floats "_Hue" (degrees turned around the grey axis, 0 none),
/// "_Brightness" (a factor, 1 none), "_Contrast" (around mid grey, 1 none) and "_Saturation" (0 grey, 1 none).
/// The renderer applies them to the material's own colour before the light; <see cref="Apply"/> is the same sum.
/// </summary>
public readonly record struct ColorAdjust(float Hue, float Brightness, float Contrast, float Saturation)
{
    public const string HUE = "_Hue", BRIGHTNESS = "_Brightness", CONTRAST = "_Contrast", SATURATION = "_Saturation";

    public static readonly ColorAdjust Neutral = new(0, 1, 1, 1);

    private const float Epsilon = 1e-4f;

    /// <summary>Whether drawing with these settings changes nothing (then the plain shader draws).</summary>
    public bool IsNeutral =>
        MathF.Abs(HueTurn) < Epsilon && MathF.Abs(Brightness - 1) < Epsilon && MathF.Abs(Contrast - 1) < Epsilon
        && MathF.Abs(Saturation - 1) < Epsilon;

    /// <summary>The hue in degrees within −180..180 (a full turn changes nothing).</summary>
    private float HueTurn
    {
        get
        {
            var h = Hue % 360f;
            return h > 180 ? h - 360 : h < -180 ? h + 360 : h;
        }
    }

    public static ColorAdjust Of(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        return new ColorAdjust(material.GetFloat(HUE, 0), material.GetFloat(BRIGHTNESS, 1), material.GetFloat(CONTRAST, 1),
            material.GetFloat(SATURATION, 1));
    }

    // weights of the eye's sense of lightness
    public static readonly Vector3 Luma = new(0.299f, 0.587f, 0.114f);

    /// <summary>The rotation of a colour around the grey axis by <see cref="Hue"/> degrees, rows first.</summary>
    public Matrix4x4 HueRotation
    {
        get
        {
            var a = Hue * MathF.PI / 180f;
            float c = MathF.Cos(a), s = MathF.Sin(a), t = (1 - c) / 3f, k = MathF.Sqrt(1f / 3f) * s;
            // Rodrigues' rotation about (1, 1, 1) / √3
            return new Matrix4x4(
                c + t, t - k, t + k, 0,
                t + k, c + t, t - k, 0,
                t - k, t + k, c + t, 0,
                0, 0, 0, 1);
        }
    }

    /// <summary>The colour the shader draws for a material colour (alpha kept).</summary>
    public Color Apply(Color color)
    {
        var m = HueRotation;
        var rgb = new Vector3(color.R, color.G, color.B);
        var turned = new Vector3(
            m.M11 * rgb.X + m.M12 * rgb.Y + m.M13 * rgb.Z,
            m.M21 * rgb.X + m.M22 * rgb.Y + m.M23 * rgb.Z,
            m.M31 * rgb.X + m.M32 * rgb.Y + m.M33 * rgb.Z);
        var lit = turned * Brightness;
        var contrasted = (lit - new Vector3(0.5f)) * Contrast + new Vector3(0.5f);
        var grey = Vector3.Dot(contrasted, Luma);
        var result = Vector3.Clamp(Vector3.Lerp(new Vector3(grey), contrasted, Saturation), Vector3.Zero, Vector3.One);
        return new Color(result.X, result.Y, result.Z, color.A);
    }
}
