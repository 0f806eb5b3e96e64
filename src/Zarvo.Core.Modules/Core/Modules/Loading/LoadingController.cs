using System.Collections;
using System.Globalization;
using Zarvo.Core.Commands;
using Zarvo.Core.Localization;
using Zarvo.Core.Modules.ReworkModules;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Routines;
using Zarvo.Platform.Scenes;

namespace Zarvo.Core.Modules.Loading;

/// <summary>
/// Runs the boot from the boot scene: frame rate and language, splash, loading screen, preload, waiters, data
/// models and start-up modules, modules that hold the loading screen, the main module, then the boot scene goes.
/// Every wait is bounded; each step is logged with the frame it happened in.
/// </summary>
public sealed class LoadingController : Component
{
    [Inject]
    private readonly ModulesController? m_modulesController = null;

    [Inject]
    private readonly PreloadAssetsCommand.Factory? m_preloadAssetsCommandFactory = null;

    [Inject]
    private readonly BootLimits? m_limits = null;

    [Inject(Optional = true)]
    private readonly ILocalization? m_localization = null;

    [Inject(Optional = true)]
    private readonly LoadingSettings? m_settings = null;

    [Inject]
    private readonly RunningLoadingController? m_running = null;

    /// <summary>Logged once the first frame without the loading screen is drawn.</summary>
    public const string MainModuleOnScreen = "main module on screen,";

    /// <summary>The frame rate the game runs at once booted.</summary>
    public const int FrameRate = 60;

    /// <summary>How long a step of the loading may wait through frames not held to the frame rate.</summary>
    public const double UnpacedWaitSeconds = 0.25;

    private readonly List<(long Frame, string Step)> m_steps = new();
    private double m_stepStarted;
    private bool m_unpaced;

    public Camera? LoadingCamera { get; set; }

    public bool UseVantrelLoadings { get; set; } = true;

    public SplashScreenController? SplashScreenController { get; set; }

    public LoadingScreenController? LoadingScreenController { get; set; }

    /// <summary>The boot's steps with the frame each happened in, in order.</summary>
    public IReadOnlyList<(long Frame, string Step)> Steps => m_steps;

    /// <summary>
    /// Turns true once the loading screen and camera are off, whether or not the main module was
    /// shown. The MainModuleOnScreen line is logged after it.
    /// </summary>
    public bool IsComplete { get; private set; }

    /// <summary>Scene switch: loads the named scene beside the active one, unloads the active one, makes the new one active.</summary>
    public IEnumerator ChangeActiveScene(string sceneName)
    {
        // The camera stays on through both waits, and is turned off only after the new scene has
        // been made active.
        SetCameraActive(true);
        var load = Engine.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        yield return load;
        var unload = Engine.Scenes.UnloadSceneAsync(Engine.Scenes.ActiveScene);
        yield return unload;
        if (load.Succeeded && load.Result!.IsLoaded)
        {
            Engine.Scenes.SetActiveScene(load.Result);
        }

        SetCameraActive(false);
    }

    /// <summary>Level switch: unloads the active scene first (stopping there if that cannot start), then loads the named one and makes it active.</summary>
    public IEnumerator ChangeLevelScene(string sceneName)
    {
        SetCameraActive(true);
        var unload = Engine.Scenes.UnloadSceneAsync(Engine.Scenes.ActiveScene);
        yield return unload;
        if (!unload.Succeeded)
        {
            // This early exit has to turn the camera off itself, as the line at the end is not
            // reached.
            SetCameraActive(false);
            yield break;
        }

        var load = Engine.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        yield return load;
        if (load.Succeeded && load.Result!.IsLoaded)
        {
            Engine.Scenes.SetActiveScene(load.Result);
        }

        SetCameraActive(false);
    }

    protected override void Start()
    {
        var existing = m_running?.Current;
        if (existing != null && existing != this && !existing.IsDestroyed)
        {
            Engine.Destroy(SceneObject);
            return;
        }

        if (m_running != null)
        {
            m_running.Current = this;
        }
        if (m_settings != null)
        {
            UseVantrelLoadings = m_settings.UseVantrelLoadings;
            if (SplashScreenController != null)
            {
                SplashScreenController.ScreenTime = m_settings.SplashScreenTime;
            }

            if (LoadingScreenController != null)
            {
                LoadingScreenController.Speed = m_settings.LoadingSpeed;
                LoadingScreenController.UsePercents = m_settings.UsePercents;
            }
        }

        var language = m_localization?.ChooseLanguage();
        Step(language != null ? $"language {language}" : "no localization");
        Engine.Time.VSync = false;
        Engine.Time.TargetFrameRate = FrameRate;
        Engine.Scenes.DontDestroyOnLoad(SceneObject);
        StartRoutine(Boot());
    }

