using Velkas.Engine.Core;
using Velkas.Engine.Rendering;

namespace Velkas.Match.View;

/// <summary>The camera that draws the bid tokens and the 3D buttons, through which they are picked.</summary>
public static class TokensCamera
{
    /// <summary>The layer of the tokens tray and its camera.</summary>
    public const int TOKENS_LAYER = 8;

    public const string TOKENS_LAYER_NAME = "Tokens";

    /// <summary>The first camera on the tokens layer (or named after it), else the main camera.</summary>
    public static Camera? get()
    {
        foreach (var cam in EngineObject.FindObjectsOfType<Camera>())
            if (cam.GameObject.Layer == TOKENS_LAYER || cam.Name == TOKENS_LAYER_NAME) return cam;
        return Camera.Main;
    }
}
