using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Velkas.Engine.Backends;

/// <summary>
/// One compiled lit shader with its material and the places of its light and surface values: the renderer's own,
/// and the colour settings' variant of it.
/// </summary>
internal sealed unsafe class RaylibLitShader : IDisposable
{
    public readonly Shader shader;
    private Raylib_cs.Material material;
    private readonly int locLightDir, locLightColor, locAmbient, locViewPos, locEmission, locGloss, locLit;

    public RaylibLitShader(string vertexShader, string fragmentShader)
    {
        shader = Raylib.LoadShaderFromMemory(vertexShader, fragmentShader);
        locLightDir = Location("lightDir");
        locLightColor = Location("lightColor");
        locAmbient = Location("ambient");
        locViewPos = Location("viewPos");
        locEmission = Location("emission");
        locGloss = Location("glossiness");
        locLit = Location("lit");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    /// <summary>The shader compiled (raylib falls back to its default one when it does not).</summary>
    public bool Valid => Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();

    public int Location(string uniform) => Raylib.GetShaderLocation(shader, uniform);

    public void SetVec3(int location, Vector3 value) => Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec3);

    public void SetCamera(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 viewPos)
    {
        SetVec3(locLightDir, lightDir);
        SetVec3(locLightColor, lightColor);
        SetVec3(locAmbient, ambient);
        SetVec3(locViewPos, viewPos);
    }

    /// <summary>Draws one mesh; <paramref name="transform"/> is already in raylib's column order.</summary>
    public void Draw(Raylib_cs.Mesh mesh, Texture2D texture, RColor color, Vector3 emission, float glossiness, bool lit, Matrix4x4 transform)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        SetVec3(locEmission, emission);
        Raylib.SetShaderValue(shader, locGloss, glossiness, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locLit, lit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.DrawMesh(mesh, material, transform);
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
