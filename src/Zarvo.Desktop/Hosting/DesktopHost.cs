using Raylib_cs;
using Zarvo.Desktop.Input;
using Zarvo.Desktop.Rendering;
using Zarvo.Desktop.Ui;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Input;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Loop;
using Zarvo.Platform.Timing;

namespace Zarvo.Desktop.Hosting;

/// <summary>
/// Runs the game in a Raylib window: the real clock, mouse and keyboard input, drawing in
/// <see cref="FrameStage.Render"/>, and the frame rate and vertical sync the game asks for (60 by default, no vertical sync),
/// and focus, minimise and close as the application's focus, pause and quit notifications.
/// </summary>
public sealed class DesktopHost : GameHost
{
    // Asking where the window stands waits on the display server, so it is asked twice a second, not every frame.
    private const int PlacementEveryFrames = 30;

    // The start's timeline shows the first frames one by one: the boot's steps land in them.
    private const int TimelineFrames = 3;

    // How long a window that cannot open waits for the composition beside it before the program ends.
    private static readonly TimeSpan CompositionLimit = TimeSpan.FromSeconds(10);

    private readonly Queue<Action> m_windowWork = new();
    private readonly DesktopHostOptions m_options;
    private int m_windowThread;
    private OpenedWindow? m_window;
    private volatile bool m_windowWorkWaiting;
    private bool m_attached;
    private int m_appliedFrameRate = -1;
    private int m_framesSincePlacement;
    private bool? m_appliedVSync;
    private bool m_closeRequested;

    /// <param name="clock">The real clock the frames read; the machine's own by default (a benchmark may pace frames by hand).</param>
    public DesktopHost(ILog log, DesktopHostOptions? options = null, IRealClock? clock = null)
        : this(options ?? new DesktopHostOptions(), log, clock)
    {
        try
        {
            Attach(OpenWindow(log, m_options, CheckDisplay(), composing: null));
        }
        catch
        {
            DisposeUnattached();
            throw;
        }
    }

    /// <summary>The engine and the renderer's objects, nothing of the window yet (no GL call is made here).</summary>
    private DesktopHost(DesktopHostOptions options, ILog log, IRealClock? clock)
        : base(clock ?? new SystemClock(), log)
    {
        m_options = options;

        // What the window opens at, for whatever the composition lays out before it is open.
        Engine.Screen.Width = options.Width;
        Engine.Screen.Height = options.Height;
        Renderer = new DesktopRenderer(Engine);
    }

    /// <summary>What the window's host logs once its first frame is on screen (timed starts read it).</summary>
    public const string FirstFrameDrawn = "First frame drawn.";

    /// <summary>
    /// Opens the window with the game composed into it. Once the display has passed its check (a machine without one
    /// composes nothing), a worker makes the host (its engine, nothing of the window) and runs <paramref name="compose"/>
    /// with it while this thread opens the window, the wait on the display being the longest part of a start; this
    /// thread then readies what the first frames draw with (the shaders, the shadow map). Only once both are done are
    /// the drawing, the input and the text measures attached and the engine handed to this thread, so the composition
    /// sees nothing of the window and never calls into it (GL and the window library belong to this thread). When
    /// either side fails, the other is undone and the failure comes back here.
    /// </summary>
    public static DesktopHost Open(ILog log, DesktopHostOptions options, Func<DesktopHost, IDisposable> compose, out IDisposable composition)
    {
        ArgumentNullException.ThrowIfNull(compose);
        var held = CheckDisplay();
        var made = new TaskCompletionSource<DesktopHost>(TaskCreationOptions.RunContinuationsAsynchronously);
        var composing = Task.Run(() =>
        {
            DesktopHost host;
            try
            {
                host = new DesktopHost(options, log, clock: null);
            }
            catch (Exception e)
            {
                made.SetException(e);
                throw;
            }

            made.SetResult(host);
            return compose(host);
        });

        OpenedWindow window;
        try
        {
            window = OpenWindow(log, options, held, composing);
        }
        catch
        {
            // The composition has nothing to run in: it is let finish (it never waits on this thread) and let go.
            try
            {
                composing.GetAwaiter().GetResult().Dispose();
            }
#pragma warning disable CA1031
            catch (Exception)
#pragma warning restore CA1031
            {
                // The window's failure is the one to tell.
            }

            if (made.Task.IsCompletedSuccessfully)
            {
                made.Task.Result.DisposeUnattached();
            }

            throw;
        }

        DesktopHost? host = null;
        try
        {
            host = made.Task.GetAwaiter().GetResult();
            host.Renderer.Prepare();
            StartTimeline.Mark("shaders and shadow map ready");
            composition = composing.GetAwaiter().GetResult();
        }
        catch
        {
            host?.DisposeUnattached();
            window.Close();
            throw;
        }

        host.Attach(window);
        return host;
    }

    /// <summary>
    /// Runs window work (the sound device, anything else of the window library) on the window's thread: at once when
    /// called there with the window open, else queued for that thread, which runs it as the window is attached (before
    /// the first frame) or at the start of the next frame. Never waits, so a composition on a worker may ask.
    /// </summary>
    public void OnWindowThread(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (m_attached && Environment.CurrentManagedThreadId == m_windowThread)
        {
            work();
            return;
        }

        lock (m_windowWork)
        {
            m_windowWork.Enqueue(work);
            m_windowWorkWaiting = true;
        }
    }

