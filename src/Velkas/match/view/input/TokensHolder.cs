using System.Numerics;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;

namespace Velkas.Match.View;

/// <summary>
/// The tray that carries the six bid tokens: it slides up into view when the bidding area opens and down when it
/// closes, and turns the tokens over to show new amounts.
/// </summary>
public class TokensHolder : Component
{
    public const float animationLength = 0.3f;

    public Vector3 upPosition = new(0, 0.75f, -15.87f);
    public Vector3 downPosition;

    /// <summary>1 sliding in, −1 sliding out, 0 still.</summary>
    public int animating;

    /// <summary>1 after a show, −1 after a hide.</summary>
    public int lastAnimation = -1;

    public float time;

    /// <summary>The flip animation of the tray; its "state" is 2 (after an increase), 1 (a decrease) or 0.</summary>
    public Animator? anim;

    public int flipState;

    /// <summary>The object the flip animation runs on; the tray itself when it has no animator of its own.</summary>
    public GameObject? animationObject;
    public Token[] tokens = [];
    private bool animatorEnabled = true;
    private bool started;

    protected override void Awake()
    {
        downPosition = upPosition - 12f * new Vector3(0, 0, 1);
    }

    protected override void Start() => prepare();

    /// <summary>Places the tray down and hidden and collects its tokens; runs once.</summary>
    public void prepare()
    {
        if (started) return;
        started = true;
        // the scene places the tray where it shows; it slides 12 units toward the far side to hide
        upPosition = Transform.Position;
        downPosition = upPosition - 12f * new Vector3(0, 0, 1);
        lastAnimation = -1;
        Transform.Position = downPosition;
        animatorEnabled = true;
        tokens = GameObject.GetComponentsInChildren<Token>(true).ToArray();
        GameObject.SetActive(false);
    }

    public void show()
    {
        prepare();
        if (lastAnimation != 1)
        {
            time = 0;
            animating = 1;
            lastAnimation = 1;
        }
        GameObject.SetActive(true);
    }

    public void hide()
    {
        prepare();
        if (lastAnimation == -1)
        {
            GameObject.SetActive(false);
            return;
        }
        time = 0;
        animating = -1;
        lastAnimation = -1;
    }

    public bool isVisible() => GameObject.ActiveSelf;

    public bool visible => GameObject.ActiveSelf;

    public bool isAnimationActive => isAnimationObjectAvailable();

    public bool isCurrentlyVisible() => GameObject.ActiveSelf;

    public bool isAnimationObjectAvailable() => (anim?.GameObject ?? animationObject) is { ActiveInHierarchy: true };

    public void toggleAnimatorOnAndOff(bool enabled)
    {
        animatorEnabled = enabled;
        if (anim is not null) anim.Enabled = enabled;
    }

    public void flipTokens(int sense)
    {
        if (!isAnimationObjectAvailable()) return;
        flipState = sense;
        if (anim is not null && animatorEnabled && anim.Play(sense == 2 ? "flipUp" : "flipDown", replaceTokensAmounts)) return;
        replaceTokensAmounts();
    }

    /// <summary>The end of the flip: the front faces take the new amounts.</summary>
    public void replaceTokensAmounts()
    {
        flipState = 0;
        foreach (var t in tokens) t?.setFrontAmount();
    }

    protected override void Update()
    {
        if (animating == 0) return;
        time += Time.DeltaTime;
        float t = MathF.Min(time, animationLength) / animationLength;
        float h = t * t * (3 - 2 * t);
        Transform.Position = animating > 0
            ? Vector3.Lerp(downPosition, upPosition, h)
            : Vector3.Lerp(upPosition, downPosition, h);
        if (time < animationLength) return;
        if (animating < 0) GameObject.SetActive(false);
        animating = 0;
    }
}
