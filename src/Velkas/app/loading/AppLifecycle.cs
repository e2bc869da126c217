using System.Collections;
using Velkas.Engine.Core;

namespace Velkas.App;

/// <summary>
/// The process's focus and quit handlers and the start-up request, on an object that survives scene loads: the
/// loading scene that starts them is replaced long before the application quits or the request may end.
/// </summary>
public sealed class AppLifecycle : Component
{
    public const string OBJECT_NAME = "--APPLICATION--";

    public static AppLifecycle? instance { get; private set; }

    /// <summary>The persistent handler, made on first use.</summary>
    public static AppLifecycle ensure()
    {
        if (FindObjectOfType<AppLifecycle>() is { } live) return instance = live;
        var go = new GameObject(OBJECT_NAME);
        DontDestroyOnLoad(go);
        instance = go.AddComponent<AppLifecycle>();
        return instance;
    }

    /// <summary>Runs a routine that must outlive the current scene.</summary>
    public Routine run(IEnumerator routine) => StartRoutine(routine);

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && VelkasApplication.exists) VelkasApplication.instance.tcp_client?.forceInmediateReconnectionIfDisconnected();
    }

    /// <summary>The social network hears when the game is back in front.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (VelkasApplication.exists) VelkasApplication.instance.facebook?.OnApplicationPause(paused);
    }

    protected override void OnApplicationQuit()
    {
        if (VelkasApplication.exists) VelkasApplication.instance.destroy();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
