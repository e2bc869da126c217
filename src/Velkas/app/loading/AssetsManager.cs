using Velkas.Engine.Core;
using Velkas.Engine.Rendering;

namespace Velkas.App;

/// <summary>The scene's holder of the two die meshes that the dice views read.</summary>
public sealed class AssetsManager : Component
{
    private static AssetsManager? _instance;

    public Mesh? dice_one_mesh;
    public Mesh? dice_all_mesh;

    /// <summary>The known holder, else the first one under the active scene's roots (inactive ones included).</summary>
    public static AssetsManager? instance
    {
        get
        {
            if (_instance is not null && IsAlive(_instance)) return _instance;
            _instance = null;
            foreach (var root in SceneManager.ActiveScene.RootObjects)
            {
                if (root.GetComponentInChildren<AssetsManager>(true) is { } found)
                {
                    _instance = found;
                    break;
                }
            }
            return _instance;
        }
    }

    protected override void Awake() => _instance = this;
}

/// <summary>Marks the object that carries a scene's menu graph; it has no behaviour of its own.</summary>
public sealed class MainBT : Component;
