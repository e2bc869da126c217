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

    private readonly Shader shader;
    private Raylib_cs.Material material;
    private readonly int locLightDir, locLightColor, locAmbient, locViewPos, locEmission, locGloss, locLit;
    private readonly int locHueR, locHueG, locHueB, locBcs;

    /// <summary>False when the shader could not be made: the meshes then draw without their colour settings.</summary>
    public bool Available { get; }

    public RaylibColorAdjustPass(string vertexShader, string litFragmentShader)
    {
        var fragment = Derive(litFragmentShader);
        if (fragment is null)
        {
            Log.Warning("the lit shader has no colour line to adjust: tables draw without their colour settings");
            return;
        }
        shader = Raylib.LoadShaderFromMemory(vertexShader, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("the colour settings' shader did not compile: tables draw without them");
            return;
        }
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        locEmission = Raylib.GetShaderLocation(shader, "emission");
        locGloss = Raylib.GetShaderLocation(shader, "glossiness");
        locLit = Raylib.GetShaderLocation(shader, "lit");
        locHueR = Raylib.GetShaderLocation(shader, "hueR");
        locHueG = Raylib.GetShaderLocation(shader, "hueG");
        locHueB = Raylib.GetShaderLocation(shader, "hueB");
        locBcs = Raylib.GetShaderLocation(shader, "bcs");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        Available = true;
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

    public void SetCamera(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos)
    {
        if (!Available) return;
        SetVec3(locLightDir, lightDir);
        SetVec3(locLightColor, lightColor);
        SetVec3(locAmbient, ambient);
        SetVec3(locViewPos, viewPos);
    }

    /// <summary>Draws one mesh; <paramref name="transform"/> is already in raylib's column order.</summary>
    public void Draw(Raylib_cs.Mesh mesh, Texture2D texture, RColor color, Vector3 emission, float glossiness, bool lit,
        ColorAdjust adjust, Matrix4x4 transform)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        SetVec3(locEmission, emission);
        Raylib.SetShaderValue(shader, locGloss, glossiness, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locLit, lit ? 1f : 0f, ShaderUniformDataType.Float);
        var h = adjust.HueRotation;
        SetVec3(locHueR, new Vector3(h.M11, h.M12, h.M13));
        SetVec3(locHueG, new Vector3(h.M21, h.M22, h.M23));
        SetVec3(locHueB, new Vector3(h.M31, h.M32, h.M33));
        SetVec3(locBcs, new Vector3(adjust.Brightness, adjust.Contrast, adjust.Saturation));
        Raylib.DrawMesh(mesh, material, transform);
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        if (Available) Raylib.UnloadShader(shader);
    }
}
