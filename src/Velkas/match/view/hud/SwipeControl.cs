using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.UI;

namespace Velkas.Match.View;

/// <summary>The palifico swipe hint, made from its template per use: a tap or a few seconds dismiss it.</summary>
public class SwipeControl : Component
{
    public const float SHOWN_SECONDS = 3f;

    public Animator? anim;
    private float shownFor = -1;
    /// <summary>The hint's integer state: 0 hidden, 1 palifico.</summary>
    public int state;

    public void show(int i)
    {
        GameObject.SetActive(true);
        anim = GetComponent<Animator>();
        state = i;
        shownFor = i != 0 ? 0 : -1;
        anim?.SetBool("state", i != 0);
        if (i == 1) UiSound.play("turn-palifico");
    }

    protected override void Update()
    {
        if (shownFor < 0) return;
        shownFor += Time.DeltaTime;
        if (shownFor >= SHOWN_SECONDS) dismiss();
    }

    public void dismiss()
    {
        shownFor = -1;
        state = 0;
        anim?.SetBool("state", false);
        GameObject.SetActive(false);
        Destroy(this);
    }
}
