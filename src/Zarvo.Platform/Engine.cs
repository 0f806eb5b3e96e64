using Zarvo.Platform.Input;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Loop;
using Zarvo.Platform.Randomness;
using Zarvo.Platform.Routines;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Timing;

namespace Zarvo.Platform;

/// <summary>
/// One running game: scenes, time, routines and platform systems, advanced by <see cref="Tick"/>.
/// A frame runs, in order:
/// <list type="number">
/// <item>time advances from the real clock; <see cref="FrameStage.EarlyUpdate"/> systems (input) run;</item>
/// <item>main-thread work posted or scheduled for the next frame runs (load completions, outside work);</item>
/// <item>zero or more physics steps of <see cref="GameTime.FixedDeltaTime"/>: FixedUpdate, the physics world, physics-wait routines;</item>
/// <item>Start of newly enabled components, then Update, then routines waiting on frames, time or conditions;</item>
/// <item><see cref="FrameStage.PostUpdate"/> systems, LateUpdate, <see cref="FrameStage.PostLateUpdate"/>, <see cref="FrameStage.Render"/>;</item>
/// <item>end-of-frame routines and callbacks, <see cref="FrameStage.EndOfFrame"/> systems, then deferred destroys.</item>
/// </list>
/// </summary>
public sealed class Engine : IDisposable
{
    private readonly List<(FrameStage Stage, int Order, IFrameSystem System)> m_systems = new();
    // Replaced, never changed in place: a stage pass walks the array it started with.
    private readonly IFrameSystem[][] m_byStage;
    private readonly List<SceneObject> m_destroyQueue = new();
    private readonly List<Component> m_componentDestroyQueue = new();
    private double m_fixedAccumulator;

    public Engine(IRealClock clock, ILog? log = null)
    {
        Clock = clock;
        Log = log ?? new Log(new ConsoleLogSink());
        Time = new GameTime();
        Random = new GlobalRandom();
        Dispatcher = new MainThreadDispatcher(Log);
        Lifecycle = new ComponentLifecycle(Log);
        Routines = new RoutineScheduler(Time, Log);
        Scenes = new SceneManager(this);
        Input = new InputState(Log);
        Screen = new Screen();
        Application = new Hosting.ApplicationEvents(Log);
        m_byStage = new IFrameSystem[Enum.GetValues<FrameStage>().Length][];
        Array.Fill(m_byStage, Array.Empty<IFrameSystem>());
    }

    public IRealClock Clock { get; }

    public ILog Log { get; }

    public GameTime Time { get; }

    public GlobalRandom Random { get; }

    public MainThreadDispatcher Dispatcher { get; }

    public RoutineScheduler Routines { get; }

    public SceneManager Scenes { get; }

    public InputState Input { get; }

    public Screen Screen { get; }

    /// <summary>Pause, focus and quit notifications from the host.</summary>
    public Hosting.ApplicationEvents Application { get; }

    /// <summary>The engine's own systems and facilities, by type: the platform's registry, reached through its accessors.</summary>
    internal ServiceRegistry Services { get; } = new();

    /// <summary>Frame time not yet taken by a physics step: part of the moment a recorded fight is resumed from.</summary>
    public double FixedAccumulator
    {
        get => m_fixedAccumulator;
        set => m_fixedAccumulator = value;
    }

    /// <summary>A bound on physics steps per frame so a slow frame cannot snowball.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    public bool IsDisposed { get; private set; }

    internal ComponentLifecycle Lifecycle { get; }

    /// <summary>Creates a root object in the active scene.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null) => Scenes.ActiveScene.CreateObject(name, parent);

    public void AddSystem(FrameStage stage, IFrameSystem system, int order = 0)
    {
        m_systems.Add((stage, order, system));
        RebuildStage(stage);
    }

    /// <summary>The systems of a stage with their orders, in the order they run.</summary>
    public IReadOnlyList<(IFrameSystem System, int Order)> SystemsOf(FrameStage stage) =>
        m_systems.Where(s => s.Stage == stage).OrderBy(s => s.Order).Select(s => (s.System, s.Order)).ToArray();

    public void RemoveSystem(IFrameSystem system)
    {
        m_systems.RemoveAll(s => s.System == system);
        foreach (var stage in Enum.GetValues<FrameStage>())
        {
            RebuildStage(stage);
        }
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o == null || o.IsDestroyed || o.DestroyQueued)
        {
            return;
        }

