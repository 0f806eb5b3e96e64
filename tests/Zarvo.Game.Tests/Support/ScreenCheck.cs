using System.Globalization;
using System.Text.RegularExpressions;
using Zarvo.Core.Localization;
using Zarvo.Game;
using Zarvo.Game.Content;
using Zarvo.Platform;
using Zarvo.Platform.Rendering;
using Zarvo.Platform.Scenes;
using Zarvo.Platform.UI;

namespace Zarvo.Game.Tests.Support;

/// <summary>
/// What a player sees on one screen, read from the UI as it stands: every visible graphic in front of the
/// last full-screen cover, with its rectangle on screen (a label by the text it draws, not its box). Lists what
/// does not fit the screen or its box, what overlaps, and texts that are not terms of the current language.
/// Two things may overlap only by design: one inside the other in the tree, the parts of one stack, a
/// decoration, or a surface drawn first that holds the whole of what lies on it; anything that sticks out of
/// what it lies on is a fault.
/// </summary>
internal static partial class ScreenCheck
{
    /// <summary>
    /// Decorations that may run off the screen and lie on or under anything: the rays behind the result card and
    /// the coins flying to the counter.
    /// </summary>
    public static readonly string[] Decorations = ["Rays", "Coin"];

    /// <summary>
    /// Kinds of element whose own parts lie on each other by design: a button (shadow, face, its label), the
    /// countdown ring (back, ring, mask, seconds), a star (dark and lit image), a health bar (frame, fill, caption,
    /// and the numbers' badge standing over the bar's end).
    /// </summary>
    public static readonly string[] Stacks = ["Button", "TimerWidget", "UIStarElement", "HealthNumbers"];

    public static List<string> Faults(Engine engine, TermsTable terms, string screen)
    {
        var elements = Front(engine);
        var faults = new List<string>();
        var w = engine.Screen.Width;
        var h = engine.Screen.Height;
        var at = $"{screen} at {w}x{h}";
        foreach (var e in elements)
        {
            if (IsDecoration(e.Graphic))
            {
                continue;
            }

            var r = e.Rect;
            if (r.X < -0.5f || r.Y < -0.5f || r.XMax > w + 0.5f || r.YMax > h + 0.5f)
            {
                faults.Add($"{at}: {Path(e.Graphic)} {r} is off the screen");
            }

            if (e.Graphic is TextLabel label && !Fits(label))
            {
                faults.Add($"{at}: \"{label.Text}\" ({Path(label)}) is wider or taller than its box");
            }

            if (e.Graphic is TextLabel { Text.Length: > 0 } text && !IsTerm(terms, text.Text))
            {
                faults.Add($"{at}: \"{text.Text}\" ({Path(text)}) is not a term of {terms.Language}");
            }
        }

        for (var i = 0; i < elements.Count; i++)
        {
            for (var j = i + 1; j < elements.Count; j++)
            {
                var a = elements[i];
                var b = elements[j];
                if (MayOverlap(a.Graphic, b.Graphic) || !Overlap(a.Rect, b.Rect) || Holds(a.Rect, b.Rect))
                {
                    continue;
                }

                faults.Add($"{at}: {Path(a.Graphic)} {a.Rect} and {Path(b.Graphic)} {b.Rect} overlap");
            }
        }

        return faults;
    }

    /// <summary>
    /// A text a player may see in this language: a term, a term's format filled in (each placeholder a number
    /// or a placement id), or a bare value ("30", "-1", "x2", "3.5", "100%").
    /// </summary>
    public static bool IsTerm(TermsTable terms, string text)
    {
        if (ValueText().IsMatch(text))
        {
            return true;
        }

        foreach (var term in terms.Terms.Values)
        {
            if (term == text)
            {
                return true;
            }

            if (term.Contains('{', StringComparison.Ordinal) && Regex.IsMatch(text, "^" + Placeholder().Replace(Regex.Escape(term).Replace("\\{", "{", StringComparison.Ordinal), Value) + "$"))
            {
                return true;
            }
        }

        // Composed texts: "SOUND: ON" is two terms with the separator between.
        var parts = text.Split(": ", 2);
        return parts.Length == 2 && IsTerm(terms, parts[0]) && IsTerm(terms, parts[1]);
    }

    /// <summary>What one placeholder may stand for: a number, or an id such as a placement ("after_result_screen").</summary>
    private const string Value = @"(-?\d+([.,]\d+)?|[a-z0-9]+(_[a-z0-9]+)+)";

