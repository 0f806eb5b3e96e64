using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Zarvo.Game.Tests.App;

/// <summary>
/// The repository's scripts that run dotnet. Without the SDK, dotnet's own answer comes halfway through a script
/// ("dotnet: not found", or a page about global.json, after packages were installed): each script checks first and
/// stops with one line saying what to install.
/// </summary>
public partial class ScriptsTests : IDisposable
{
    private const string Check = "scripts/require-dotnet.sh";

    private readonly string m_folder = Directory.CreateTempSubdirectory("zarvo-scripts-").FullName;

    /// <summary>Every script that runs dotnet, and CI's entry, which only calls one of them.</summary>
    public static TheoryData<string> Scripts => new(DotnetScripts().Append(".ci/run").Distinct());

    public void Dispose()
    {
        Directory.Delete(m_folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void The_scripts_that_run_dotnet_are_all_found()
    {
        // The search itself must keep finding the ones the README names, or the theory below checks nothing.
        var found = DotnetScripts().ToList();
        Assert.Contains("run-game.sh", found);
        Assert.Contains("run-tests.sh", found);
        Assert.Contains("scripts/publish.sh", found);
    }

    [SkippableTheory]
    [MemberData(nameof(Scripts))]
    public void A_script_without_dotnet_stops_at_once_with_one_line(string script)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the scripts are bash and sh");
        var lines = File.ReadAllLines(Path.Combine(RepositoryRoot(), script));
        var check = Array.FindIndex(lines, l => l.Trim() == ". " + Check);
        var first = Array.FindIndex(lines, RunsDotnet);
        Assert.True(check >= 0 && (first < 0 || check < first), $"{script} runs dotnet (line {first + 1}) before it sources {Check}");

        var (code, output, errors) = Run(Path.Combine(RepositoryRoot(), script), PathWithoutDotnet());

        Assert.Equal((1, string.Empty), (code, output));
        var line = Assert.Single(errors.TrimEnd('\n').Split('\n'));
        Assert.Contains("dotnet not found", line, StringComparison.Ordinal);
        Assert.Contains("install the .NET 10 SDK", line, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void An_sdk_other_than_the_pinned_one_is_named_in_one_line()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the scripts are bash and sh");
        Skip.If(Run("/usr/bin/env", Environment.GetEnvironmentVariable("PATH") ?? string.Empty, "dotnet", "--list-sdks").Code != 0, "no dotnet on the PATH");

        // A copy of the check beside a global.json asking for an SDK no machine has; dotnet itself is there.
        Directory.CreateDirectory(Path.Combine(m_folder, "scripts"));
        File.Copy(Path.Combine(RepositoryRoot(), Check), Path.Combine(m_folder, Check));
        File.WriteAllText(Path.Combine(m_folder, "global.json"), """{ "sdk": { "version": "10.99.999", "rollForward": "latestPatch" } }""");
        var caller = Path.Combine(m_folder, "caller.sh");
        File.WriteAllText(caller, "set -euo pipefail\ncd \"$(dirname \"$0\")\"\n. " + Check + "\necho reached\n");

        var (code, output, errors) = Run("/usr/bin/env", Environment.GetEnvironmentVariable("PATH")!, "bash", caller);

        Assert.Equal((1, string.Empty), (code, output));
        var line = Assert.Single(errors.TrimEnd('\n').Split('\n'));
        Assert.Contains("global.json asks for (10.99.999 or a later patch) is not installed (installed: ", line, StringComparison.Ordinal);
    }

    /// <summary>Repository-relative paths of the scripts with a line that runs dotnet.</summary>
    private static IEnumerable<string> DotnetScripts()
    {
        var root = RepositoryRoot();
        var skipped = new[] { ".git", "bin", "obj", "artifacts" };
        return Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(root, f).Split(Path.DirectorySeparatorChar).Any(skipped.Contains))
            .Where(f => f.EndsWith(".sh", StringComparison.Ordinal) || Path.GetFileName(Path.GetDirectoryName(f)) == ".ci")
            .Where(f => File.ReadLines(f).Any(RunsDotnet))
            .Select(f => Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(f => f != Check)
            .Order(StringComparer.Ordinal);
    }

    private static bool RunsDotnet(string line) => !line.TrimStart().StartsWith('#') && DotnetWord().IsMatch(line);

    [GeneratedRegex(@"(?<![\w./-])dotnet(?![\w.-])")]
    private static partial Regex DotnetWord();

    /// <summary>A folder of links to every program on this PATH but dotnet, to stand for a machine without the SDK.</summary>
    private string PathWithoutDotnet()
    {
        var bin = Path.Combine(m_folder, "bin");
        Directory.CreateDirectory(bin);
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Where(Directory.Exists))
        {
            foreach (var program in Directory.EnumerateFiles(folder))
            {
                var link = Path.Combine(bin, Path.GetFileName(program));
                if (Path.GetFileName(program) != "dotnet" && !File.Exists(link) && !Directory.Exists(link))
                {
                    File.CreateSymbolicLink(link, program);
                }
            }
        }

        Assert.False(File.Exists(Path.Combine(bin, "dotnet")));
        return bin;
    }

    private static (int Code, string Output, string Errors) Run(string program, string path, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["PATH"] = path;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();

        // The check stops a script within a second; one that goes on would build or test for minutes.
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{program} was still running after 60 s");
        }

        return (process.ExitCode, output.Result, errors.Result);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zarvo.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The tests run outside the repository: no Zarvo.slnx above " + AppContext.BaseDirectory);
    }
}
