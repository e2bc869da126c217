namespace Velkas.Engine.Rendering;

/// <summary>
/// A simple lit material: a main colour and texture lit by the scene's light, plus named float and colour values
/// ("_Glossiness" 0..1 for the highlight, "_EmissionColor" for glow, the colour settings of <see cref="ColorAdjust"/>).
/// Unlit materials ignore the light.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public Material(Color color, Texture? mainTexture = null)
    {
        Color = color;
        MainTexture = mainTexture;
    }

    public Color Color { get => GetColor("_Color"); set => colors["_Color"] = value; }
    public Texture? MainTexture { get; set; }
    public bool Lit { get; set; } = true;
    public bool Transparent => Color.A < 0.999f;

    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        adjust = null;
    }

    private ColorAdjust? adjust;

    /// <summary>
    /// Whether "_Hue", "_Brightness", "_Contrast" and "_Saturation" are colour settings (true unless turned off); a
    /// material that keeps another meaning in one of them (a glow's strength in "_Brightness") turns this off.
    /// </summary>
    public bool TakesColorSettings { get; set; } = true;

    /// <summary>The colour settings of "_Hue", "_Brightness", "_Contrast" and "_Saturation" (neutral when not set).</summary>
    public ColorAdjust ColorAdjust => TakesColorSettings ? adjust ??= ColorAdjust.Of(this) : ColorAdjust.Neutral;

    public float GetFloat(string name, float fallback = 0f) => floats.GetValueOrDefault(name, fallback);
    public bool HasFloat(string name) => floats.ContainsKey(name);
    public void SetColor(string name, Color value) => colors[name] = value;
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : name == "_Color" ? Color.White : Color.Black;
    public bool HasColor(string name) => colors.ContainsKey(name);

    /// <summary>Adds everything that changes how this material draws to <paramref name="hash"/>.</summary>
    public void AddTo(ref HashCode hash)
    {
        hash.Add(Lit);
        hash.Add(TakesColorSettings);
        hash.Add(MainTexture is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(MainTexture));
        hash.Add(MainTexture?.Version ?? 0);
        foreach (var (k, v) in floats)
        {
            hash.Add(k);
            hash.Add(v);
        }
        foreach (var (k, v) in colors)
        {
            hash.Add(k);
            hash.Add(v);
        }
    }

    public Material Copy()
    {
        var m = new Material(Color, MainTexture) { Lit = Lit, TakesColorSettings = TakesColorSettings };
        foreach (var (k, v) in floats) m.floats[k] = v;
        foreach (var (k, v) in colors) m.colors[k] = v;
        return m;
    }
}
