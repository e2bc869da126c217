using System.Numerics;
using Raylib_cs;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Rendering;
using RColor = Raylib_cs.Color;

namespace Velkas.Engine.Backends;

/// <summary>
/// The lit shader with a material's colour settings (<see cref="ColorAdjust"/>) applied to its own colour before the
/// light. Only meshes whose settings are not neutral draw through it, so a table at rest costs nothing extra.
/// </summary>
internal sealed unsafe class RaylibColorAdjustPass : IDisposable
{
    private const string BaseLine = "vec4 base = texture(texture0, fragTexCoord) * colDiffuse;";

    private const string Functions = """
        uniform vec3 hueR;
        uniform vec3 hueG;
        uniform vec3 hueB;
        uniform vec3 bcs;
        vec3 adjustColour(vec3 c) {
            c = vec3(dot(hueR, c), dot(hueG, c), dot(hueB, c)) * bcs.x;
            c = (c - 0.5) * bcs.y + 0.5;
            float grey = dot(c, vec3(0.299, 0.587, 0.114));
            return clamp(mix(vec3(grey), c, bcs.z), 0.0, 1.0);
        }

        """;

    private readonly RaylibLitShader? lit;
    private readonly int locHueR, locHueG, locHueB, locBcs;

    /// <summary>False when the shader could not be made: the meshes then draw without their colour settings.</summary>
    public bool Available => lit is not null;

    public RaylibColorAdjustPass(string vertexShader, string litFragmentShader)
    {
        var fragment = Derive(litFragmentShader);
        if (fragment is null)
        {
            Log.Warning("the lit shader has no colour line to adjust: tables draw without their colour settings");
            return;
        }
        var shader = new RaylibLitShader(vertexShader, fragment);
        if (!shader.Valid)
        {
            Log.Warning("the colour settings' shader did not compile: tables draw without them");
            return;
        }
        locHueR = shader.Location("hueR");
        locHueG = shader.Location("hueG");
        locHueB = shader.Location("hueB");
        locBcs = shader.Location("bcs");
        lit = shader;
    }

    /// <summary>The lit fragment shader with the colour settings applied to the material's colour; null when it has no such line.</summary>
    internal static string? Derive(string litFragmentShader)
    {
        int line = litFragmentShader.IndexOf(BaseLine, StringComparison.Ordinal);
        int main = litFragmentShader.IndexOf("void main()", StringComparison.Ordinal);
        if (line < 0 || main < 0 || main > line) return null;
        var end = line + BaseLine.Length;
        return litFragmentShader[..main] + Functions + litFragmentShader[main..end] + "\n    base.rgb = adjustColour(base.rgb);"
            + litFragmentShader[end..];
    }

    public void SetCamera(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos) =>
        lit?.SetCamera(lightDir, lightColor, ambient, viewPos);

    /// <summary>Draws one mesh; <paramref name="transform"/> is already in raylib's column order.</summary>
    public void Draw(Raylib_cs.Mesh mesh, Texture2D texture, RColor color, Vector3 emission, float glossiness, bool isLit,
        ColorAdjust adjust, Matrix4x4 transform)
    {
        if (lit is null) return;
        var h = adjust.HueRotation;
        lit.SetVec3(locHueR, new Vector3(h.M11, h.M12, h.M13));
        lit.SetVec3(locHueG, new Vector3(h.M21, h.M22, h.M23));
        lit.SetVec3(locHueB, new Vector3(h.M31, h.M32, h.M33));
        lit.SetVec3(locBcs, new Vector3(adjust.Brightness, adjust.Contrast, adjust.Saturation));
        lit.Draw(mesh, texture, color, emission, glossiness, isLit, transform);
    }

    public void Dispose() => lit?.Dispose();
}
