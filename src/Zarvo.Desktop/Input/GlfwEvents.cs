using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zarvo.Platform.Input;

namespace Zarvo.Desktop.Input;

/// <summary>
/// Every mouse-button and key press and release as the window system delivers it. Raylib only keeps the state each
/// button is in when a frame ends, so a click whose press and release both land between two frames (a quick click,
/// a touchpad tap) never shows. Its library keeps the window layer's callback setters internal but lists them in its
/// symbol table: they are found there, and each callback first hands the event on to Raylib's own, so everything
/// Raylib reads stays as it was.
/// </summary>
internal static unsafe class GlfwEvents
{
    private const string SetMouseButtonCallback = "glfwSetMouseButtonCallback";
    private const string SetKeyCallback = "glfwSetKeyCallback";
    private const string Anchor = "GetWindowHandle";
    private const int Release = 0;
    private const int Press = 1;

    // The window layer calls back into a static function with no target; there is one window per process, and its
    // callbacks run on the thread that polls events, which is the frame's own thread.
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_raylibMouse;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> s_raylibKey;
    private static List<InputEvent>? s_events;
    private static nint s_ownMouse;
    private static nint s_ownKey;
    private static Key[] s_keys = [];

    /// <summary>Starts collecting into <paramref name="events"/>; null and the reason when the library cannot be hooked.</summary>
    public static string? TryAttach(List<InputEvent> events, Key[] keysByCode)
    {
        if (!OperatingSystem.IsLinux())
        {
            return "the window library's callbacks are only found on Linux";
        }

        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, Anchor, out var anchor))
        {
            return "Raylib's native library is not loaded";
        }

        var path = MappedFile(anchor);
        if (path == null)
        {
            return "the file Raylib's native library was loaded from is not in /proc/self/maps";
        }

        var symbols = ElfSymbols.FindFunctions(path, [Anchor, SetMouseButtonCallback, SetKeyCallback], out var problem);
        if (problem != null)
        {
            return $"Raylib's native library {problem}";
        }

        if (!symbols.TryGetValue(Anchor, out var anchorValue)
            || !symbols.TryGetValue(SetMouseButtonCallback, out var mouseValue)
            || !symbols.TryGetValue(SetKeyCallback, out var keyValue))
        {
            return $"'{path}' does not list {SetMouseButtonCallback} and {SetKeyCallback}";
        }

        var loadedAt = anchor - (nint)anchorValue;
        var setMouse = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(loadedAt + (nint)mouseValue);
        var setKey = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)(loadedAt + (nint)keyValue);
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0)
        {
            return "there is no window yet";
        }

        s_events = events;
        s_keys = keysByCode;
        // The very pointers set are kept, so a second attach can tell its own callbacks from Raylib's.
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> ownMouse = &OnMouseButton;
        delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> ownKey = &OnKey;
        var previousMouse = setMouse(window, ownMouse);
        var previousKey = setKey(window, ownKey);
        if (previousMouse == null || previousKey == null)
        {
            // Not the callbacks Raylib set at start-up: put back what was there and read states as before.
            setMouse(window, previousMouse);
            setKey(window, previousKey);
            s_events = null;
            return "Raylib had set no mouse or key callback to hand events on to";
        }

        // Already ours (a second reader of the same window): Raylib's, kept from the first time, stay the ones handed on to.
        var already = (nint)previousMouse == s_ownMouse && (nint)previousKey == s_ownKey;
        if (!already)
        {
            s_raylibMouse = previousMouse;
            s_raylibKey = previousKey;
        }

        s_ownMouse = (nint)ownMouse;
        s_ownKey = (nint)ownKey;
        return null;
    }

    private static string? MappedFile(nint address)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // "start-end perms offset dev inode   path"
                var dash = line.IndexOf('-', StringComparison.Ordinal);
                var space = line.IndexOf(' ', StringComparison.Ordinal);
                var slash = line.IndexOf('/', StringComparison.Ordinal);
                if (dash <= 0 || space <= dash || slash < 0
                    || !ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out var start)
                    || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out var end))
                {
                    continue;
                }

                if ((ulong)address >= start && (ulong)address < end)
                {
                    return line[slash..].Trim();
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        s_raylibMouse(window, button, action, mods);
        if (button == (int)MouseButton.Left && action is Press or Release)
        {
            s_events?.Add(InputEvent.Pointer(action == Press, Raylib.GetMousePosition()));
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        s_raylibKey(window, key, scancode, action, mods);
        if (action is Press or Release && key >= 0 && key < s_keys.Length && s_keys[key] != Key.None)
        {
            s_events?.Add(InputEvent.ForKey(s_keys[key], action == Press));
        }
    }
}
