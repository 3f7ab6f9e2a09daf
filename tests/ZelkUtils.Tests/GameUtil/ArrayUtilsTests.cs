/*
 * Checks the ArrayUtils helpers: paired shuffles, comparisons and small conversions. The shuffles
 * share one static field, lastOrder, which randomize and randomizeList fill and the SameOrder
 * forms replay. That makes call order matter, so the constructor and Dispose both reset the field
 * around each test. The fixture supplies the console that the printing checks read.
 */
using ZelkEngine;
using ZelkUtils.Common;

namespace ZelkUtils.Tests.GameUtil;

public sealed class ArrayUtilsTests : IDisposable
{
    private readonly Fixture _f = new();

    public ArrayUtilsTests() => ArrayUtils.lastOrder = null;

    public void Dispose()
    {
        ArrayUtils.lastOrder = null;
        _f.Dispose();
    }

    /// <summary>
    /// Replaying the recorded swaps must move B wherever b went, so upper-casing the shuffled
    /// pictures has to give the sounds. Sorting the pictures first shows that no element was lost
    /// or doubled.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Same_order_keeps_two_arrays_paired_by_position(int seed)
    {
        PlatformRandom.InitState(seed);
        string[] pictures = ["a", "b", "c", "d", "e"];
        string[] sounds = ["A", "B", "C", "D", "E"];

        ArrayUtils.randomize(pictures);
        ArrayUtils.randomizeSameOrder(sounds);

        Assert.Equal(["a", "b", "c", "d", "e"], pictures.Order());
        Assert.Equal(pictures.Select(p => p.ToUpperInvariant()), sounds);
    }

    /// <summary>
    /// Each form is used once to record the order and once to replay it. Multiplying by ten exposes
    /// a mismatch: if the list starts with 3, the array must start with 30.
    /// </summary>
    [Fact]
    public void Array_and_list_forms_share_the_last_order()
    {
        PlatformRandom.InitState(9);
        var list = new List<int> { 1, 2, 3, 4 };
        ArrayUtils.randomizeList(list);
        int[] array = [10, 20, 30, 40];
        ArrayUtils.randomizeSameOrder(array);
        Assert.Equal(list.Select(v => v * 10), array);

        char[] letters = ['w', 'x', 'y', 'z'];
        ArrayUtils.randomize(letters);
        var again = new List<char> { 'w', 'x', 'y', 'z' };
        ArrayUtils.randomizeListSameOrder(again);
        Assert.Equal(letters, again);
    }

    [Fact]
    public void Every_position_swaps_with_any_position_of_the_whole_array()
    {
        // A Fisher–Yates shuffle would only ever swap position i with i or later.
        bool swappedBackwards = false;
        for (int seed = 0; seed < 50 && !swappedBackwards; seed++)
        {
            PlatformRandom.InitState(seed);
            ArrayUtils.randomize(new int[6]);
            // lastOrder[i] is the position that i was swapped with, so an entry of 0 at index 1 is
            // a backward swap. One shuffle may have none, hence up to 50 seeds.
            swappedBackwards = ArrayUtils.lastOrder!.Select((r, i) => r < i).Any(b => b);
        }
        Assert.True(swappedBackwards);
        Assert.All(ArrayUtils.lastOrder!, r => Assert.InRange(r, 0, 5));
    }

    /// <summary>
    /// Relies on the constructor having set lastOrder to null. An empty list raises as well, so the
    /// missing order is checked before the length matters.
    /// </summary>
    [Fact]
    public void Same_order_before_any_shuffle_raises()
    {
        var e = Assert.Throws<InvalidOperationException>(() => ArrayUtils.randomizeSameOrder(new int[3]));
        Assert.Equal("You need to use randomize first to use randomizeSameOrder!", e.Message);
        e = Assert.Throws<InvalidOperationException>(() => ArrayUtils.randomizeListSameOrder(new List<int>()));
        Assert.Equal("You need to use randomize first to use randomizeListSameOrder!", e.Message);
    }

    /// <summary>
    /// Message is compared in full, and .NET appends the parameter name when an ArgumentException
    /// is given one, so these must be thrown with the text alone.
    /// </summary>
    [Fact]
    public void Same_order_on_a_different_length_raises()
    {
        ArrayUtils.randomize(new int[3]);
        var e = Assert.Throws<ArgumentException>(() => ArrayUtils.randomizeSameOrder(new int[4]));
        Assert.Equal("The given array needs to be same length as previously randomized array!", e.Message);
        e = Assert.Throws<ArgumentException>(() => ArrayUtils.randomizeListSameOrder(new List<int> { 1, 2 }));
        Assert.Equal("The given list needs to be same length as previously randomized list!", e.Message);
    }

    /// <summary>
    /// The unordered comparison needs equal lengths but ignores how often a value occurs: 1,1,2
    /// matches 1,2,2. The ordered one compares position by position, and two empty arrays are equal
    /// in both.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 2 }, new[] { 1, 2, 2 }, true, false)]
    [InlineData(new[] { 1, 2, 3 }, new[] { 3, 2, 1 }, true, false)]
    [InlineData(new[] { 1, 2, 3 }, new[] { 1, 2, 3 }, true, true)]
    [InlineData(new[] { 1, 2 }, new[] { 1, 2, 2 }, false, false)]
    [InlineData(new[] { 1, 2, 4 }, new[] { 1, 2, 3 }, false, false)]
    [InlineData(new int[0], new int[0], true, true)]
    public void Comparisons(int[] a, int[] b, bool unordered, bool ordered)
    {
        Assert.Equal(unordered, ArrayUtils.compareArrays(a, b));
        Assert.Equal(ordered, ArrayUtils.compareOrderedArrays(a, b));
    }

    [Fact]
    public void Common_elements_duplicates_concatenation_and_text()
    {
        // The result follows the order and repeats of the first array: 2 appears twice there and
        // once in the second, and is returned twice.
        Assert.Equal([2, 2, 5], ArrayUtils.getCommonElements([2, 3, 2, 5], [5, 2, 9]));
        Assert.True(ArrayUtils.hasDuplicates(["x", "y", "x"]));
        Assert.False(ArrayUtils.hasDuplicates([1, 2, 3]));
        Assert.False(ArrayUtils.hasDuplicates(Array.Empty<int>()));
        Assert.Equal([1, 2, 3, 4], ArrayUtils.Concat([1, 2], [3, 4]));
        Assert.Equal("1,2,3", ArrayUtils.ArrayToString([1, 2, 3]));
        Assert.Equal("a | b", ArrayUtils.ArrayToString(["a", "b"], " | "));

        ArrayUtils.printArray([4, 5]);
        ArrayUtils.printList(new List<string> { "p", "q" });
        Assert.Contains("4,5", _f.Texts(LogKind.Log));
        Assert.Contains("p,q", _f.Texts(LogKind.Log));
    }
}