    /// <summary>The program's exit code when the window library cannot use the display.</summary>
    public const int ExitNoDisplay = 1;

    public DesktopRenderer Renderer { get; }

    /// <summary>Draws the UI over the 3D view.</summary>
    public RaylibUiPainter UiPainter { get; private set; } = null!;

    public RaylibInput Input { get; private set; } = null!;

    public bool CloseRequested => m_closeRequested || Engine.Application.IsQuitRequested || Raylib.WindowShouldClose();

    /// <summary>
    /// Where the window last stood while it was neither full screen nor minimised (what to remember for the next start):
    /// read twice a second, and again as it goes full screen and as <see cref="Run"/> ends.
    /// </summary>
    public WindowPlacement Placement { get; private set; }

    /// <summary>Where F12 writes its numbered screenshots ("zarvo-001.png" …); null: F12 does nothing.</summary>
    public string? ScreenshotFolder { get; set; }

    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Moves and sizes the window to a remembered placement, kept on a monitor.</summary>
    public void Apply(WindowPlacement placement)
    {
        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
        UpdateScreen();
        Placement = ReadPlacement();
    }

    /// <summary>Full screen (borderless, on the window's monitor, no video mode change) and back to the window it was.</summary>
    public void ToggleFullScreen()
    {
        RefreshPlacement();
        Raylib.ToggleBorderlessWindowed();
        UpdateScreen();
        Engine.Log.Info(IsFullScreen ? "Full screen." : "Back to the window.");
    }

    /// <summary>Ends <see cref="Run"/> after the current frame.</summary>
    public void RequestClose() => m_closeRequested = true;

    /// <summary>Runs frames until the window closes, <see cref="RequestClose"/> is called or <paramref name="maxFrames"/> have run (0: no limit).</summary>
    public long Run(long maxFrames = 0)
    {
        long frames = 0;
        while (!CloseRequested && (maxFrames <= 0 || frames < maxFrames))
        {
            RunFrame();
            frames++;
        }

        RefreshPlacement();
        Engine.Application.RaiseQuit();
        return frames;
    }

    public override void Dispose()
    {
        UiPainter.Dispose();
        Renderer.Dispose();
        base.Dispose();
        m_window?.Close();
        m_window = null;
    }

    protected override void AfterFrame()
    {
        if (Engine.Time.FrameCount == 1)
        {
            Engine.Log.Info(FirstFrameDrawn);
        }

        if (StartTimeline.IsOn && Engine.Time.FrameCount <= TimelineFrames)
        {
            StartTimeline.Mark($"frame {Engine.Time.FrameCount} drawn");
        }
    }

    protected override void BeforeFrame()
    {
        if (m_windowWorkWaiting)
        {
            RunWindowWork();
        }

        // F11 and F12 belong to the window on every screen of the game. Read from the engine's input (last frame's),
        // which sees a tap quicker than a frame; Raylib's own check compares two frames' states and misses it.
        if (Engine.Input.IsKeyPressedThisFrame(Key.F11))
        {
            ToggleFullScreen();
        }

        if (Engine.Input.IsKeyPressedThisFrame(Key.F12))
        {
            TakeNumberedScreenshot();
        }

        UpdateScreen();
        if (++m_framesSincePlacement >= PlacementEveryFrames)
        {
            RefreshPlacement();
        }

        // Paced from the second frame on: Raylib counts the first from the window's opening and would hold it back.
        var rate = Engine.Time.TargetFrameRate;
        if (rate != m_appliedFrameRate && Engine.Time.FrameCount > 0)
        {
            Raylib.SetTargetFPS(Math.Max(0, rate));
            m_appliedFrameRate = rate;
        }

        var vsync = Engine.Time.VSync;
        if (vsync != m_appliedVSync)
        {
            if (vsync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }

            m_appliedVSync = vsync;
        }

        // A minimised window is the desktop's "sent to the background".
        Engine.Application.SetFocus(Raylib.IsWindowFocused());
        Engine.Application.SetPaused(Raylib.IsWindowMinimized());
    }

