using System.Collections;

namespace ZelkUtils.Common;

/// <summary>A row that a scene can hold inside an ordinary array, so tables of tables can be set up as scene data.</summary>
public class MultiDimensionalArray<T> : IEnumerable<T>
{
    public T[] elements;

    public MultiDimensionalArray(int size)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        elements = new T[size];
    }

    public int Length => elements.Length;

    public T this[int index]
    {
        get => elements[index];
        set => elements[index] = value;
    }

    public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)elements).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
