using Zarvo.Desktop.Tests.Support;

namespace Zarvo.Reliability;

/// <summary>
/// Windowed starts on a display that answers the program's own check and then refuses the window library (an X proxy
/// passing only the first connection): each must end with exit 1 and the display message, none natively.
/// </summary>
internal static class LostDisplay
{
    private const string Message = "passed its check but the window library could not use it";

    public static void Run(Figures figures, string root, int starts)
    {
        var clean = 0;
        var crashed = 0;
        var other = new List<string>();
        try
        {
            using var display = VirtualDisplay.Start();
            for (var i = 0; i < starts; i++)
            {
                // A proxy per start: each passes only the program's own check.
                using var proxy = new XDisplayProxy(display.Number);
                var folder = Directory.CreateDirectory(Path.Combine(root, "lost-display", i.ToString(System.Globalization.CultureInfo.InvariantCulture))).FullName;
                var temp = Directory.CreateDirectory(Path.Combine(folder, "tmp")).FullName;
                using var game = GameProcess.Start(temp, proxy.Name, "--frames", "30", "--prefs", Path.Combine(folder, "prefs.json"), "--log", Path.Combine(folder, "zarvo.log"));
                var code = game.WaitForExit(TimeSpan.FromSeconds(120));

                // A native death is a signal's exit code (128 + N) or the runtime's abort (134).
                if (code > 128)
                {
                    crashed++;
                }
                else if (code == 1 && game.Output.Contains(Message, StringComparison.Ordinal) && Directory.GetFileSystemEntries(temp, "zarvo-*").Length == 0)
                {
                    clean++;
                }
                else
                {
                    other.Add($"exit {code}");
                }
            }
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or IOException or System.ComponentModel.Win32Exception)
        {
            other.Add(e.Message);
        }

        var figure = $"{starts} starts: {clean} exit 1 with the display message, {crashed} native crashes"
            + (other.Count > 0 ? $", other: {string.Join("; ", other.Distinct())}" : "");
        figures.Add("Windowed starts on a display lost after its check", figure, $"all {starts} exit 1 with the message, 0 crashes", clean == starts);
    }
}
