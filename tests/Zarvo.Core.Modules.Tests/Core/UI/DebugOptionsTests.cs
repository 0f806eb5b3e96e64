/*
 * Checks a registry of debug options whose rows hold no value themselves but read and write locals
 * of the test through delegates. Each add call files a row under a category and a name and returns
 * it, and the test then drives that row directly. The registry reports changed values through
 * OptionChanged and changed rows through ListChanged, and the tests collect both to compare them
 * with what was done.
 */
using Zarvo.Core.UI.Debug;

namespace Zarvo.Core.Modules.Tests.Core.UI;

public sealed class DebugOptionsTests
{
    [Fact]
    public void Options_of_every_kind_read_and_write_their_owner_and_tell_of_changes()
    {
        var options = new DebugOptions();
        var changed = new List<string>();
        options.OptionChanged += o => changed.Add(o.Name);
        var noFill = false;
        var coins = 5;
        var status = "idle";
        var runs = 0;

        var toggle = options.AddBool("Ads", "Simulate no fill", () => noFill, v => noFill = v);
        // The steps run 5 to 9, then 13 cut to the maximum 10, then down to 6; without the limit
        // the result would be 9.
        var amount = options.AddInt("Coins", "Balance", () => coins, v => coins = v, min: 0, max: 10, step: 4);
        var text = options.AddText("Ads", "Status", () => status);
        var action = options.AddAction("Coins", "Add 100", () => runs++);

        toggle.Toggle();
        amount.Increase();
        amount.Increase();
        amount.Decrease();
        // Nothing is told of this write, so RefreshAll has to find it. It reports just Status, the
        // row whose text differs.
        status = "showing";
        options.RefreshAll();
        action.Invoke();

        Assert.True(noFill);
        Assert.Equal(6, coins);
        Assert.Equal(("on", "6", "showing"), (toggle.Display, amount.Display, text.Display));
        Assert.Equal(1, runs);
        Assert.Equal(new[] { "Simulate no fill", "Balance", "Balance", "Balance", "Status", "Add 100" }, changed);
        Assert.Equal(new[] { "Ads", "Coins" }, options.Categories);
    }

    [Fact]
    public void An_option_added_again_replaces_the_old_row_and_a_removed_one_goes_quiet()
    {
        var options = new DebugOptions();
        var lists = 0;
        options.ListChanged += () => lists++;
        var first = 1;
        var old = options.AddInt("Game", "Level", () => first, v => first = v);
        var second = 2;
        options.AddInt("Game", "Level", () => second, v => second = v);
        var heard = 0;
        options.OptionChanged += _ => heard++;

        // The replaced row still exists as an object, but writing to it no longer reaches
        // OptionChanged.
        old.Value = 9;
        Assert.Single(options.Options);
        Assert.Equal(0, heard);
        Assert.True(options.Remove("Game", "Level"));
        Assert.False(options.Remove("Game", "Level"));

        Assert.Empty(options.Options);
        // The add, the replacing add and the successful removal count one each; the failed removal
        // counts none.
        Assert.Equal(3, lists);
    }
}
