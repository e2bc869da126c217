using Velkas.App;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.UI;

namespace Velkas.UI;

/// <summary>
/// The curtain that covers the screen before a scene change: at the end of its animation it enters the loading
/// scene, or, played without the loader, hands over to the outro straight away.
/// </summary>
public class LoadingIntro : Component, ILoadingIntro
{
    public const string CLIP = "intro";

    public bool ready { get; set; }
    public bool executeLoader = true;
    public LoadingOutro? outro;
    public Animator? animator;

    /// <summary>Enters the loading scene; replaced where no such scene is registered.</summary>
    public static Action enterLoadingScene { get; set; } = VelkasApplication.enterLoadingScene;

    public void playIntro(bool executeLoader)
    {
        this.executeLoader = executeLoader;
        ready = false;
        GameObject.SetActive(true);
        findOutro()?.hide();
        if (animator is null || !animator.Play(CLIP, IntroComplete)) IntroComplete();
    }

    /// <summary>The end of the intro animation.</summary>
    public void IntroComplete()
    {
        if (executeLoader) enterLoadingScene();
        else findOutro()?.resetAndPlay();
        ready = true;
    }

    public void hide() => GameObject.SetActive(false);

    private LoadingOutro? findOutro() => outro is not null && IsAlive(outro) ? outro : outro = FindObjectOfType<LoadingOutro>(true);
}

/// <summary>The curtain that uncovers a scene once it has loaded; as it starts it hides the intro.</summary>
public class LoadingOutro : Component, ILoadingOutro
{
    public const string CLIP = "Start";

    public bool ready { get; set; }
    public LoadingIntro? intro;
    public Animator? animator;

    public void resetAndPlay()
    {
        ready = false;
        GameObject.SetActive(true);
        if (animator is null || !animator.Play(CLIP, outroCompleted))
        {
            outroStarted();
            outroCompleted();
            return;
        }
        outroStarted();
    }

    /// <summary>The start of the outro animation.</summary>
    public void outroStarted()
    {
        ready = true;
        findIntro()?.hide();
    }

    /// <summary>The end of the outro animation.</summary>
    public void outroCompleted() => hide();

    public void hide() => GameObject.SetActive(false);

    private LoadingIntro? findIntro() => intro is not null && IsAlive(intro) ? intro : intro = FindObjectOfType<LoadingIntro>(true);
}

/// <summary>Builds the two curtains of a scene: full-screen covers that fade in (intro) and out (outro).</summary>
public static class LoadingCurtainViews
{
    public const float SECONDS = 0.35f;

    public static (LoadingIntro intro, LoadingOutro outro) build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var introGo = cover("LoadingIntro", canvas, out var introGroup);
        var introAnim = introGo.AddComponent<Animator>();
        introAnim.AddClip(new AnimationClip(LoadingIntro.CLIP, SECONDS, (_, t) => introGroup.Alpha = t));
        var intro = introGo.AddComponent(new LoadingIntro { animator = introAnim });

        var outroGo = cover("LoadingOutro", canvas, out var outroGroup);
        var outroAnim = outroGo.AddComponent<Animator>();
        outroAnim.AddClip(new AnimationClip(LoadingOutro.CLIP, SECONDS, (_, t) => outroGroup.Alpha = 1 - t));
        var outro = outroGo.AddComponent(new LoadingOutro { animator = outroAnim, intro = intro });
        intro.outro = outro;
        introGo.SetActive(false);
        outroGo.SetActive(false);
        return (intro, outro);
    }

    private static GameObject cover(string name, Transform canvas, out CanvasGroup group)
    {
        var go = new GameObject(name, canvas);
        go.AddComponent(new Image { Color = UiKit.Card }).RectTransform.Stretch();
        group = go.AddComponent<CanvasGroup>();
        var label = new GameObject("Text", go.Transform).AddComponent(new Label { Text = UiText.get("generic.loading"), FontSize = 30, Color = UiKit.Muted });
        label.RectTransform.Stretch();
        return go;
    }
}
