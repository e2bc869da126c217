/*
 * Builds a simple named scene in steps and gives it a controller that acts as its loading intro
 * and outro. Builder captures the name and returns the function that runs Build, whose last step
 * adds the controller. On Start the controller registers itself with the application; playIntro
 * then arms a fade that Update carries forward and ends by entering the loading scene or running
 * the outro.
 */
using System.Collections;
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;

namespace Velkas.App;

/// <summary>A scene that later work fills: it shows its name and passes its overlays to the controller.</summary>
public static class PlaceholderScene
{
    /// <summary>Builds the scene over a few frames, reporting its progress as a real scene's assets would.</summary>
    public static Func<Scene, IEnumerator?> Builder(string name) => scene => Build(scene, name);

    private static IEnumerator Build(Scene scene, string name)
    {
        _ = scene;
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent(new Camera { Background = new Color(0.1f, 0.22f, 0.16f) });
        // The yielded values climb from 0.25 to 1 as progress, and objects further down do not
        // exist until the iterator is advanced again.
        yield return 0.25f;
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent(new Canvas { ReferenceHeight = 720 });
        var label = new GameObject("SceneName", canvasGo.Transform);
        label.AddComponent(new Label { Text = name, FontSize = 40, Color = new Color(0.95f, 0.95f, 0.9f) })
            .RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 60));
        yield return 0.5f;
        var fade = new GameObject("Fade", canvasGo.Transform);
        var panel = fade.AddComponent(new Panel { Color = new Color(0, 0, 0, 0), RaycastTarget = false });
        panel.RectTransform.Stretch();
        yield return 0.75f;
        var controller = new GameObject("SceneController");
        // Name and panel are set in the initialiser, so Start already sees them when it compares
        // the scene name.
        controller.AddComponent(new PlaceholderSceneController { sceneName = name, fade = panel });
        yield return 1f;
    }
}

/// <summary>
/// Registers a short fade as the scene's loading overlays; Escape goes back to the menu, or quits from the menu.
/// </summary>
public sealed class PlaceholderSceneController : Component, ILoadingIntro, ILoadingOutro
{
    private const float FadeSeconds = 0.25f;

    public string sceneName = "";
    public Panel? fade;
    /// <summary>
    /// A negative value means no fade is running; zero or more is the seconds faded so far.
    /// </summary>
    private float fadeIn = -1f;
    private bool loadAtEnd;

    /// <summary>Raised when a placeholder scene runs its first frame (benchmarks, tests).</summary>
    public static event Action<string>? SceneStarted;

    public bool ready { get; set; }

    protected override void Start()
    {
        if (!VelkasApplication.initialized) Engine.Diagnostics.Log.Info("Application isn't initialized.");
        var app = VelkasApplication.instance;
        app.loading_intro = this;
        app.loading_outro = this;
        if (sceneName == SceneNames.MAIN_MENU) app.menu_controller = this;
        ready = true;
        SceneStarted?.Invoke(sceneName);
    }

    public void playIntro(bool executeLoader)
    {
        loadAtEnd = executeLoader;
        ready = false;
        fadeIn = 0f;
    }

    public void resetAndPlay()
    {
        ready = true;
        if (fade is not null) fade.Color = new Color(0, 0, 0, 0);
    }

    protected override void Update()
    {
        if (fadeIn >= 0f)
        {
            fadeIn += Time.UnscaledDeltaTime;
            // With FadeSeconds at 0.25, 0.1 seconds gives an alpha of 0.4; the clamp keeps a long
            // last frame from passing 1.
            if (fade is not null) fade.Color = new Color(0, 0, 0, Math.Clamp(fadeIn / FadeSeconds, 0f, 1f));
            if (fadeIn >= FadeSeconds)
            {
                // Cleared before control is handed on, so the next Update does not finish the same
                // fade twice.
                fadeIn = -1f;
                ready = true;
                if (loadAtEnd) VelkasApplication.enterLoadingScene();
                else VelkasApplication.instance.executeOutro();
            }
            return;
        }
        // Reached only when no fade is running, so a back press during one is not acted on here.
        // An open popup takes the press first.
        if (!Input.BackPressed) return;
        var app = VelkasApplication.instance;
        if (app.isPopupOpen()) app.dismissPopupAfterSystemBackButton();
        else if (sceneName == SceneNames.MAIN_MENU) Application.Quit();
        else app.loadMainMenu();
    }
}
