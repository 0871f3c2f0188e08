/*
 * Shuffles and resizes lists in place, splits sequences lazily into pieces and tests for
 * emptiness, keeping no state beyond the shared generator that the shuffle advances.
 */
using Kuon.Engine.Core;

namespace Kuon.Frame.Util;

/// <summary>List helpers shared by the app.</summary>
public static class ArrayExtension
{
    /// <summary>Shuffles in place with n − 1 draws from the shared generator.</summary>
    public static void WqShuffle<T>(this IList<T> list)
    {
        int k = list.Count;
        while (k > 1)
        {
            // The draw covers the k items not yet placed, and j may be the last of them, which
            // then keeps its slot.
            int j = RandomGen.Range(0, k);
            k--;
            (list[j], list[k]) = (list[k], list[j]);
        }
    }

    /// <summary>Consecutive pieces of <paramref name="chunkCount"/> items; checked when enumerated.</summary>
    public static IEnumerable<IEnumerable<T>> WqChunk<T>(this IEnumerable<T> source, int chunkCount)
    {
        if (chunkCount <= 0) throw new ArgumentException("チャンクが0以下", nameof(chunkCount));
        // The source is read again for the count and for each piece, so it must be repeatable;
        // five items in twos give 2, 2 and 1.
        int count = source.Count();
        for (int cursor = 0; cursor < count; cursor += chunkCount)
        {
            int start = cursor;
            yield return source.Skip(start).Take(chunkCount);
        }
    }

    public static bool WqIsEmpty<T>(this ICollection<T>? list) => list == null || list.Count == 0;

    public static void WqResize<T>(this List<T> list, int newSize, T v)
    {
        while (list.Count < newSize) list.Add(v);
        if (list.Count > newSize) list.RemoveRange(newSize, list.Count - newSize);
    }

    public static HashSet<T> ToHashSet<T>(IEnumerable<T> source) => new(source);
}
