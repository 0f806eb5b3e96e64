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

    private readonly RaylibCaptureFolder? m_captures;
    private readonly RaylibLog m_raylibLog;
    private int m_appliedFrameRate = -1;
    private int m_framesSincePlacement;
    private bool? m_appliedVSync;
    private bool m_closeRequested;

    /// <param name="clock">The real clock the frames read; the machine's own by default (a benchmark may pace frames by hand).</param>
    public DesktopHost(ILog log, DesktopHostOptions? options = null, IRealClock? clock = null)
        : base(OpenWindow(log, options ?? new DesktopHostOptions(), clock, out var captures, out var raylibLog), log)
    {
        options ??= new DesktopHostOptions();
        m_captures = captures;
        m_raylibLog = raylibLog;

        // Escape is a game key (back), not "quit"; the window's close button quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        UpdateScreen();
        Placement = ReadPlacement();
        Input = new RaylibInput(log);
        InputSource = Input;
        Renderer = new DesktopRenderer(Engine);
        Engine.AddSystem(FrameStage.Render, Renderer, FrameOrder.Renderer);
        UiPainter = new RaylibUiPainter(Engine, Renderer);
        log.Info($"Window {options.Width}x{options.Height} open: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}.");
        StartTimeline.Mark("engine and renderer made");
    }

    /// <summary>The program's exit code when the window library cannot use the display.</summary>
    public const int ExitNoDisplay = 1;

    public DesktopRenderer Renderer { get; }

    /// <summary>Draws the UI over the 3D view.</summary>
    public RaylibUiPainter UiPainter { get; }

    public RaylibInput Input { get; }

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
        Raylib.CloseWindow();
        m_raylibLog.Dispose();
        m_captures?.Dispose();
    }

    protected override void AfterFrame()
    {
        if (StartTimeline.IsOn && Engine.Time.FrameCount <= TimelineFrames)
        {
            StartTimeline.Mark($"frame {Engine.Time.FrameCount} drawn");
        }
    }

    protected override void BeforeFrame()
    {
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

        var rate = Engine.Time.TargetFrameRate;
        if (rate != m_appliedFrameRate)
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
        if (m_captures != null && m_captures.Take(ScreenshotFolder, out var taken))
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
    /// Opens the window before the engine is made: the display keeps this thread waiting a while, and code warming
    /// up beside it (the game's composition, the engine's systems) is then ready by the time the engine is built.
    /// </summary>
    private static IRealClock OpenWindow(ILog log, DesktopHostOptions options, IRealClock? clock, out RaylibCaptureFolder? captures, out RaylibLog raylibLog)
    {
        captures = null;
        if (DisplayCheck.Problem(out var checkedDisplay) is { } noDisplay)
        {
            throw new HostUnavailableException(noDisplay);
        }

        StartTimeline.Mark("display checked");

        // The check's connection stays open until the window library has its own, so the server never sees its last
        // client leave in between.
        using var heldUntilOpen = checkedDisplay;

        var hook = raylibLog = new RaylibLog(log);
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
        var folder = captures = RaylibCaptureFolder.TryCreate(log);
        hook.OpenFailed = reason => ExitWithoutDisplay(log, reason, folder);
        try
        {
            if (captures != null)
            {
                captures.OpenWindowHere(() => Raylib.InitWindow(options.Width, options.Height, options.Title));
                log.Info($"The window opened in {captures.Path}, where Raylib writes its own F12 captures; working directory: {Directory.GetCurrentDirectory()}.");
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
            captures?.Dispose();
            captures = null;
            throw new InvalidOperationException("The window could not be opened (is there a display? under CI run with xvfb-run).");
        }

        // The driver and GL lines are logged while the window opens; after that Raylib's per-mesh and per-texture
        // notes would only fill the log, so only its warnings (shader compile errors among them) and errors go on.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        StartTimeline.Mark("window open");
        return clock ?? new SystemClock();
    }

    /// <summary>
    /// The display passed its check but the window library could not use it. Raylib would go on into GL calls without
    /// a context and crash, so the program ends here: the message, its temporary folder removed, exit 1. Nothing of the
    /// game runs yet (the window opens before it is composed), so nothing is left unsaved.
    /// </summary>
    private static void ExitWithoutDisplay(ILog log, string reason, RaylibCaptureFolder? captures)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        log.Error($"No display to open the window on: the X display '{display}' passed its check but the window library could not use it ({reason}). {DisplayCheck.Advice}");
        captures?.Dispose();
        Environment.Exit(ExitNoDisplay);
    }

    private void UpdateScreen()
    {
        Engine.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        Engine.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
    }
}
