/*
 * Checks how SubscribersContainer groups subscriptions by key and ends them one group at a time or
 * all together. Each test has a fresh container, a reactive value that starts at 1, and a list of
 * what the listeners saw. Listen subscribes under a key, the test frees a group and then changes
 * the value, and the list shows which listeners were still attached.
 */
using R3;
using Zarvo.Core.Waiting;

namespace Zarvo.Core.Modules.Tests.Core.Waiting;

public sealed class SubscribersContainerTests
{
    private readonly ReactiveProperty<int> m_value = new(1);
    private readonly SubscribersContainer m_container = new();
    private readonly List<string> m_seen = new();

    /// <summary>
    /// Subscribing delivers the current value at once, so each call made before a change logs
    /// "name:1" immediately. The expected lists count on that first entry.
    /// </summary>
    private void Listen(string name, object? key) => m_container.Subscribe(m_value, v => m_seen.Add($"{name}:{v}"), key);

    [Fact]
    public void A_subscriber_gets_the_current_value_then_each_change_until_its_group_is_freed()
    {
        Listen("show", SubscriptionStage.Show);
        m_value.Value = 2;

        m_container.FreeSubscribers(SubscriptionStage.Show);
        m_value.Value = 3;

        Assert.Equal(new[] { "show:1", "show:2" }, m_seen);
    }

    /// <summary>
    /// Keys must match by equality, not by reference. The enum values are boxed separately, and the
    /// string joined at run time is a different instance from the literal "panel". Null is a valid
    /// key too, with a group of its own.
    /// </summary>
    public static TheoryData<object?, object?> SameGroupCases => new()
    {
        { null, null },
        { SubscriptionStage.Show, SubscriptionStage.Show },
        { SubscriptionStage.Inactive, (SubscriptionStage)1 },
        { "panel", "pan" + "el".ToString() },
    };

    [Theory]
    [MemberData(nameof(SameGroupCases))]
    public void Equal_keys_address_the_same_group(object? subscribeKey, object? freeKey)
    {
        Listen("a", subscribeKey);
        // Acts as the control: its entry for 5 proves that freeing the first group left the None
        // group alone, even when the freed key was null.
        Listen("other", SubscriptionStage.None);

        m_container.FreeSubscribers(freeKey);
        m_value.Value = 5;

        Assert.Equal(new[] { "a:1", "other:1", "other:5" }, m_seen);
    }

    [Fact]
    public void Freeing_an_unknown_key_does_nothing()
    {
        Listen("show", SubscriptionStage.Show);

        m_container.FreeSubscribers(SubscriptionStage.Inactive);
        m_container.FreeSubscribers("never used");
        m_value.Value = 2;

        Assert.Equal(new[] { "show:1", "show:2" }, m_seen);
        Assert.False(m_container.IsEmpty());
    }

    [Fact]
    public void Container_is_empty_once_every_group_is_freed_even_though_keys_remain()
    {
        Assert.True(m_container.IsEmpty());
        Listen("show", SubscriptionStage.Show);
        Listen("inactive", SubscriptionStage.Inactive);

        m_container.FreeSubscribers(SubscriptionStage.Show);
        Assert.False(m_container.IsEmpty());
        m_container.FreeSubscribers(SubscriptionStage.Inactive);
        Assert.True(m_container.IsEmpty());

        // A freed key can be used again, and the container then counts as non-empty.
        Listen("again", SubscriptionStage.Show);
        Assert.False(m_container.IsEmpty());
    }

    [Fact]
    public void FreeAll_ends_every_group()
    {
        Listen("default", null);
        Listen("show", SubscriptionStage.Show);
        Listen("inactive", SubscriptionStage.Inactive);

        m_container.FreeAllSubscribers();
        m_value.Value = 9;

        Assert.True(m_container.IsEmpty());
        Assert.Equal(new[] { "default:1", "show:1", "inactive:1" }, m_seen);
    }

    [Fact]
    public void Subscriptions_of_a_group_end_in_the_order_they_were_made()
    {
        var ended = new List<string>();
        // This source emits nothing; it only writes its name when its subscription is disposed,
        // which makes the order of disposal visible.
        Observable<int> Tracked(string name) => Observable.Create<int>(_ => Disposable.Create(() => ended.Add(name)));
        m_container.Subscribe(Tracked("first"), _ => { }, SubscriptionStage.Show);
        m_container.Subscribe(Tracked("second"), _ => { }, SubscriptionStage.Show);
        m_container.Subscribe(Tracked("third"), _ => { }, SubscriptionStage.Show);

        m_container.FreeSubscribers(SubscriptionStage.Show);

        Assert.Equal(new[] { "first", "second", "third" }, ended);
    }
}
