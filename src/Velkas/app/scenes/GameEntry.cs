using Velkas.Engine.Core;
using Velkas.Lobby;

namespace Velkas.App;

/// <summary>The game's start: registers its scenes and enters the loading scene. Call once the host exists.</summary>
public static class GameEntry
{
    /// <summary>
    /// Registers the loading scene, the main menu, the tables (offline and online) and the tutorial's table.
    /// </summary>
    public static void RegisterScenes()
    {
        SceneManager.Register(SceneNames.LOADING, LoadingScene.Build);
        MainMenuScene.Register();
        OnlineTableScenes.Register();
    }

    /// <summary>
    /// Starts decoding the start-up's pictures (flags, emotes) on other threads; call it before the window opens,
    /// which keeps the main thread busy meanwhile.
    /// </summary>
    public static void DecodeAhead()
    {
        CountryFlags.decodeAhead();
        Velkas.Match.View.SpriteSwap.decodeAhead();
    }

    /// <summary>Registers the scenes and loads "Loading", which starts the process and goes on to the main menu.</summary>
    public static void Start()
    {
        CoreLogForwarding.install();
        // the bid-chance table and the first texts are read before the saved data loads
        SavedFiles.install();
        // the saved device settings take the window's size and the machine's description
        DeviceInfo.screenWidth = () => Screen.Width;
        DeviceInfo.screenHeight = () => Screen.Height;
        DeviceInfo.deviceModel = () => Application.Platform + " " + Environment.OSVersion.Version;
        PopupTemplates.register();
        RegisterScenes();
        SceneManager.LoadScene(SceneNames.LOADING);
    }
}