    /// <summary>
    /// The fight's cues on screen (the round label, the lesson card) lying over a fighter as the duel's camera shows
    /// it: each fighter's outline projected to a screen rectangle, against each shown cue's own rectangle.
    /// </summary>
    public static List<string> CueFaults(Engine engine, Level level, string screen)
    {
        var faults = new List<string>();
        var panel = level.InGamePanel;
        var fight = level.Fight;
        var camera = level.SceneObject.Scene.FindAll<DuelCamera>().FirstOrDefault()?.GetComponent<Camera>();
        if (panel == null || fight == null || camera == null)
        {
            faults.Add($"{screen} at {engine.Screen.Width}x{engine.Screen.Height}: no fight, panel or camera to check the cues against");
            return faults;
        }

        var cues = new List<(string Name, UiRect Rect)>();
        if (panel.Lesson is { ActiveInHierarchy: true } lesson && lesson.GetComponent<Image>() is { } card)
        {
            cues.Add(("the lesson card", card.RectTransform.ScreenBounds));
        }

        if (panel.RoundText is { SceneObject.ActiveInHierarchy: true, Text.Length: > 0 } round)
        {
            cues.Add(("the round label", RectOf(round)));
        }

        var points = new List<System.Numerics.Vector3>();
        foreach (var fighter in new[] { fight.PlayerFighter, fight.BotFighter })
        {
            points.Clear();
            DuelCamera.OutlineOf(fighter, points, out _);
            float left = float.MaxValue, low = float.MaxValue, right = float.MinValue, high = float.MinValue;
            foreach (var p in points)
            {
                var v = camera.WorldToViewportPoint(p);
                var x = v.X * engine.Screen.Width;
                var y = v.Y * engine.Screen.Height; // bottom-left origin, as the screen bounds
                left = MathF.Min(left, x);
                right = MathF.Max(right, x);
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }

            foreach (var (name, rect) in cues)
            {
                if (left < rect.XMax && right > rect.X && low < rect.YMax && high > rect.Y)
                {
                    faults.Add($"{screen} at {engine.Screen.Width}x{engine.Screen.Height}: {name} {rect} lies over {fighter.SceneObject.Name} ({left:0},{low:0})..({right:0},{high:0})");
                }
            }
        }

        return faults;
    }

    /// <summary>Visible graphics in drawing order, from the last full-screen cover on.</summary>
    public static List<(Graphic Graphic, UiRect Rect)> Front(Engine engine)
    {
        var ui = engine.Services.Get<UiSystem>();
        var canvases = ui.Canvases.Where(c => c.IsActiveAndEnabled && c.IsSortingRoot && c.SceneObject.ActiveInHierarchy)
            .OrderBy(c => c.SortingOrder).ToList();
        var all = new List<(Graphic Graphic, UiRect Rect)>();
        foreach (var canvas in canvases)
        {
            Collect(canvas.SceneObject, all);
        }

        var from = all.FindLastIndex(e => e.Graphic is Image && e.Rect.Width >= engine.Screen.Width - 0.5f && e.Rect.Height >= engine.Screen.Height - 0.5f && e.Graphic.Color.A > 0.3f);
        return from < 0 ? all : all.GetRange(from + 1, all.Count - from - 1);
    }

    private static void Collect(SceneObject o, List<(Graphic, UiRect)> into)
    {
        if (!o.ActiveInHierarchy || CanvasGroup.StateOf(o).Alpha <= 0.01f)
        {
            return;
        }

        foreach (var c in o.Components)
        {
            if (c is Graphic { Enabled: true } g && g.Color.A > 0.01f && (g is not TextLabel t || t.Text.Length > 0))
            {
                into.Add((g, RectOf(g)));
            }
        }

        for (var i = 0; i < o.Transform.ChildCount; i++)
        {
            Collect(o.Transform.GetChild(i).SceneObject, into);
        }
    }

    /// <summary>An image's rectangle, or the part of a label's box its text covers (centred, as the labels here are).</summary>
    private static UiRect RectOf(Graphic g)
    {
        var box = g.RectTransform.ScreenBounds;
        if (g is not TextLabel label || label.RectTransform.Size.X <= 0)
        {
            return box;
        }

        var scale = box.Width / label.RectTransform.Size.X;
        var size = label.PreferredSize * scale;
        var width = MathF.Min(size.X, box.Width);
        var height = MathF.Min(size.Y, box.Height);
        return new UiRect(box.Center.X - (width / 2f), box.Center.Y - (height / 2f), width, height);
    }

    private static bool Fits(TextLabel label)
    {
        var size = label.PreferredSize;
        var box = label.RectTransform.Size;
        return size.X <= box.X + 1f && size.Y <= box.Y + 1f;
    }

    /// <summary>A surface drawn first holding the whole of what lies on it: a button on its card, a caption on its bar.</summary>
    private static bool Holds(UiRect under, UiRect over) =>
        over.X >= under.X - 0.5f && over.Y >= under.Y - 0.5f && over.XMax <= under.XMax + 0.5f && over.YMax <= under.YMax + 0.5f;

    private static bool Overlap(UiRect a, UiRect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 0.5f;

    /// <summary>Nested elements (a face on its card, a label on its button) and the parts of one stack lie on each other by design.</summary>
    private static bool MayOverlap(Graphic a, Graphic b)
    {
        if (IsDecoration(a) || IsDecoration(b) || IsAncestor(a.SceneObject, b.SceneObject) || IsAncestor(b.SceneObject, a.SceneObject))
        {
            return true;
        }

        var stack = StackOf(a.SceneObject);
        return stack != null && stack == StackOf(b.SceneObject);
    }

    private static SceneObject? StackOf(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p.Components.Any(c => Stacks.Contains(c.GetType().Name)))
            {
                return p;
            }
        }

        return null;
    }

    private static bool IsAncestor(SceneObject ancestor, SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsDecoration(Graphic g) => Decorations.Contains(g.SceneObject.Name);

    private static string Path(Graphic g)
    {
        var names = new List<string>();
        for (SceneObject? o = g.SceneObject; o != null; o = o.Parent)
        {
            names.Add(o.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }

    [GeneratedRegex(@"^[x+\-]?\d+([.,]\d+)?%?$", RegexOptions.CultureInvariant)]
    private static partial Regex ValueText();

    [GeneratedRegex(@"\{\d+[^}]*\}", RegexOptions.CultureInvariant)]
    private static partial Regex Placeholder();

    public static string Describe(IEnumerable<string> faults) => string.Join(Environment.NewLine, faults.Take(40).Select(f => f.ToString(CultureInfo.InvariantCulture)));
}
