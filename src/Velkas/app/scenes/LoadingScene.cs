/*
 * Builds the loading scene in one pass, without yielding: a camera, a canvas with the title and
 * status line, and the objects whose components run the start-up. GameEntry registers Build under
 * SceneNames.LOADING and then loads that scene. The Loading component ties the parts together,
 * since it holds the status label and both initialisers hold a reference to it.
 */
using System.Numerics;
using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;

namespace Velkas.App;

/// <summary>The first scene: the loading art and status line, the start-up behaviours, the sound manager and the Apple sign-in.</summary>
public static class LoadingScene
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent(new Camera { Background = new Color(0.06f, 0.07f, 0.1f) });

        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent(new Canvas { ReferenceHeight = 720 });
        var title = new GameObject("Title", canvasGo.Transform);
        title.AddComponent(new Label { Text = "<b>Velkas</b>", FontSize = 64, Color = new Color(0.95f, 0.93f, 0.86f) })
            .RectTransform.Place(new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(600, 90));
        var status = new GameObject("Status", canvasGo.Transform);
        var statusLabel = status.AddComponent(new Label { Text = "", FontSize = 28, Color = new Color(0.95f, 0.76f, 0.3f) });
        statusLabel.RectTransform.Place(new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(600, 44));

        var behaviours = new GameObject("Loading");
        // The label must exist before this line, and this component before the next two, because
        // each reference is handed over as the component is created.
        var loading = behaviours.AddComponent(new Loading { statusText = statusLabel });
        behaviours.AddComponent(new InitializeApp { popup_templates = PopupTemplates.table, loading = loading });
        behaviours.AddComponent(new InitializeUGS { loading = loading });

        var audio = new GameObject("SoundManager");
        audio.AddComponent(new SoundManagerX { waveforms = SoundLibrary.Clips() });

        var apple = new GameObject("AppleLoginManager");
        apple.AddComponent<Velkas.App.Platform.AppleLoginManager>();
    }
}
