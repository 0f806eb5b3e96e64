/*
 * Checks that the component queries which fill a caller's list give the same result as those which
 * return a new one, and that they replace the old content instead of adding to it. The tree holds
 * a match for each case: two on the root, one in a child, one in an inactive child and one already
 * destroyed.
 */
using Zarvo.Platform.Scenes;
using Zarvo.Platform.Tests.Support;

namespace Zarvo.Platform.Tests.Scenes;

public sealed class ComponentQueryTests
{
    private interface IMarked
    {
    }

    private sealed class Marked : Component, IMarked
    {
    }

    private sealed class Other : Component
    {
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Filling_a_kept_list_finds_what_a_new_list_finds_and_drops_what_it_held(bool includeInactive)
    {
        using var t = new TestHost();
        var root = t.Engine.CreateObject("root");
        var first = root.AddComponent<Marked>();
        root.AddComponent<Other>();
        var second = root.AddComponent<Marked>();
        var child = root.CreateChild("child");
        var inChild = child.AddComponent<Marked>();
        var hidden = root.CreateChild("hidden");
        var inHidden = hidden.AddComponent<Marked>();
        hidden.SetActive(false);
        var gone = root.CreateChild("gone").AddComponent<Marked>();
        t.Engine.DestroyImmediate(gone);
        var stale = t.Engine.CreateObject("elsewhere").AddComponent<Marked>();
        // The stale entry is a live component of another tree, so it can leave the list only by
        // being cleared. It is added again before the second query for the same reason.
        var kept = new List<IMarked> { stale };

        root.GetComponents(kept);
        Assert.Equal(new IMarked[] { first, second }, kept);
        Assert.Equal(root.GetComponents<IMarked>(), kept);

        kept.Add(stale);
        root.GetComponentsInChildren(kept, includeInactive);
        var expected = includeInactive ? new IMarked[] { first, second, inChild, inHidden } : new IMarked[] { first, second, inChild };
        Assert.Equal(expected, kept);
        Assert.Equal(root.GetComponentsInChildren<IMarked>(includeInactive), kept);
    }
}
