/*
 * Measures what the UI manager adds to the cost of a frame by timing the same popup twice, once
 * shown through the manager and once built by hand on a canvas. For each element count it builds
 * both hosts, waits until the managed panel is shown, warms both sides and then times them in
 * alternating batches. One shared helper stacks the rows and one local function runs a frame, so
 * the two sides differ only in how the tree came to be on screen. Each count adds one row to the
 * caller's list, holding both medians and their ratio.
 */
using System.Globalization;
using System.Numerics;
using Zarvo.Core.UI;
using Zarvo.Core.UI.Popups;
using Zarvo.Panels;
using Zarvo.Platform.Assets;
using Zarvo.Platform.Hosting;
using Zarvo.Platform.Injection;
using Zarvo.Platform.Logging;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// A frame with one shown panel of 10, 100 and 1,000 elements (each a painted row with a label, on the game's confirm
/// popup) through the UI manager, against the same tree built straight on the UI toolkit in one canvas, in
/// alternating rounds. Each frame is the headless frame plus the draw list into a kept list, as the window's painter
/// does. The panel's cost per element must not grow with the element count.
/// </summary>
internal static class PanelScalingMeasure
{
    public static void Run(List<RatioRow> rows, bool quick)
    {
        // Hosts and container are declared with using inside the loop, so each count starts with
        // fresh ones and no panel of the last count is still being laid out or drawn.
        foreach (var count in new[] { 10, 100, 1000 })
        {
            // Both hosts draw into this one list, so neither side is charged for growing a list of
            // its own.
            var commands = new List<UiDrawCommand>();
            using var managed = new HeadlessHost(new Log(), 1f / 60f);
            var catalogue = new AssetCatalogue();
            // The template is registered and later shown under this same id; the two must match
            // for the manager to find the panel.
            var id = AssetCatalogue.GuidFromName("Bench/ListPanel");
            catalogue.RegisterTemplate(id, "Bench/ListPanel", new ObjectTemplate("ListPanel", root =>
            {
                // The game's confirm popup (backdrop, card, message, button, its two animators), rows on its card.
                RectTransform.Of(root).Stretch();
                var panel = root.AddComponent<ConfirmPopupPanel>();
                panel.LayerOrder = PanelLayers.Popups;
                var backdrop = PanelWidgets.Fill(root, "Backdrop");
                PanelWidgets.Paint(backdrop, PanelStyle.Backdrop, catchesPointer: true);
                var card = PanelWidgets.Card(root, "Notice", new Vector2(440, 300));
                panel.Animators.Add(PanelAnimations.Animate(backdrop.SceneObject, PanelMotion.Fade));
                panel.Animators.Add(PanelAnimations.Animate(card.SceneObject, PanelMotion.Pop));
                panel.MessageLabel = PanelWidgets.Label(card.SceneObject, "Message", string.Empty, PanelStyle.MessageSize, PanelStyle.Ink);
                (panel.Button, panel.ButtonNameLabel) = PanelWidgets.Button(card.SceneObject, "Button", "Got it", PanelStyle.Confirm, new Vector2(0.5f, 0f), new Vector2(220, PanelStyle.ButtonHeight), new Vector2(0, 56));
                Rows(card.SceneObject, count);
            }, typeof(ConfirmPopupPanel)));
            using var container = new DiContainer(managed.Engine.Log);
            container.Install(new EngineInstaller(managed.Engine), new AssetsInstaller(new AssetLoader(managed.Engine, catalogue, readOnWorker: false)), new UiInstaller(managed.Engine, PanelTemplates.Manager));
            container.FinishInstall();
            var ui = container.Resolve<UIManager>();
            ui.ShowPanel(id, new ConfirmPopupPanelData { Message = "Your coins are safe." });
            // ShowPanel returning is not taken as proof that the panel is up, so frames run until
            // the manager reports it shown. Failing here keeps an empty screen from being timed as
            // a cheap panel.
            if (!managed.RunUntil(() => ui.IsShow(id), 600))
            {
                throw new InvalidOperationException("The measure's panel never showed.");
            }

            // The hand-built side must mirror the template's backdrop, card, message, button and
            // rows, down to the sizes and the text. A change made to only one of them would show
            // up in the ratio as a cost of the manager.
            using var bare = new HeadlessHost(new Log(), 1f / 60f);
            var layer = bare.Engine.CreateObject("Layer");
            layer.AddComponent<Canvas>().SortingOrder = 10;
            var scaler = layer.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = new Vector2(540, 960);
            scaler.ScreenMatchMode = CanvasScreenMatchMode.Shrink;
            var popup = RectTransform.CreateChild(layer, "Popup").Stretch();
            PanelWidgets.Paint(PanelWidgets.Fill(popup.SceneObject, "Backdrop"), PanelStyle.Backdrop, catchesPointer: true);
            var card = PanelWidgets.Card(popup.SceneObject, "Notice", new Vector2(440, 300));
            PanelWidgets.Label(card.SceneObject, "Message", "Your coins are safe.", PanelStyle.MessageSize, PanelStyle.Ink);
            PanelWidgets.Button(card.SceneObject, "Button", "Got it", PanelStyle.Confirm, new Vector2(0.5f, 0f), new Vector2(220, PanelStyle.ButtonHeight), new Vector2(0, 56));
            Rows(card.SceneObject, count);

            int Frame(HeadlessHost host)
            {
                host.RunFrame();
                host.Engine.Services.Get<UiSystem>().BuildDrawList(commands);
                return commands.Count;
            }

            var warmUntil = Stats.Now() + (Stats.Frequency / 2);
            while (Stats.Now() < warmUntil)
            {
                Frame(managed);
                Frame(bare);
            }

            // Both round counts are odd, so each median has a single middle sample.
            var rounds = quick ? 15 : 41;

            // About 10 ms of frames per round and side, whatever the count.
            var frames = Math.Max(10, 20_000 / count);
            var project = new List<double>();
            var baseline = new List<double>();
            for (var r = 0; r < rounds; r++)
            {
                var t0 = Stats.Now();
                // The batch shrinks as the panel grows: 2,000 frames for 10 elements, 200 for 100
                // and 20 for 1,000. The floor of 10 would matter only above 2,000 elements.
                for (var i = 0; i < frames; i++)
                {
                    Frame(managed);
                }

                // Milliseconds for the batch become microseconds per frame: 10 ms over 200 frames
                // is 50 µs.
                project.Add(Stats.Ms(t0, Stats.Now()) * 1000 / frames);
                t0 = Stats.Now();
                for (var i = 0; i < frames; i++)
                {
                    Frame(bare);
                }

                baseline.Add(Stats.Ms(t0, Stats.Now()) * 1000 / frames);
            }

            var p = Stats.Median(project);
            var b = Stats.Median(baseline);
            // These are times, not speeds as in the duel rows, so a ratio above one means the
            // manager's frame is slower: 60 µs against 50 µs gives 1.2.
            rows.Add(new RatioRow(string.Create(CultureInfo.InvariantCulture, $"Panel frame, {count:N0} elements: through the UI manager vs the bare toolkit, median"), Us(p), Us(b), p / b, 1.2, false));
        }
    }

    /// <summary>The elements: a painted row with a label each, stacked down the card.</summary>
    private static void Rows(SceneObject card, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // The offset repeats every ten rows: row 0 sits at -80, row 9 at -278 and row 10 at
            // -80 again. Larger counts therefore pile up in the same ten places instead of running
            // far off the card.
            var row = PanelWidgets.At(card, "Row" + i, new Vector2(0.5f, 1f), new Vector2(400, 20), new Vector2(0, -80 - (i % 10 * 22)));
            PanelWidgets.Paint(row, PanelStyle.Toast);
            PanelWidgets.Label(row.SceneObject, "Text", "Row " + i.ToString(CultureInfo.InvariantCulture), 14f, PanelStyle.Ink);
        }
    }

    /// <summary>
    /// Keeps one decimal below 100 and none from there on: 12.34 gives 12.3 µs and 250.4 gives 250
    /// µs.
    /// </summary>
    private static string Us(double us) => us.ToString(us < 100 ? "0.0" : "0", CultureInfo.InvariantCulture) + " µs";
}
