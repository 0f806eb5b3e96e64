/*
 * Checks by reflection that no namespace has types in more than one of the listed assemblies.
 */
using System.Reflection;

namespace Zarvo.Game.Tests.Architecture;

public sealed class NamespaceOwnershipTests
{
    private static readonly Assembly[] Ours =
    {
        typeof(Zarvo.Platform.Engine).Assembly,
        typeof(Zarvo.GameCore.SessionArgs).Assembly,
        typeof(Zarvo.Game.GameCore.GameCoreScene).Assembly,
    };

    // A namespace split over two assemblies hides from a reader which layer a type belongs to.
    [Fact]
    public void Each_namespace_belongs_to_one_assembly()
    {
        // Distinct leaves one pair per namespace and assembly, so a group of two or more means a
        // shared namespace; types without a namespace are left out.
        var shared = Ours
            .SelectMany(a => a.GetTypes().Where(t => t.Namespace != null).Select(t => (t.Namespace!, Assembly: a.GetName().Name!)))
            .Distinct()
            .GroupBy(p => p.Item1)
            .Where(g => g.Count() > 1)
            .Select(g => $"{g.Key}: {string.Join(", ", g.Select(p => p.Assembly))}")
            .ToList();

        Assert.Empty(shared);
    }
}