        o.DestroyQueued = true;
        m_destroyQueue.Add(o);
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed)
        {
            return;
        }

        m_componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once: disable, then destroy callbacks of every component below, children first.</summary>
    public void DestroyImmediate(SceneObject? o)
    {
        if (o == null || o.IsDestroyed)
        {
            return;
        }

        if (o.ActiveInHierarchy)
        {
            o.SetActive(false);
        }

        DestroyTree(o);
        if (o.Transform.Parent != null)
        {
            o.Transform.Parent.DetachChildQuietly(o.Transform);
        }
        else
        {
            o.Scene.RemoveRoot(o);
        }
    }

    public void DestroyImmediate(Component? c)
    {
        if (c == null || c.IsDestroyed)
        {
            return;
        }

        Lifecycle.Destroy(c);
        c.SceneObjectOrNull?.RemoveComponent(c);
    }

    /// <summary>Runs one frame, reading the real clock for its length.</summary>
    public void Tick()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Dispatcher.Context);
        try
        {
            RunFrame();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Ties the main thread to the calling thread (hosts call it before the first tick).</summary>
    public void BindMainThread() => Dispatcher.BindToCurrentThread();

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        foreach (var scene in Scenes.LoadedScenes.ToArray())
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                DestroyImmediate(root);
            }
        }

        foreach (var root in Scenes.Persistent.RootObjects.ToArray())
        {
            DestroyImmediate(root);
        }

        foreach (var (_, _, system) in m_systems)
        {
            (system as IDisposable)?.Dispose();
        }

        IsDisposed = true;
    }

    private void RunFrame()
    {
        Time.BeginFrame(Clock.Seconds);
        Input.BeginFrame(Time.FrameCount);
        RunStage(FrameStage.EarlyUpdate);
        Dispatcher.RunStartOfFrame();

        m_fixedAccumulator += Time.FrameDeltaTime;
        var steps = 0;
        var step = Time.FixedDeltaTime;
        while (m_fixedAccumulator + 1e-9 >= step && step > 0)
        {
            m_fixedAccumulator -= step;
            if (++steps > MaxPhysicsStepsPerFrame)
            {
                // Drop the backlog rather than spiral: the game slows down instead of freezing.
                m_fixedAccumulator = 0;
                break;
            }

            Time.BeginFixedStep();
            try
            {
                Lifecycle.RunFixedUpdate();
                RunStage(FrameStage.FixedStep);
                Routines.RunFixedPass();
            }
            finally
            {
                Time.EndFixedStep();
            }
        }

        Lifecycle.RunStarts();
        Lifecycle.RunUpdate();
        Routines.RunFramePass();
        RunStage(FrameStage.PostUpdate);
        Lifecycle.RunLateUpdate();
        RunStage(FrameStage.PostLateUpdate);
        RunStage(FrameStage.Render);
        Routines.RunEndOfFramePass();
        Dispatcher.RunEndOfFrame();
        RunStage(FrameStage.EndOfFrame);
        FlushDestroys();
    }

    private void FlushDestroys()
    {
        if (m_componentDestroyQueue.Count > 0)
        {
            var components = m_componentDestroyQueue.ToArray();
            m_componentDestroyQueue.Clear();
            foreach (var c in components)
            {
                DestroyImmediate(c);
            }
        }

        if (m_destroyQueue.Count > 0)
        {
            var objects = m_destroyQueue.ToArray();
            m_destroyQueue.Clear();
            foreach (var o in objects)
            {
                DestroyImmediate(o);
            }
        }
    }

    private void DestroyTree(SceneObject o)
    {
        for (var i = o.Transform.ChildCount - 1; i >= 0; i--)
        {
            DestroyTree(o.Transform.GetChild(i).SceneObject);
        }

        foreach (var c in o.Components.ToArray())
        {
            Lifecycle.Destroy(c);
        }

        o.MarkDestroyed();
    }

    private void RunStage(FrameStage stage)
    {
        // Systems added during the pass run from the next one; removed ones are not called again.
        var systems = m_byStage[(int)stage];
        foreach (var system in systems)
        {
            var current = m_byStage[(int)stage];
            if (current != systems && Array.IndexOf(current, system) < 0)
            {
                continue;
            }

            try
            {
                system.Run(stage);
            }
            catch (Exception e)
            {
                Log.Error($"{system.GetType().Name} failed in {stage}: {e}");
            }
        }
    }

    private void RebuildStage(FrameStage stage) =>
        m_byStage[(int)stage] = m_systems.Where(s => s.Stage == stage).OrderBy(s => s.Order).Select(s => s.System).ToArray();
}
