using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.UI;

namespace Velkas.Match.View;

/// <summary>The palifico swipe hint, made from its template per use.</summary>
public class SwipeControl : Component
{
    public Animator? anim;
    /// <summary>The hint's integer state: 0 hidden, 1 palifico.</summary>
    public int state;

    public void show(int i)
    {
        GameObject.SetActive(true);
        anim = GetComponent<Animator>();
        state = i;
        anim?.SetBool("state", i != 0);
        if (i == 1) UiSound.play("turn-palifico");
    }

    public void dismiss()
    {
        state = 0;
        anim?.SetBool("state", false);
        GameObject.SetActive(false);
        Destroy(this);
    }
}
