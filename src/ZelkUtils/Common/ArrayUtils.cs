using ZelkEngine;
using ZelkUtils.GameUtil;

namespace ZelkUtils.Common;

/// <summary>
/// In-place shuffles that can replay their last permutation on a second array (a picture array and
/// its sound array stay paired), and small array comparisons.
/// </summary>
public static class ArrayUtils
{
    /// <summary>For every position i of the last shuffle, the position that i was swapped with.</summary>
    public static int[]? lastOrder;
    private static readonly bool s_registered = ProcessState.Register(typeof(ArrayUtils), () => lastOrder = null);

    /// <summary>
    /// Every position swaps with a uniformly chosen position of the whole array. Not Fisher–Yates:
    /// the permutations are not all equally likely, which the games were tuned with.
    /// </summary>
    public static void randomize<T>(T[] arrToRandomize)
    {
        ArgumentNullException.ThrowIfNull(arrToRandomize);
        lastOrder = DrawSwaps(arrToRandomize.Length);
        ApplySwaps(arrToRandomize, lastOrder);
    }

    public static void randomizeList<T>(List<T> listToRandomize)
    {
        ArgumentNullException.ThrowIfNull(listToRandomize);
        lastOrder = DrawSwaps(listToRandomize.Count);
        ApplySwaps(listToRandomize, lastOrder);
    }

    /// <summary>Applies the last shuffle's swaps.</summary>
    public static void randomizeSameOrder<T>(T[] arrToRandomize)
    {
        ArgumentNullException.ThrowIfNull(arrToRandomize);
        if (lastOrder is null) throw new InvalidOperationException("You need to use randomize first to use randomizeSameOrder!");
        if (arrToRandomize.Length != lastOrder.Length)
            throw new ArgumentException("The given array needs to be same length as previously randomized array!");
        ApplySwaps(arrToRandomize, lastOrder);
    }

    public static void randomizeListSameOrder<T>(List<T> listToRandomize)
    {
        ArgumentNullException.ThrowIfNull(listToRandomize);
        if (lastOrder is null) throw new InvalidOperationException("You need to use randomize first to use randomizeListSameOrder!");
        if (listToRandomize.Count != lastOrder.Length)
            throw new ArgumentException("The given list needs to be same length as previously randomized list!");
        ApplySwaps(listToRandomize, lastOrder);
    }

    public static void printArray<T>(T[] array) => ZelkEngine.Console.Log(ArrayToString(array));

    public static void printList<T>(List<T> list) => ZelkEngine.Console.Log(ArrayToString(list.ToArray()));

    /// <summary>Same length and every element of the first somewhere in the second; counts are not compared.</summary>
    public static bool compareArrays<T>(T[] array1, T[] array2)
    {
        if (array1.Length != array2.Length) return false;
        foreach (var item in array1)
            if (Array.IndexOf(array2, item) < 0) return false;
        return true;
    }

    public static bool compareOrderedArrays<T>(T[] array1, T[] array2)
    {
        if (array1.Length != array2.Length) return false;
        var eq = EqualityComparer<T>.Default;
        for (int i = 0; i < array1.Length; i++)
            if (!eq.Equals(array1[i], array2[i])) return false;
        return true;
    }

    /// <summary>The elements of the first array that occur in the second, in the first's order, repeats kept.</summary>
    public static List<T> getCommonElements<T>(T[] array1, T[] array2)
    {
        var common = new List<T>();
        foreach (var item in array1)
            if (Array.IndexOf(array2, item) >= 0) common.Add(item);
        return common;
    }

    public static bool hasDuplicates<T>(T[] array)
    {
        var eq = EqualityComparer<T>.Default;
        for (int i = 0; i < array.Length; i++)
            for (int j = i + 1; j < array.Length; j++)
                if (eq.Equals(array[i], array[j])) return true;
        return false;
    }

    public static T[] Concat<T>(T[] array1, T[] array2)
    {
        var result = new T[array1.Length + array2.Length];
        array1.CopyTo(result, 0);
        array2.CopyTo(result, array1.Length);
        return result;
    }

    public static string ArrayToString<T>(T[] array) => ArrayToString(array, ",");

    public static string ArrayToString<T>(T[] array, string separator) => string.Join(separator, array);

    private static int[] DrawSwaps(int length)
    {
        var order = new int[length];
        for (int i = 0; i < length; i++) order[i] = RandomDraw.Inclusive(0, length - 1);
        return order;
    }

    private static void ApplySwaps<T>(IList<T> items, int[] order)
    {
        for (int i = 0; i < order.Length; i++)
            (items[i], items[order[i]]) = (items[order[i]], items[i]);
    }
}
