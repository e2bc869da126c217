/*
 * Checks that dropped files behave like a key edge: they can be read during one frame and are gone
 * in the next. DropFiles runs a frame itself and leaves the list readable until the next step, so
 * tests can look at it both from a component's Update and from outside.
 */
using Velkas.Engine.Core;

namespace Velkas.Engine.Tests.Core;

public sealed class FileDropTests : EngineTest
{
    private sealed class DropWatcher : Component
    {
        public readonly List<string[]> framesWithDrops = [];
        public int frames;

        protected override void Update()
        {
            frames++;
            // The list is copied, so the record does not depend on what later frames do to the
            // input's own list.
            if (Input.DroppedFiles.Count > 0) framesWithDrops.Add([.. Input.DroppedFiles]);
        }
    }

    [Fact]
    public void Files_dropped_on_the_window_are_seen_in_that_frame_only_in_the_order_dropped()
    {
        var watcher = new GameObject("watcher").AddComponent<DropWatcher>();
        Host.Step();
        Assert.Empty(Input.DroppedFiles);

        Host.Input.DropFiles("/tmp/a.png", "/tmp/b c.jpg");
        Assert.Equal(["/tmp/a.png", "/tmp/b c.jpg"], Input.DroppedFiles);
        Host.StepFrames(3);

        Assert.Single(watcher.framesWithDrops);
        Assert.Equal(["/tmp/a.png", "/tmp/b c.jpg"], watcher.framesWithDrops[0]);
        Assert.Empty(Input.DroppedFiles);
        // One step before the drop and three after make four, so the fifth is the frame run by
        // DropFiles.
        Assert.True(watcher.frames >= 5);
    }

    [Fact]
    public void A_second_drop_brings_only_its_own_files()
    {
        Host.Input.DropFiles("/tmp/first.png");
        Host.Step();
        Host.Input.DropFiles("/tmp/second.png");
        Assert.Equal(["/tmp/second.png"], Input.DroppedFiles);
    }
}
