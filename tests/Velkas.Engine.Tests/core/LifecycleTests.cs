/*
 * Pins down the order in which the engine calls a component's methods over its life. Small private
 * components record or count their calls, and the tests step the host and compare the lists
 * exactly, so an extra or missing call fails as well as a wrong order. Awake and OnEnable run
 * inside AddComponent or SetActive, while Start and the updates wait for a frame. Destroyed
 * objects stay until that frame ends, and exceptions are logged instead of stopping the loop.
 */
using Velkas.Engine.Core;
using Velkas.Engine.Diagnostics;

namespace Velkas.Engine.Tests.Core;

public class LifecycleTests : EngineTest
{
    /// <summary>
    /// Writes down each callback in the order it arrives. Tests clear the list to leave out the
    /// start-up calls they don't care about.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = [];
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void Update() => Calls.Add("Update");
        protected override void LateUpdate() => Calls.Add("LateUpdate");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
        protected override void OnApplicationFocus(bool hasFocus) => Calls.Add("Focus:" + hasFocus);
        protected override void OnApplicationPause(bool paused) => Calls.Add("Pause:" + paused);
        protected override void OnApplicationQuit() => Calls.Add("Quit");
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void Awake_and_enable_come_at_once_start_before_the_first_update()
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        // No frame has run yet, so these two calls must come from AddComponent itself.
        Assert.Equal(["Awake", "OnEnable"], r.Calls);
        Host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], r.Calls);
        Host.Step();
        // Start is not repeated: the second frame adds only an Update and a LateUpdate.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate"], r.Calls);
    }

    [Fact]
    public void Inactive_object_wakes_only_when_activated()
    {
        var go = new GameObject("a");
        // The object must be inactive before the component is added; on an active one, Awake would
        // already have run inside AddComponent.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        Host.Step();
        Assert.Empty(r.Calls);
        go.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], r.Calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        var r = child.AddComponent<Recorder>();
        Host.Step();
        r.Calls.Clear();
        parent.SetActive(false);
        Host.Step();
        // The frame stepped while the parent is off adds no updates, so OnDisable stands alone.
        Assert.Equal(["OnDisable"], r.Calls);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Host.Step();
        // Coming back brings OnEnable but neither Awake nor Start, which run once in a component's
        // life. Set-up that must be repeated belongs in OnEnable.
        Assert.Equal(["OnDisable", "OnEnable", "Update", "LateUpdate"], r.Calls);
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates()
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        Host.Step();
        r.Enabled = false;
        // Cleared after the component is disabled, so the list holds only what the next two frames
        // add.
        r.Calls.Clear();
        Host.StepFrames(2);
        Assert.DoesNotContain("Update", r.Calls);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // Asks for the destruction from inside an Update, in the middle of a frame, where an
        // immediate removal would show as a missing LateUpdate.
        var destroyer = new GameObject("b").AddComponent(new ActionComponent(() => EngineObject.Destroy(go)));
        Host.Step();
        Assert.True(go.IsDestroyed);
        // the recorder still got its update and late update in the frame it was destroyed in
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnDestroy"], r.Calls);
        Assert.Null(GameObject.Find("a"));
        Assert.NotNull(destroyer);
    }

    /// <summary>
    /// Runs an action in the first Update only. The flag is set before the call, so an action that
    /// throws is not tried again in the next frame.
    /// </summary>
    private sealed class ActionComponent(Action onFirstUpdate) : Component
    {
        private bool done;
        protected override void Update()
        {
            if (done) return;
            done = true;
            onFirstUpdate();
        }
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        var r = child.AddComponent<Recorder>();
        EngineObject.Destroy(parent);
        // Destroying marks the parent only; parent and child both live on until a frame has run.
        Assert.False(child.IsDestroyed);
        Host.Step();
        Assert.True(child.IsDestroyed);
        Assert.Contains("OnDestroy", r.Calls);
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_and_the_others_still_run()
    {
        new GameObject("bad").AddComponent<Thrower>();
        // Created after the thrower, so a loop that stopped at the exception would leave this
        // count at 0.
        var counter = new GameObject("good").AddComponent<Counter>();
        Host.StepFrames(3);
        Assert.Equal(3, counter.Updates);
        // One entry per frame: a component that throws stays enabled and is called again in the
        // next frame.
        Assert.Equal(3, LogEntries.Count(e => e.Type == LogType.Exception && e.Message.Contains("boom")));
    }

    [Fact]
    public void Focus_pause_and_quit_reach_components()
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        Host.SetFocus(false);
        Host.SetPaused(true);
        Host.Quit();
        // No frame is stepped before these checks, so the host passes focus, pause and quit on at
        // once.
        Assert.Contains("Focus:False", r.Calls);
        Assert.Contains("Pause:True", r.Calls);
        Assert.Contains("Quit", r.Calls);
        Assert.True(Host.QuitRequested);
    }

    [Fact]
    public void Find_by_name_and_path_skips_inactive_objects()
    {
        var canvas = new GameObject("Canvas");
        var popup = new GameObject("Popup", canvas.Transform);
        var ok = new GameObject("OkButton", popup.Transform);
        Assert.Same(ok, GameObject.Find("OkButton"));
        // GameObject.Find takes a bare name or a path from a root object, while a transform's Find
        // starts below itself.
        Assert.Same(ok, GameObject.Find("Canvas/Popup/OkButton"));
        Assert.Same(ok.Transform, canvas.Transform.Find("Popup/OkButton"));
        popup.SetActive(false);
        Assert.Null(GameObject.Find("OkButton"));
        // Only the global search skips inactive objects. A transform still finds its inactive
        // descendants, so code that must reach a hidden popup should hold on to an active or known
        // parent.
        Assert.Same(ok.Transform, canvas.Transform.Find("Popup/OkButton"));
    }
}
