/*
 * Checks time-driven motion by advancing the headless host's clock instead of waiting in real
 * time. Tweens start from static calls that take a transform, a target and a duration, while the
 * animator holds named clips and picks one from a bool or a Play call. End values are asserted
 * only after more time than the duration has passed, so frame rounding can't leave a motion short.
 */
using System.Numerics;
using Velkas.Engine.Animation;
using Velkas.Engine.Core;

namespace Velkas.Engine.Tests.Animation;

public class AnimationTests : EngineTest
{
    [Fact]
    public void Tween_reaches_its_end_value_and_calls_back()
    {
        var go = new GameObject("Popup");
        var done = false;
        Tween.LocalScale(go.Transform, new Vector3(2), 0.5f).OnComplete(() => done = true);
        Host.Advance(0.25f);
        Assert.InRange(go.Transform.LocalScale.X, 1.01f, 1.99f);
        Assert.False(done);
        Host.Advance(0.3f);
        Assert.Equal(new Vector3(2), go.Transform.LocalScale);
        Assert.True(done);
    }

    [Fact]
    public void Tween_stops_with_its_object()
    {
        var go = new GameObject("Row");
        var done = false;
        Tween.LocalPosition(go.Transform, new Vector3(5, 0, 0), 1f).OnComplete(() => done = true);
        EngineObject.Destroy(go);
        Host.Advance(1.5f);
        Assert.False(done);
    }

    [Fact]
    public void Animator_plays_named_clips_on_bool_changes_and_reports_the_end()
    {
        var go = new GameObject("Heart");
        var animator = go.AddComponent<Animator>();
        animator.AddClip(new AnimationClip("lose", 0.5f, (o, t) => o.Transform.LocalScale = new Vector3(1 - t)));
        animator.AddClip(new AnimationClip("gain", 0.5f, (o, t) => o.Transform.LocalScale = new Vector3(t)));
        // True selects the first name and false the second, so setting true below plays lose,
        // which ends at a scale of 1 - 1 = 0.
        animator.BindBool("state", "lose", "gain");
        var ended = new List<string>();
        animator.ClipEnded += ended.Add;

        animator.SetBool("state", true);
        Assert.Equal("lose", animator.CurrentClip);
        Host.Advance(0.6f);
        Assert.Equal(0f, go.Transform.LocalScale.X, 3);
        Assert.Equal(["lose"], ended);
        // Setting the value the bool already holds restarts nothing, so the ended clip leaves the
        // current clip null.
        animator.SetBool("state", true);
        Assert.Null(animator.CurrentClip);
        animator.SetBool("state", false);
        var callback = false;
        Assert.True(animator.Play("gain", () => callback = true));
        Host.Advance(0.6f);
        Assert.True(callback);
        Assert.Equal(1f, go.Transform.LocalScale.X, 3);
        Assert.False(animator.Play("missing"));
    }
}
