using System.Globalization;
using Modules.Core.Modules.Scripts.Model.User;
using Zarvo.Core.Modules.Meta.Coins;
using Zarvo.Core.Modules.ReworkModules;
using Zarvo.Core.UI;
using Zarvo.Desktop.Hosting;
using Zarvo.Desktop.Ui;
using Zarvo.Launcher;
using Zarvo.GameCore;
using Zarvo.GameCore.States;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Preferences;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Timing;
using Zarvo.ResultScreen;
using Zarvo.ResultScreen.Widgets;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// The program in the window as the launcher composes it, its fight scene drawn behind the UI: the idle menu it boots
/// into against its result screen with a 30-coin burst in flight (the game's result and coins panels, a burst started
/// again as soon as one lands), in one process and one window: first the menu's frames, then those of whole bursts (the program cannot go back to its
/// menu from a shown result screen without a fight, so the blocks do not alternate).
/// </summary>
internal static class WindowedResultScreenMeasure
{
    private const int Coins = Zarvo.Benchmarks.UI.ResultScreenFrameBenchmark.Coins;

    public static void Run(List<RatioRow> rows, List<string> notes, bool quick)
    {
        var rounds = quick ? 3 : 8;
        using var folder = new ScratchFolder("zarvo-ratio-");
        var options = folder.GameOptions();
        var log = new Log();
        using var rig = new WindowedRig(options, log);
        var host = rig.Host;

        void Frame() => rig.Frame();

        // Boot into the menu over the fight scene (its loading runs on a worker, so this waits in real time);
        // then shaders, meshes and the JIT warm.
        var root = (DiContainer)host.Engine.Services.Get<IObjectInjector>();
        var ui = rig.BootIntoMenu();
        var container = FindContainer(host.Engine.Scenes) ?? root;

        for (var i = 0; i < 300; i++)
        {
            Frame();
        }

        var menuTimes = new List<double>();
        long menuBytes = 0;
        for (var i = 0; i < rounds * 190; i++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stats.Now();
            Frame();
            var t1 = Stats.Now();
            menuBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            menuTimes.Add(Stats.Ms(t0, t1));
        }

        var user = container!.Resolve<User>();
        var session = Zarvo.Benchmarks.UI.ResultScreenFrameBenchmark.WonLevel();

        // The program's own way to the result screen: its module shown through the modules controller, the menu gone
        // as when a fight ends.
        ui.HidePanel(UIPanels.MenuPanel);
        if (container.Resolve<ModulesController>().TryShowModule(GameEvents.ResultScreenModule, session) == null)
        {
            throw new InvalidOperationException("The result screen module could not be shown.");
        }

        for (var i = 0; i < 600 && !(ui.IsShow(UIPanels.ResultPanel) && ui.IsShow(UIPanels.CoinsPanel)); i++)
        {
            Frame();
        }

        var coins = ui.TryGetPanel<CoinsPanel>(UIPanels.CoinsPanel) ?? throw new InvalidOperationException("The coins panel never came.");
        ((FlyMultipleItemLogic)coins.FlyItemLogic).MaxItemsCount = Coins;
        var flying = false;
        Action landed = () => flying = false;

        void Burst()
        {
            flying = true;
            container.Signals.Fire(new CoinsAwaiter(Coins, coins.TargetTag, landed));
            user.CoinsCount += Coins;
        }

        // Two whole bursts warm the pool of images and the burst records.
        for (var b = 0; b < 2; b++)
        {
            Burst();
            for (var i = 0; flying; i++)
            {
                if (i > 900)
                {
                    throw new InvalidOperationException("A warm-up burst never landed.");
                }

                Frame();
            }
        }

        var burstTimes = new List<double>();
        long burstBytes = 0;
        for (var r = 0; r < rounds; r++)
        {
            Burst();
            while (flying)
            {
                if (burstTimes.Count > (r + 1) * 900)
                {
                    throw new InvalidOperationException("A measured burst never landed.");
                }

                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stats.Now();
                Frame();
                var t1 = Stats.Now();
                burstBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
                burstTimes.Add(Stats.Ms(t0, t1));
            }
        }

        long restBytes = 0;
        for (var i = 0; i < 190; i++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            Frame();
            restBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        }

        if (Environment.GetEnvironmentVariable("ZARVO_SAMPLE_ALLOCATIONS") == "1")
        {
            using var sampler = new AllocationSampler();
            for (var r = 0; r < 20; r++)
            {
                Burst();
                while (flying)
                {
                    Frame();
                }
            }

            foreach (var (type, n) in sampler.ByType.OrderByDescending(t => t.Value).Take(10))
            {
                notes.Add($"Allocation samples during 20 bursts: {n} {type}");
            }
        }

        var bm = Stats.Median(burstTimes);
        var mm = Stats.Median(menuTimes);
        var b95 = Stats.Percentile(burstTimes, 0.95);
        var m95 = Stats.Percentile(menuTimes, 0.95);
        rows.Add(new RatioRow("Windowed result screen with a 30-coin burst vs idle menu, median", Ms(bm), Ms(mm), bm / mm, 1.2, false));
        rows.Add(new RatioRow("Windowed result screen with a 30-coin burst vs idle menu, p95", Ms(b95), Ms(m95), b95 / m95, 1.2, false));
        notes.Add(string.Create(CultureInfo.InvariantCulture, $"Windowed result screen, warm 30-coin bursts: {burstBytes / (double)burstTimes.Count:0.#} B per frame over {burstTimes.Count} frames in flight; the same screen at rest: {restBytes / 190.0:0.#} B per frame; idle menu: {menuBytes / (double)menuTimes.Count:0.#} B per frame over {menuTimes.Count} frames (the fight scene drawn behind both)."));
    }

    /// <summary>The container of the scene that holds the UI (the menu's), else none.</summary>
    private static DiContainer? FindContainer(SceneManager scenes)
    {
        foreach (var scene in scenes.LoadedScenes.Append(scenes.Persistent))
        {
            foreach (var context in scene.FindAll<SceneContext>(includeInactive: true))
            {
                if (context.Container is { } c && c.HasBinding<UIManager>() && c.HasBinding<ModulesController>())
                {
                    return c;
                }
            }
        }

        return null;
    }

    private static string Ms(double ms) => ms.ToString("0.000", CultureInfo.InvariantCulture) + " ms";
}
