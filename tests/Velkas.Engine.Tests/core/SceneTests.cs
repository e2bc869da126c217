/*
 * Tests loading scenes by name from registered builders. A builder is either a plain callback or
 * an iterator that yields its progress, which lets an asynchronous load spread over frames. New
 * objects stay out of sight until the scene is activated, and only then are the old ones
 * destroyed, except those marked to persist. Loads can also start in the middle of an Update, and
 * the last test covers the rest of that frame.
 */
using Velkas.Engine.Diagnostics;
using System.Collections;
using Velkas.Engine.Core;

namespace Velkas.Engine.Tests.Core;

public class SceneTests : EngineTest
{
    private sealed class Marker : Component
    {
        public bool Awoken;
        protected override void Awake() => Awoken = true;
    }

    /// <summary>
    /// Makes one object per step and yields 0.25, 0.5, 0.75 and 1 as the share of work done.
    /// </summary>
    private static IEnumerator BuildSlowly(Scene scene)
    {
        for (var i = 0; i < 4; i++)
        {
            new GameObject("Part" + i).AddComponent<Marker>();
            yield return (i + 1) / 4f;
        }
    }

    [Fact]
    public void Async_load_reports_progress_waits_for_activation_and_reaches_one()
    {
        SceneManager.Register("Menu", BuildSlowly);
        var old = new GameObject("OldThing");
        var op = SceneManager.LoadSceneAsync("Menu")!;
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        // Eight frames are more than the four-step builder needs, so the load is certain to be
        // waiting for activation at the end.
        for (var i = 0; i < 8; i++)
        {
            Host.Step();
            seen.Add(op.Progress);
        }
        // While activation is held back, progress stops at 0.9, although the builder itself has
        // reported 1.
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.True(seen.SequenceEqual(seen.Order()), "progress never goes back");
        Assert.True(seen[0] < 0.9f);
        // Part0 is built but belongs to a scene that is not active yet, so the search must miss it
        // and the old object must still be alive.
        Assert.Null(GameObject.Find("Part0"));
        Assert.False(old.IsDestroyed);

        var completed = false;
        op.Completed += _ => completed = true;
        op.AllowSceneActivation = true;
        Host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.True(completed);
        Assert.Equal("Menu", SceneManager.ActiveScene.Name);
        // The parts wake with the activation, so the last one built is awake after a single frame.
        Assert.True(GameObject.Find("Part3")!.GetComponent<Marker>()!.Awoken);
        Assert.True(old.IsDestroyed);
    }

    private sealed class StartMark : Component
    {
        public bool Started;
        protected override void Start() => Started = true;
    }

    [Fact]
    public void A_scene_reports_its_first_frame_once_after_its_objects_started()
    {
        SceneManager.Register("Menu", BuildSlowly);
        SceneManager.Register("Table", _ => new GameObject("Felt").AddComponent<StartMark>());
        var started = new List<(string scene, bool objectsStarted)>();
        // For Table the flag is false if the event comes before Felt's Start. Menu has no Felt, so
        // the lookup gives null and counts as true.
        void OnStarted(Scene s) => started.Add((s.Name, GameObject.Find("Felt")?.GetComponent<StartMark>()?.Started ?? true));
        SceneManager.SceneStarted += OnStarted;
        try
        {
            Assert.True(SceneManager.LoadScene("Table"));
            // LoadScene swaps the scene at once, but the event waits for a frame, because the
            // objects have not started yet.
            Assert.Empty(started);
            Host.StepFrames(3);
            SceneManager.LoadSceneAsync("Menu");
            Host.StepFrames(8);
        }
        finally
        {
            // The event is static, so a handler left on it would go on collecting in later tests.
            SceneManager.SceneStarted -= OnStarted;
        }
        Assert.Equal([("Table", true), ("Menu", true)], started);
    }

    [Fact]
    public void Persistent_objects_survive_a_scene_load()
    {
        SceneManager.Register("Match", _ => new GameObject("Table"));
        var app = new GameObject("App");
        // Must be called before the load, which destroys the objects of the old scene that are not
        // marked.
        EngineObject.DontDestroyOnLoad(app);
        Assert.True(SceneManager.LoadScene("Match"));
        Assert.False(app.IsDestroyed);
        Assert.NotNull(GameObject.Find("Table"));
        Assert.NotNull(GameObject.Find("App"));
    }

    [Fact]
    public void Unknown_scene_gives_null_and_a_warning()
    {
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        Assert.Contains(LogEntries, e => e.Type == LogType.Warning && e.Message.Contains("Nowhere"));
    }

    /// <summary>
    /// Asks for the load in each Update, so a loader that outlived the first one would count a
    /// second update.
    /// </summary>
    private sealed class Loader : Component
    {
        public int Updates;
        protected override void Update()
        {
            Updates++;
            SceneManager.LoadScene("Next");
        }
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void Loading_a_scene_from_an_update_is_safe_for_the_rest_of_the_frame()
    {
        SceneManager.Register("Next", _ => new GameObject("Fresh"));
        var loader = new GameObject("Loader").AddComponent<Loader>();
        var later = new GameObject("Later").AddComponent<Counter>();
        Host.StepFrames(2);
        // Two frames ran but the loader updated once, so it was gone before the second.
        Assert.Equal(1, loader.Updates);
        // Later comes after the loader in the same frame, and the load has already replaced its
        // scene, so its update is skipped.
        Assert.Equal(0, later.Updates);
        Assert.True(loader.GameObject.IsDestroyed);
        Assert.NotNull(GameObject.Find("Fresh"));
        // The host logs exceptions from updates instead of letting them through, so a failure in
        // the changed object list would show only here.
        Assert.DoesNotContain(LogEntries, e => e.Type == LogType.Exception);
    }
}
