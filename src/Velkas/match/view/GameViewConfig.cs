using Velkas.Engine.Core;

namespace Velkas.Match.View;

/// <summary>The table look per table background number: hue, brightness, contrast and saturation, set in the scene.</summary>
public class GameViewConfig : Component
{
    public float[] tableHUE = [];
    public float[] tableBrightness = [];
    public float[] tableContrast = [];
    public float[] tableSaturation = [];
}
