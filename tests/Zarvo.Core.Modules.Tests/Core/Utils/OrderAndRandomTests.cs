/*
 * Tests small ordering, random and array helpers. Sorter compares objects by their IOrder value;
 * PredictableRandom temporarily reseeds a GlobalRandom and restores its state on Dispose; Shuffle
 * and SubArray return new arrays. The random tests compare against separate generators created
 * with the same seeds, so they assume no particular numbers.
 */
using Zarvo.Core.Utils;
using Zarvo.Platform.Randomness;

namespace Zarvo.Core.Modules.Tests.Core.Utils;

public sealed class OrderAndRandomTests
{
    private sealed record Ordered(int Order, string Name) : IOrder;

    /// <summary>
    /// Has no IOrder, to show how the sorter treats such objects.
    /// </summary>
    private sealed record Plain(string Name);

    /// <summary>
    /// The last case guards against comparing by subtraction: int.MinValue - int.MaxValue wraps
    /// round to 1, which has the wrong sign.
    /// </summary>
    [Theory]
    [InlineData(-5, 3, -1)]
    [InlineData(3, -5, 1)]
    [InlineData(7, 7, 0)]
    [InlineData(int.MinValue, int.MaxValue, -1)]
    public void Sorter_compares_order_values(int x, int y, int sign)
    {
        // A comparer may return any magnitude, so the sign alone is compared.
        Assert.Equal(sign, Math.Sign(OrderExtension.Sorter<object>(new Ordered(x, "x"), new Ordered(y, "y"))));
    }

    [Fact]
    public void Sorting_puts_objects_without_an_order_at_zero()
    {
        var items = new List<object> { new Ordered(5, "five"), new Plain("plain"), new Ordered(-1000, "first"), new Ordered(-999, "second") };

        items.Sort(OrderExtension.Sorter);

        // "plain" counts as 0 and so lands between -999 and 5.
        Assert.Equal(new[] { "first", "second", "plain", "five" }, items.Select(i => i is Ordered o ? o.Name : ((Plain)i).Name));
    }

    /// <summary>
    /// Advances the generator by n draws. ToArray forces them to happen here; a lazy sequence would
    /// draw later, possibly inside another scope.
    /// </summary>
    private static uint[] Draw(GlobalRandom r, int n) => Enumerable.Range(0, n).Select(_ => r.NextUInt()).ToArray();

    [Fact]
    public void Seeded_scope_gives_the_seed_sequence_and_leaves_the_outer_sequence_untouched()
    {
        // Six outer draws without interruption are the reference for the three before and three
        // after the scope.
        var expectedOuter = Draw(new GlobalRandom(7), 6);
        var expectedInner = Draw(new GlobalRandom(42), 4);
        var random = new GlobalRandom(7);
        var outer = Draw(random, 3).ToList();

        uint[] inner;
        using (new PredictableRandom(random, 42))
        {
            inner = Draw(random, 4);
        }

        outer.AddRange(Draw(random, 3));
        Assert.Equal(expectedInner, inner);
        Assert.Equal(expectedOuter, outer);
    }

    [Fact]
    public void Nested_scope_restores_the_outer_seeded_state_not_the_state_before_it()
    {
        var expected = Draw(new GlobalRandom(11), 4);
        var random = new GlobalRandom(1);
        var seen = new List<uint>();

        using (new PredictableRandom(random, 11))
        {
            seen.AddRange(Draw(random, 2));
            using (new PredictableRandom(random, 99))
            {
                // Moves the nested state on, so that a scope which failed to restore it would be
                // noticed in the next draws.
                Draw(random, 5);
            }

            seen.AddRange(Draw(random, 2));
        }

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Disposing_a_scope_twice_does_not_rewind_later_draws()
    {
        var random = new GlobalRandom(3);
        var scope = new PredictableRandom(random, 5);
        scope.Dispose();
        var after = random.NextUInt();
        // A second restore would rewind the generator, and the next draw would repeat the value in
        // after.
        scope.Dispose();

        Assert.NotEqual(after, random.NextUInt());
    }

    /// <summary>
    /// Input and seed. Covers duplicates, a single element and an empty array besides the ordinary
    /// case.
    /// </summary>
    public static TheoryData<int[], int> ShuffleCases => new()
    {
        { Enumerable.Range(0, 20).ToArray(), 1 },
        { Enumerable.Range(0, 20).ToArray(), 12345 },
        { new[] { 4, 4, 4, 1 }, 7 },
        { new[] { 9 }, 3 },
        { Array.Empty<int>(), 3 },
    };

    [Theory]
    [MemberData(nameof(ShuffleCases))]
    public void Seeded_shuffle_is_a_repeatable_permutation_in_a_new_array(int[] input, int seed)
    {
        var copy = input.ToArray();

        var first = input.Shuffle(seed);
        var second = input.Shuffle(seed);

        // Holds for one element and for none too, so returning the input when there is nothing to
        // shuffle would fail.
        Assert.NotSame(input, first);
        Assert.Equal(first, second);
        // Equal sorted contents show that no element was lost, added or duplicated.
        Assert.Equal(input.Order(), first.Order());
        Assert.Equal(copy, input);
    }

    [Fact]
    public void Different_seeds_give_different_orders()
    {
        var input = Enumerable.Range(0, 20).ToArray();

        // The seeds are fixed, so the outcome is the same on each run and not a matter of chance.
        var orders = Enumerable.Range(1, 5).Select(seed => string.Join(',', input.Shuffle(seed))).Distinct();

        Assert.Equal(5, orders.Count());
        Assert.NotEqual(input, input.Shuffle(1));
    }

    /// <summary>
    /// Start index, length and the joined result; a length of zero gives an empty array.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "a,b,c")]
    [InlineData(2, 2, "c,d")]
    [InlineData(4, 0, "")]
    public void SubArray_copies_the_range(int index, int length, string expected)
    {
        var data = new[] { "a", "b", "c", "d", "e" };

        Assert.Equal(expected, string.Join(',', data.SubArray(index, length)));
    }
}
