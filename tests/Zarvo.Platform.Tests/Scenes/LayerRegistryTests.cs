/*
 * Checks the two-way mapping between layer names and indices, including repeated, conflicting and
 * out-of-range use. LayerRegistry is static, so a layer defined here stays for the whole test
 * process, and the names and indices used must not clash with those of other tests.
 */
using Zarvo.Platform.Scenes;

namespace Zarvo.Platform.Tests.Scenes;

public sealed class LayerRegistryTests
{
    [Fact]
    public void The_engines_own_layers_are_named_and_a_definition_may_be_repeated()
    {
        Assert.Equal(0, LayerRegistry.NameToLayer("Default"));
        Assert.Equal(5, LayerRegistry.NameToLayer("UI"));
        Assert.Equal("Water", LayerRegistry.LayerToName(4));
        Assert.Equal(30, LayerRegistry.Define("TestsOnlyA", 30));
        Assert.Equal(30, LayerRegistry.Define("TestsOnlyA", 30));
        // The unknown name adds no bit, so the mask is 1073741824 + 32.
        Assert.Equal((1 << 30) | (1 << 5), LayerRegistry.GetMask("TestsOnlyA", "UI", "Nothing"));
    }

    [Theory]
    [InlineData("TestsOnlyB", 5, "Layer 5 is already 'UI'")]
    [InlineData("UI", 31, "Layer 'UI' is already layer 5")]
    public void A_second_meaning_for_an_index_or_a_second_index_for_a_name_is_refused(string name, int index, string expected)
    {
        var e = Assert.Throws<InvalidOperationException>(() => LayerRegistry.Define(name, index));

        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // A refused definition must leave no half-made entry behind.
        Assert.Equal(-1, LayerRegistry.NameToLayer("TestsOnlyB"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void Unknown_or_out_of_range_lookups_are_empty(int index) => Assert.Equal(string.Empty, LayerRegistry.LayerToName(index));
}
