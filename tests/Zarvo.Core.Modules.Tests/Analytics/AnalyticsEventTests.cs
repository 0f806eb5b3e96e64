/*
 * Checks how an analytics event prints itself, guards its parameter names and copies, which
 * services each composite mask covers, and which statuses allow sending. Every test builds its own
 * event or gets enum values from its data rows, so they share no state and can run in any order.
 */
using Zarvo.Analytics;

namespace Zarvo.Core.Modules.Tests.Analytics;

public sealed class AnalyticsEventTests
{
    [Fact]
    public void Text_form_lists_parameters_in_insertion_order_without_a_trailing_separator()
    {
        // The null value must come out as an empty pair of quotes and 1.5f with a dot, so the
        // three parameters cover integer, float and null formatting in one string.
        var e = new AnalyticsEvent("ad_banner_show").AddParameter("secs_in_game", 12).AddParameter("rate", 1.5f).AddParameter("none", null);

        Assert.Equal("ad_banner_show (\"secs_in_game\": \"12\", \"rate\": \"1.5\", \"none\": \"\")", e.ToString());
    }

    [Fact]
    public void An_event_without_parameters_ends_in_an_empty_pair_of_parentheses()
    {
        Assert.Equal("game_start ()", new AnalyticsEvent("game_start").ToString());
    }

    [Fact]
    public void A_name_added_twice_is_refused()
    {
        var e = new AnalyticsEvent("x").AddParameter("session_id", 1);

        Assert.Throws<ArgumentException>(() => e.AddParameter("session_id", 2));
    }

    [Fact]
    public void A_copy_owns_its_parameters()
    {
        var original = new AnalyticsEvent("x").AddParameter("a", 1);

        // Only the copy gets "b". If Copy shared the parameter collection, the original would hold
        // two entries and Assert.Single would fail.
        original.Copy().AddParameter("b", 2);

        Assert.Single(original.Parameters);
    }

    [Theory]
    [InlineData(AnalyticsType.UA, new[] { AnalyticsType.Firebase, AnalyticsType.Appsflyer })]
    [InlineData(AnalyticsType.Default, new[] { AnalyticsType.Facebook, AnalyticsType.AppMetrica, AnalyticsType.Amplitude })]
    [InlineData(AnalyticsType.All, new[] { AnalyticsType.Facebook, AnalyticsType.AppMetrica, AnalyticsType.Firebase, AnalyticsType.Appsflyer, AnalyticsType.Amplitude })]
    public void Composite_masks_hold_exactly_their_services(AnalyticsType mask, AnalyticsType[] members)
    {
        // The pattern keeps single-bit values only, so composite names such as UA cannot appear in
        // the result. A service given a new bit, such as 32, goes unchecked until it is added to
        // this list.
        var held = Enum.GetValues<AnalyticsType>().Where(t => (int)t is 1 or 2 or 4 or 8 or 16 && (mask & t) == t);

        Assert.Equal(members.OrderBy(m => m), held.OrderBy(m => m));
    }

    [Theory]
    [InlineData(AnalyticsStatus.Enabled, true)]
    [InlineData(AnalyticsStatus.Awaiting, true)]
    [InlineData(AnalyticsStatus.Disabled, false)]
    public void Sending_is_allowed_until_the_user_refuses(AnalyticsStatus status, bool enabled)
    {
        Assert.Equal(enabled, status.IsEnabled());
    }
}
