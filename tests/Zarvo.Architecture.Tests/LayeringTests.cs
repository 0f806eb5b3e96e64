using System.Reflection;
using System.Xml.Linq;

namespace Zarvo.Architecture.Tests;

/// <summary>The program's projects form layers that point one way, and no namespace inside one of them reaches back to itself.</summary>
public class LayeringTests
{
    /// <summary>Each project of the program and the projects it may use; anything else it uses runs the wrong way.</summary>
    private static readonly Dictionary<string, string[]> MayUse = new(StringComparer.Ordinal)
    {
        ["Zarvo.Platform"] = Array.Empty<string>(),
        ["Zarvo.Desktop"] = new[] { "Zarvo.Platform" },
        ["Zarvo.Core.Modules"] = new[] { "Zarvo.Platform" },
        ["Zarvo.Game"] = new[] { "Zarvo.Platform", "Zarvo.Core.Modules" },
        ["Zarvo.App"] = new[] { "Zarvo.Platform", "Zarvo.Core.Modules", "Zarvo.Game" },
        ["Zarvo.Launcher"] = new[] { "Zarvo.Platform", "Zarvo.Core.Modules", "Zarvo.Game", "Zarvo.App", "Zarvo.Desktop" },
    };

    /// <summary>
    /// Namespace cycles that exist today and are being taken apart; remove an entry when its cycle is gone (the
    /// test says so). Nothing new may be added here: a new cycle is fixed where it is made.
    /// </summary>
    private static readonly Dictionary<string, string[][]> KnownCycles = new(StringComparer.Ordinal)
    {
        ["Zarvo.Core.Modules"] = new[]
        {
            // The storage's load and save commands derive from the core's command base, and the core's models
            // are stored through the storage.
            new[] { "Modules.Core", "Zarvo.Core", "Zarvo.Storage" },
        },
    };

    public static TheoryData<string> Projects => new(MayUse.Keys);

    [Theory]
    [MemberData(nameof(Projects))]
    public void A_project_references_only_the_layers_below_it(string project)
    {
        var referenced = ProjectReferences(project);
        var used = Load(project).GetReferencedAssemblies().Select(a => a.Name!).Where(n => n.StartsWith("Zarvo.", StringComparison.Ordinal));

        // The project file's references and the ones the compiled assembly really uses, each against the layers.
        Assert.Equal(Array.Empty<string>(), referenced.Except(MayUse[project]).ToArray());
        Assert.Equal(Array.Empty<string>(), used.Except(MayUse[project]).ToArray());
    }

    [Fact]
    public void Every_project_of_the_program_has_its_layer()
    {
        var root = RepositoryRoot();
        var programs = Directory.GetFiles(Path.Combine(root, "src"), "*.csproj", SearchOption.AllDirectories).Select(Path.GetFileNameWithoutExtension);

        Assert.Equal(MayUse.Keys.Order(StringComparer.Ordinal), programs.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Projects))]
    public void No_namespace_of_a_project_reaches_back_to_itself(string project)
    {
        var graph = NamespaceGraph.Of(Load(project));
        var known = KnownCycles.TryGetValue(project, out var k) ? k.Select(c => string.Join(" <-> ", c.Order(StringComparer.Ordinal))).ToList() : new List<string>();
        var found = NamespaceGraph.Cycles(graph).Select(c => string.Join(" <-> ", c)).ToList();

        var unexpected = found.Except(known).Select(c => $"{c}: {Witnesses(graph, c)}").ToList();
        var gone = known.Except(found).ToList();
        Assert.True(unexpected.Count == 0, "namespace cycles:\n" + string.Join("\n", unexpected));
        Assert.True(gone.Count == 0, "these known cycles are gone; remove them from the list:\n" + string.Join("\n", gone));
    }

    private static string Witnesses(Dictionary<string, Dictionary<string, string>> graph, string cycle)
    {
        var members = cycle.Split(" <-> ").ToHashSet(StringComparer.Ordinal);
        return string.Join("; ", members.SelectMany(m => graph[m].Where(e => members.Contains(e.Key)).Select(e => e.Value)));
    }

    private static Assembly Load(string project) => Assembly.Load(new AssemblyName(project));

    private static IEnumerable<string> ProjectReferences(string project)
    {
        var file = Directory.GetFiles(Path.Combine(RepositoryRoot(), "src"), project + ".csproj", SearchOption.AllDirectories).Single();
        return XDocument.Load(file).Descendants("ProjectReference")
            .Select(r => Path.GetFileNameWithoutExtension(r.Attribute("Include")!.Value.Replace('\\', '/')))
            .ToList();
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
