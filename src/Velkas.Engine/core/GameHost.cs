using Velkas.Engine.Animation;
using Velkas.Engine.Audio;
using Velkas.Engine.Backends;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Rendering;
using Velkas.Engine.UI;

namespace Velkas.Engine.Core;

/// <summary>
/// Runs the frame loop over a backend. One host is current at a time; the static facades
/// (<see cref="Time"/>, <see cref="Input"/>, <see cref="SceneManager"/>, …) talk to it.
/// Each frame: input, pointer events, Start, Update, routines, scene loading, tweens, LateUpdate, layout, audio,
/// deferred destroys; then drawing, which only reads.
/// </summary>
public abstract class GameHost : IDisposable
{
    private static GameHost? current;
    private int targetFrameRate = 60;
    private bool quitSent;

    protected GameHost(IBackend backend)
    {
        Backend = backend;
        current?.Dispose();
        current = this;
        Backend.SetTargetFrameRate(targetFrameRate);
    }

    /// <summary>The running host; a headless one is made on first use when none was started.</summary>
    public static GameHost Current => current ??= new HeadlessHost();

    public IBackend Backend { get; }

    internal TimeState Clock { get; } = new();
    internal SceneSystem Scenes { get; } = new();
    internal Destroyer Destroyer { get; } = new();
    internal RoutineRunner Routines { get; } = new();
    internal BehaviourList Behaviours { get; } = new();
    internal List<Component> StartQueue { get; } = [];
    internal InputState InputState { get; } = new();
    internal RenderRegistry Render { get; } = new();
    internal UISystem Ui { get; } = new();
    internal AudioSystem AudioSystem { get; } = new();
    internal TweenRunner Tweens { get; } = new();

    public bool IsFocused { get; private set; } = true;
    public bool IsPaused { get; private set; }
    public bool QuitRequested { get; private set; }
    public bool InFrame { get; private set; }

    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            targetFrameRate = value;
            Backend.SetTargetFrameRate(Uncapped ? 0 : value);
        }
    }

    /// <summary>
    /// Frames follow one another as fast as they draw, whatever frame rate the game asks for (for measuring).
    /// </summary>
    public bool Uncapped
    {
        get => uncapped;
        set
        {
            uncapped = value;
            Backend.SetTargetFrameRate(value ? 0 : targetFrameRate);
        }
    }

    private bool uncapped;

    internal void RequestQuit()
    {
        if (!quitSent)
        {
            quitSent = true;
            Broadcast(c => c.CallQuit());
        }
        QuitRequested = true;
    }

    /// <summary>Runs one frame of game logic that lasted <paramref name="deltaSeconds"/> of real time.</summary>
    protected void RunFrame(float deltaSeconds)
    {
        InFrame = true;
        try
        {
            Clock.Advance(deltaSeconds);
            InputState.BeginPoll();
            Backend.PollInput(InputState.Raw);
            InputState.EndPoll();
            if (Backend.IsFocused != IsFocused)
            {
                IsFocused = Backend.IsFocused;
                var f = IsFocused;
                Broadcast(c => c.CallFocus(f));
            }
            if (Backend.IsMinimized != IsPaused)
            {
                IsPaused = Backend.IsMinimized;
                var p = IsPaused;
                Broadcast(c => c.CallPause(p));
            }
            Ui.ProcessInput(this);
            RunStarts();
            Behaviours.RunUpdate();
            Routines.Tick(Clock.FrameCount);
            Scenes.Tick();
            Tweens.Tick(Clock.DeltaTime, Clock.UnscaledDeltaTime);
            RunStarts();
            Scenes.AfterStarts();
            Behaviours.RunLateUpdate();
            Ui.Layout(Backend.Renderer, Backend.Width, Backend.Height);
            Backend.Microphone.Update(Clock.UnscaledDeltaTime);
            AudioSystem.Tick(Backend.Audio, Clock.UnscaledDeltaTime);
            Destroyer.Flush();
            Behaviours.Compact();
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>What the frame would draw, summed up in a number (see <see cref="FrameSignature"/>); nothing is drawn.</summary>
    protected internal int FrameSignatureValue()
    {
        signature ??= new FrameSignature(Backend.Renderer);
        try
        {
            signature.BeginFrame();
            Render.DrawWorld(signature);
            Ui.Draw(signature);
            return signature.Value;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return 0;
        }
    }

    private FrameSignature? signature;

    /// <summary>Draws the frame: the camera passes, then the canvases.</summary>
    protected void DrawFrame()
    {
        var r = Backend.Renderer;
        try
        {
            r.BeginFrame();
            Render.DrawWorld(r);
            Ui.Draw(r);
            r.EndFrame();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void RunStarts()
    {
        for (var i = 0; i < StartQueue.Count; i++)
        {
            var c = StartQueue[i];
            if (!c.live || c.started) continue;
            c.started = true;
            Component.Invoke(c.CallStart);
        }
        StartQueue.RemoveAll(c => c.started || c.IsDestroyed);
    }

    /// <summary>Calls a hook on every live component of the running scenes.</summary>
    internal void Broadcast(Action<Component> hook)
    {
        foreach (var scene in Scenes.LiveScenes.ToArray())
            foreach (var root in scene.RootObjects.ToArray())
                foreach (var c in root.GetComponentsInChildren<Component>().ToArray())
                    if (c.live) Component.Invoke(() => hook(c));
    }

    public virtual void Dispose()
    {
        if (current == this) current = null;
        AudioSystem.Shutdown();
        Backend.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>The enabled components that update, in the order they were enabled.</summary>
internal sealed class BehaviourList
{
    private readonly List<Component?> items = [];
    private int holes;

    public int Count => items.Count - holes;

    public void Add(Component c)
    {
        var (update, late) = c.UpdateKinds;
        if (!update && !late) return;
        c.updateSlot = items.Count;
        items.Add(c);
    }

    public void Remove(Component c)
    {
        if (c.updateSlot < 0) return;
        items[c.updateSlot] = null;
        c.updateSlot = -1;
        holes++;
    }

    public void RunUpdate()
    {
        var n = items.Count;
        for (var i = 0; i < n; i++)
        {
            var c = items[i];
            if (c is null || !c.started || !c.live) continue;
            try { c.CallUpdate(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public void RunLateUpdate()
    {
        var n = items.Count;
        for (var i = 0; i < n; i++)
        {
            var c = items[i];
            if (c is null || !c.started || !c.live) continue;
            try { c.CallLateUpdate(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public void Compact()
    {
        if (holes == 0) return;
        var j = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var c = items[i];
            if (c is null) continue;
            c.updateSlot = j;
            items[j++] = c;
        }
        items.RemoveRange(j, items.Count - j);
        holes = 0;
    }
}
