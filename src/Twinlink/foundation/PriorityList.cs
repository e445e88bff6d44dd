using System.Collections;
using System.Text;

namespace Twinlink.Foundation;

/// <summary>A list kept in ascending order by <see cref="Add"/>; a new item goes in front of its equals.</summary>
public sealed class PriorityList<T> : IEnumerable<T> where T : IComparable<T>
{
    private readonly List<T> data;

    public PriorityList()
    {
        data = [];
    }

    private PriorityList(List<T> items)
    {
        data = items;
    }

    public int Count => data.Count;

    public T this[int index] => data[index];

    public void Add(T item)
    {
        if (data.Count == 0 || item.CompareTo(data[0]) <= 0)
        {
            data.Insert(0, item);
            return;
        }
        if (item.CompareTo(data[^1]) >= 0)
        {
            data.Add(item);
            return;
        }

        // The item is above data[lo] and not above data[hi].
        var lo = 0;
        var hi = data.Count - 1;
        while (lo < hi - 1)
        {
            var mid = (lo + hi) / 2;
            if (item.CompareTo(data[mid]) > 0)
                lo = mid;
            else
                hi = mid;
        }
        data.Insert(lo + 1, item);
    }

    public void RemoveAt(int index) => data.RemoveAt(index);

    public bool Remove(T item) => data.Remove(item);

    public int RemoveAll(Predicate<T> match) => data.RemoveAll(match);

    public bool Contains(T item) => data.Contains(item);

    public bool Exists(Predicate<T> match) => data.Exists(match);

    public T? Find(Predicate<T> match) => data.Find(match);

    public T? FindLast(Predicate<T> match) => data.FindLast(match);

    /// <summary>A new list with the same items in the same order; the items themselves are shared.</summary>
    public PriorityList<T> Copy() => new([.. data]);

    public void Clear() => data.Clear();

    /// <summary>True when no item compares above the one after it.</summary>
    public bool CheckConsistent()
    {
        for (var i = 0; i + 1 < data.Count; i++)
        {
            if (data[i].CompareTo(data[i + 1]) > 0)
                return false;
        }
        return true;
    }

    public IEnumerator<T> GetEnumerator() => data.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (var item in data)
            text.Append(item).Append(' ');
        return text.ToString();
    }
}
