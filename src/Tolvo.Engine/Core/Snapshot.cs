using System.Buffers;

namespace Tolvo.Engine;

/// <summary>
/// A copy of a list to iterate while the list may change, in a pooled array: the loop runs every frame over every
/// active component, and a fresh array each time was most of what a quiet frame allocated. Safe to nest.
/// </summary>
readonly struct Snapshot<T> : IDisposable where T : class
{
    readonly T[] array;
    readonly int count;

    public Snapshot(List<T> list)
    {
        count = list.Count;
        array = ArrayPool<T>.Shared.Rent(Math.Max(1, count));
        list.CopyTo(array);
    }

    public ReadOnlySpan<T> Items => array.AsSpan(0, count);

    public void Dispose()
    {
        // No pooled array keeps destroyed objects alive.
        Array.Clear(array, 0, count);
        ArrayPool<T>.Shared.Return(array);
    }
}

static class Snapshot
{
    public static Snapshot<T> Of<T>(List<T> list) where T : class => new(list);
}
