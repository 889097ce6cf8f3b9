/*
 * Supplies key-based de-duplication for sequences and a compact boolean grid. MyDistinct hands
 * Distinct a Compare, which reduces both equality and hashing to the selected key, so the two
 * agree. BitMatrix keeps its cells row by row in one BitArray whose size is fixed at construction.
 */
using System.Collections;

namespace com.TolvoTech.Tolvo3D.Scripts.Utils;

public static class CommonHelper
{
    /// <summary>The first element of each key, in source order; lazy.</summary>
    public static IEnumerable<T> MyDistinct<T, K>(this IEnumerable<T> source, Func<T, K> getfield) =>
        source.Distinct(new Compare<T, K>(getfield));
}

public sealed class Compare<T, K>(Func<T, K> getfield) : IEqualityComparer<T>
{
    readonly Func<T, K> _getField = getfield;

    public bool Equals(T? x, T? y) => EqualityComparer<K>.Default.Equals(_getField(x!), _getField(y!));

    /// <summary>
    /// A null key hashes to 0 instead of reaching the comparer; null keys also compare equal, so
    /// they collapse into one element.
    /// </summary>
    public int GetHashCode(T obj) => _getField(obj) is { } key ? EqualityComparer<K>.Default.GetHashCode(key) : 0;
}

/// <summary>A fixed grid of booleans; cell (x, y) is bit x + y × Width.</summary>
public sealed class BitMatrix
{
    readonly BitArray bits;

    public BitMatrix(int width, int height)
    {
        Width = width;
        Height = height;
        bits = new BitArray(width * height);
    }

    public int Width { get; }

    public int Height { get; }

    public bool this[int x, int y]
    {
        get => bits[x + y * Width];
        set => bits[x + y * Width] = value;
    }

    /// <summary>The bit at a flat position, for callers that store the grid.</summary>
    public bool Bit(int index) => bits[index];

    public void Fill(bool value) => bits.SetAll(value);

    public void FillArea(int startX, int startY, int width, int height, bool value)
    {
        // The area is clipped to the grid, so parts outside it are ignored.
        for (var y = Math.Max(startY, 0); y < Math.Min(startY + height, Height); y++)
            for (var x = Math.Max(startX, 0); x < Math.Min(startX + width, Width); x++)
                this[x, y] = value;
    }

    public bool TestArea(int startX, int startY, int width, int height, bool value)
    {
        // Unlike in FillArea, a cell outside the grid makes the test fail; an area of zero width
        // or height has no cells and passes.
        for (var y = startY; y < startY + height; y++)
            for (var x = startX; x < startX + width; x++)
                if (x < 0 || y < 0 || x >= Width || y >= Height || this[x, y] != value) return false;
        return true;
    }
}