    private IEnumerator Boot()
    {
        var limits = m_limits ?? new BootLimits();
        var controller = m_modulesController ?? throw new InvalidOperationException("The loading controller has no modules controller injected.");
        if (!UseVantrelLoadings || SplashScreenController == null || LoadingScreenController == null)
        {
            if (SplashScreenController != null)
            {
                foreach (var child in SplashScreenController.Transform.Children.ToArray())
                {
                    child.SceneObject.SetActive(false);
                }
            }

            Step("no splash or loading screen");
            m_unpaced = true;
            yield return NextFrame();
        }
        else
        {
            Step("splash");
            SplashScreenController.Initialize();
            while (SplashScreenController.IsShow)
            {
                yield return null;
            }

            SplashScreenController.DeInitialize();
            LoadingScreenController.Initialize();
            Step("loading screen");
            m_unpaced = true;
            yield return NextFrame();
        }

        ChangeProgress(0.45f);
        Step("preload");
        yield return Run(new TimeLimitedCommand(m_preloadAssetsCommandFactory!.Create(), "asset preload", limits.PreloadSeconds, Engine));

        Step("waiters");
        yield return Run(controller.GetWaitersLoader());
        ChangeProgress(0.75f);

        Step("data models and modules");
        var modules = controller.GetModulesLoader(true);
        yield return Run(modules);

        foreach (var waiter in controller.Container.GetModulesRealisation<ILoadingWaiter>())
        {
            var start = Engine.Time.RealTime;
            while (waiter.NeedWaitLoadingScreen())
            {
                if (Engine.Time.RealTime - start >= limits.ModuleLoadSeconds)
                {
                    Engine.Log.Error($"Boot: module {((Module)waiter).TypeName} held the loading screen for {limits.ModuleLoadSeconds:0.##} s; the boot goes on.");
                    break;
                }

                yield return NextFrame();
            }
        }

        ChangeProgress(0.99f);
        var main = controller.MainModuleConfig;
        if (main != null)
        {
            Step($"show main module {main.Name}");
            var show = controller.TryShowModule(main);
            if (show != null)
            {
                show.Completed += (_, ok) => Step($"main module {main.Name} shown: {ok}");
            }
        }
        else
        {
            Step("no main module configured");
        }

        yield return NextFrame();
        ChangeProgress(1f);
        var boot = Engine.Scenes.LoadedScenes.FirstOrDefault(s => s.BuildIndex == 0);
        if (boot != null && boot != SceneObject.Scene)
        {
            yield return Engine.Scenes.UnloadSceneAsync(boot);
            Step("boot scene unloaded");
        }

        yield return NextFrame();
        if (UseVantrelLoadings)
        {
            LoadingScreenController?.EndProgress();
        }

        SetCameraActive(false);
        if (UseVantrelLoadings)
        {
            LoadingScreenController?.DeInitialize();
        }

        IsComplete = true;
        m_unpaced = false;
        Engine.Time.TargetFrameRate = FrameRate;
        Step("loading complete");

        // The frame that first shows the main module without the loading screen is drawn at its end: one line for
        // whoever times the start (the log, the start-up benchmark).
        yield return WaitForEndOfFrame.Instance;
        Engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Boot [frame {Engine.Time.FrameCount}]: {MainModuleOnScreen} {Engine.Time.RealTime * 1000:0} ms after the engine started"));
        StartTimeline.Mark($"boot [frame {Engine.Time.FrameCount}]: {MainModuleOnScreen.TrimEnd(',')}");
    }

    /// <summary>
    /// Waits one frame. From the loading screen on, each step goes on as soon as its work is done: the frames a step
    /// waits through are not held to the frame rate (a frame of the loading screen costs little; the bar eases by real
    /// time) for its first <see cref="UnpacedWaitSeconds"/>; a step that waits longer (an outside service) waits at the
    /// frame rate, so the loading screen never spins. The frame rate is back once the loading is complete. The splash,
    /// an animation, keeps the frame rate.
    /// </summary>
    private object? NextFrame()
    {
        Engine.Time.TargetFrameRate = m_unpaced && Engine.Time.RealTime - m_stepStarted < UnpacedWaitSeconds ? 0 : FrameRate;
        return null;
    }

    private IEnumerator Run(AbstractCommand command)
    {
        var done = false;
        command.Completed += (_, _) => done = true;
        command.Execute();
        while (!done)
        {
            yield return NextFrame();
        }
    }

    /// <summary>
    /// The step is logged even with no screen. On the bar, each call first jumps to the previous
    /// target: 0.75 after 0.45 puts the display at 0.45 and eases it on from there.
    /// </summary>
    private void ChangeProgress(float value)
    {
        Step($"progress {value:0.00}");
        if (UseVantrelLoadings)
        {
            LoadingScreenController?.ChangeProgress(value);
        }
    }

    private void Step(string step)
    {
        m_stepStarted = Engine.Time.RealTime;
        m_steps.Add((Engine.Time.FrameCount, step));
        Engine.Log.Info($"Boot [frame {Engine.Time.FrameCount}]: {step}");
        StartTimeline.Mark($"boot [frame {Engine.Time.FrameCount}]: {step}");
    }

    private void SetCameraActive(bool active)
    {
        // The camera may have gone with an unloaded scene, so a destroyed one is skipped like a
        // missing one.
        if (LoadingCamera != null && !LoadingCamera.IsDestroyed)
        {
            LoadingCamera.SceneObject.SetActive(active);
        }
    }
}
