namespace Twinlink.Engine;

/// <summary>
/// A stable sort of a list that allocates nothing (List.Sort wraps its comparer in a fresh
/// delegate on every call, which a per-frame sort must avoid). Binary insertion: few comparisons,
/// and the moves are block copies, cheap for the few hundred items of a frame.
/// </summary>
internal static class ListSort
{
    public static void Sort<T>(List<T> list, IComparer<T> comparer)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            if (comparer.Compare(list[i - 1], item) <= 0)
                continue;
            var lo = 0;
            var hi = i - 1;
            while (lo < hi)
            {
                var mid = (lo + hi) >>> 1;
                if (comparer.Compare(list[mid], item) <= 0)
                    lo = mid + 1;
                else
                    hi = mid;
            }
            list.RemoveAt(i);
            list.Insert(lo, item);
        }
    }
}
