using Velkas.Engine.Animation;
using Velkas.Engine.Core;
using Velkas.Engine.UI;

namespace Velkas.Match.View;

/// <summary>The new-chat-message marker: animated while an unseen message waits, invisible otherwise.</summary>
public class ChatNewMessageNotification : Component
{
    /// <summary>1 shown, −1 hidden, 0 not yet decided.</summary>
    public int showing;
    public Animator? animation;
    public CanvasGroup? group;

    protected override void Awake()
    {
        animation ??= GetComponent<Animator>();
        group ??= GetComponent<CanvasGroup>();
    }

    protected override void Update()
    {
        if (!HudSignals.unseenChatMessage())
        {
            if (showing == -1) return;
            showing = -1;
            if (animation is not null) animation.Enabled = false;
            if (group is not null) group.Alpha = 0;
            return;
        }
        if (showing == 1) return;
        showing = 1;
        if (animation is not null) animation.Enabled = true;
        // without an animation of its own the marker simply shows
        else if (group is not null) group.Alpha = 1;
    }
}
