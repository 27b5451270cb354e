/*
 * Checks the lists that are generated from a start value, a step and a count, and then read by
 * index. Item i is start plus i times step, an index past the end answers the last item, and an
 * empty list throws because it has no last item to fall back on.
 */
using Shellstack.Game.State;

namespace Shellstack.Game.Tests.State;

public sealed class ValueListSoTests
{
    [Fact]
    public void Int_list_counts_up_by_the_step_and_clamps_reads_past_the_end()
    {
        var prices = new IntListSo();
        prices.InitializeFromRemote(500, 250, 30);

        Assert.Equal(30, prices.list.Count);
        Assert.Equal(29, prices.LastListIndex);
        Assert.Equal(500, prices.GetItemWithIndex(0));
        Assert.Equal(1250, prices.GetItemWithIndex(3));
        // The last of 30 items is 500 + 29 * 250 = 7750, and index 45 below is clamped to the same
        // item.
        Assert.Equal(7750, prices.GetItemWithIndex(29));
        Assert.Equal(7750, prices.GetItemWithIndex(45));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_count_of_zero_or_less_leaves_the_int_list_empty(int count)
    {
        var prices = new IntListSo();
        // Filled first, so the empty result proves that the second call cleared the old five
        // items.
        prices.InitializeFromRemote(1, 1, 5);
        prices.InitializeFromRemote(500, 250, count);

        Assert.Empty(prices.list);
        Assert.Equal(-1, prices.LastListIndex);
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => prices.GetItemWithIndex(0));
    }

    [Fact]
    public void Rebuilding_replaces_the_int_list_in_place()
    {
        var prices = new IntListSo();
        // Taken before any build: code that holds a reference to the list must see the new
        // contents, so rebuilding may not swap in another list.
        var list = prices.list;
        prices.InitializeFromRemote(10, 10, 5);
        prices.InitializeFromRemote(1, 2, 3);

        Assert.Same(list, prices.list);
        Assert.Equal(new[] { 1, 3, 5 }, prices.list);
    }

    [Fact]
    public void Float_list_steps_from_the_start_and_clamps_reads_past_the_end()
    {
        var incomes = new FloatListSo();
        incomes.InitializeFromRemote(1.0f, 0.05f, 30);

        Assert.Equal(30, incomes.list.Count);
        Assert.Equal(1.0f, incomes.GetItemWithIndex(0));
        Assert.Equal(1.05f, incomes.GetItemWithIndex(1), 5);
        // 1 + 29 * 0.05 = 2.45, compared to five decimals because the float step is not exact.
        Assert.Equal(2.45f, incomes.GetItemWithIndex(29), 5);
        Assert.Equal(2.45f, incomes.GetItemWithIndex(100), 5);
    }

    [Fact]
    public void An_empty_float_list_has_no_item()
    {
        var incomes = new FloatListSo();
        incomes.InitializeFromRemote(1f, 1f, 0);
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => incomes.GetItemWithIndex(0));
        Assert.ThrowsAny<ArgumentOutOfRangeException>(() => incomes.GetItemWithIndex(-1));
    }
}
