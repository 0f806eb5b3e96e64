using Newtonsoft.Json.Linq;

namespace Zarvo.Benchmarks.Ratios;

/// <summary>
/// A copy of the published launcher whose authored splash time is 0, so a timed boot is the real boot with nothing
/// taken out afterwards: everything the player's start does but wait for the maker's animation.
/// </summary>
internal sealed class SplashlessLauncher : IDisposable
{
    private const string SettingsFile = "Content/Configs/LoadingSettings.json";

    private readonly DirectoryInfo m_folder;

    public SplashlessLauncher(string launcher)
    {
        var from = Path.GetDirectoryName(Path.GetFullPath(launcher))!;
        m_folder = Directory.CreateTempSubdirectory("zarvo-splashless-");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(m_folder.FullName, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        var settings = Path.Combine(m_folder.FullName, SettingsFile);
        var json = JObject.Parse(File.ReadAllText(settings));
        if (json["SplashScreenTime"] == null)
        {
            throw new InvalidOperationException($"{settings} names no SplashScreenTime.");
        }

        json["SplashScreenTime"] = 0;
        File.WriteAllText(settings, json.ToString());
        Launcher = Path.Combine(m_folder.FullName, Path.GetFileName(launcher));
    }

    /// <summary>The copy's launcher, to start as <c>dotnet Launcher</c>.</summary>
    public string Launcher { get; }

    public void Dispose() => m_folder.Delete(recursive: true);
}
