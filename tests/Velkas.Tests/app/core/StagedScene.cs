using System.Collections;
using Velkas.App;
using Velkas.Engine.Core;

namespace Velkas.Tests.App.Core;

/// <summary>
/// A scene for the loading tests: a few empty objects built in four steps (25, 50, 75 and 100 percent) and an
/// overlay that enters the loading scene at once. It answers no focus change and no key.
/// </summary>
public static class StagedScene
{
    public static void Register(string name) => SceneManager.Register(name, Build);

    private static IEnumerator Build(Scene scene)
    {
        _ = scene;
        for (var i = 1; i <= 4; i++)
        {
            _ = new GameObject("Part" + i);
            yield return i / 4f;
        }
        new GameObject("Overlay").AddComponent<InstantOverlay>();
    }

    private sealed class InstantOverlay : Component, ILoadingIntro, ILoadingOutro
    {
        public bool ready { get; set; } = true;

        protected override void Start()
        {
            VelkasApplication.instance.loading_intro = this;
            VelkasApplication.instance.loading_outro = this;
        }

        public void playIntro(bool executeLoader)
        {
            if (executeLoader) VelkasApplication.enterLoadingScene();
            else VelkasApplication.instance.executeOutro();
        }

        public void resetAndPlay() => ready = true;
    }
}