    private void TakeNumberedScreenshot()
    {
        // Raylib read the press as the last frame ended and captured that frame there and then: its file is the
        // screenshot, so the picture is encoded once. Only when it wrote none (Ctrl+F12 starts a GIF recording instead)
        // does the renderer capture this frame.
        if (m_window?.Captures is { } captures && captures.Take(ScreenshotFolder, out var taken))
        {
            if (taken != null)
            {
                Engine.Log.Info($"Screenshot written to {taken} at frame {Engine.Time.FrameCount}.");
            }

            return;
        }

        if (ScreenshotFolder == null)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(ScreenshotFolder);
            Renderer.RequestScreenshot(RaylibCaptureFolder.FreeName(ScreenshotFolder), 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"No screenshot: the folder {ScreenshotFolder} cannot be written ({e.Message}).");
        }
    }

    private void RefreshPlacement()
    {
        m_framesSincePlacement = 0;
        if (!IsFullScreen && !Raylib.IsWindowMinimized())
        {
            Placement = ReadPlacement();
        }
    }

    private static WindowPlacement ReadPlacement()
    {
        var position = Raylib.GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>
    /// Hands the engine to this thread (the window's) and attaches the window to it: the drawing, the input (unless the
    /// composition set one), the text measures, and whatever window work was asked for meanwhile.
    /// </summary>
    private void Attach(OpenedWindow window)
    {
        m_window = window;
        m_windowThread = Environment.CurrentManagedThreadId;
        Engine.BindMainThread();
        Renderer.Prepare();

        // Escape is a game key (back), not "quit"; the window's close button quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        UpdateScreen();
        Placement = ReadPlacement();
        Input = new RaylibInput(Engine.Log);

        // An input script the composition was handed stays the game's input.
        InputSource ??= Input;
        Engine.AddSystem(FrameStage.Render, Renderer, FrameOrder.Renderer);
        UiPainter = new RaylibUiPainter(Engine, Renderer);
        m_attached = true;
        RunWindowWork();
        Engine.Log.Info($"Window {m_options.Width}x{m_options.Height} open: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}.");
        StartTimeline.Mark("window host ready");
    }

    /// <summary>Lets go of a host whose window never came to it: its renderer (nothing drawn yet) and its engine.</summary>
    private void DisposeUnattached()
    {
        Renderer.Dispose();
        m_window?.Close();
        m_window = null;
        base.Dispose();
    }

    /// <summary>
    /// The display's check; its connection comes back to be held until the window library has its own, so the server
    /// never sees its last client leave in between.
    /// </summary>
    private static IDisposable? CheckDisplay()
    {
        if (DisplayCheck.Problem(out var checkedDisplay) is { } noDisplay)
        {
            throw new HostUnavailableException(noDisplay);
        }

        StartTimeline.Mark("display checked");
        return checkedDisplay;
    }

    /// <summary>Opens the window, then lets the display check's connection go.</summary>
    private static OpenedWindow OpenWindow(ILog log, DesktopHostOptions options, IDisposable? heldUntilOpen, Task? composing)
    {
        using var held = heldUntilOpen;
        var hook = new RaylibLog(log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        var flags = (ConfigFlags)0;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        Raylib.SetConfigFlags(flags);
        var folder = RaylibCaptureFolder.TryCreate(log);
        hook.OpenFailed = reason => ExitWithoutDisplay(log, reason, folder, composing);
        try
        {
            if (folder != null)
            {
                // The composition beside reads no path relative to the working directory (the program makes its paths
                // whole before), so it may run while the window opens from this folder.
                folder.OpenWindowHere(() => Raylib.InitWindow(options.Width, options.Height, options.Title));
                log.Info($"The window opened in {folder.Path}, where Raylib writes its own F12 captures; working directory: {Directory.GetCurrentDirectory()}.");
            }
            else
            {
                Raylib.InitWindow(options.Width, options.Height, options.Title);
            }
        }
        finally
        {
            hook.OpenFailed = null;
        }

        if (!Raylib.IsWindowReady())
        {
            hook.Dispose();
            folder?.Dispose();
            throw new InvalidOperationException("The window could not be opened (is there a display? under CI run with xvfb-run).");
        }

        // The driver and GL lines are logged while the window opens; after that Raylib's per-mesh and per-texture
        // notes would only fill the log, so only its warnings (shader compile errors among them) and errors go on.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        StartTimeline.Mark("window open");
        return new OpenedWindow(hook, folder);
    }

    /// <summary>
    /// The display passed its check but the window library could not use it. Raylib would go on into GL calls without
    /// a context and crash, so the program ends here: the message, its temporary folder removed, exit 1. The game was
    /// being composed beside but has run no frame; the composition is let finish first, so no file it was writing is
    /// cut short, and nothing is left unsaved.
    /// </summary>
    private static void ExitWithoutDisplay(ILog log, string reason, RaylibCaptureFolder? captures, Task? composing)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        log.Error($"No display to open the window on: the X display '{display}' passed its check but the window library could not use it ({reason}). {DisplayCheck.Advice}");
        captures?.Dispose();
        composing?.Wait(CompositionLimit);
        Environment.Exit(ExitNoDisplay);
    }

    private void RunWindowWork()
    {
        while (true)
        {
            Action work;
            lock (m_windowWork)
            {
                if (!m_windowWork.TryDequeue(out work!))
                {
                    m_windowWorkWaiting = false;
                    return;
                }
            }

            work();
        }
    }

    /// <summary>An open window with what came with it: Raylib's log hook and the folder its own captures go to.</summary>
    private sealed class OpenedWindow(RaylibLog log, RaylibCaptureFolder? captures)
    {
        public RaylibCaptureFolder? Captures { get; } = captures;

        public void Close()
        {
            Raylib.CloseWindow();
            log.Dispose();
            Captures?.Dispose();
        }
    }

    private void UpdateScreen()
    {
        Engine.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        Engine.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
    }
}
