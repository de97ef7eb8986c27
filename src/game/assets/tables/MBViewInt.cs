/*
 * Keeps rows in a list sorted by id and looks them up by binary search. Add appends without
 * checking the order, so its caller must supply ascending ids, while Insert searches for the place
 * first. Both go through Store, which logs and drops a row of another type.
 */
using System.Runtime.InteropServices;
using Grelvo.Core;

namespace Grelvo.Assets;

/// <summary>The rows of one table. They are found by binary search, so the files list them by ascending id.</summary>
public sealed class MBViewInt<T> : MBTable where T : MBLine
{
    private List<T> mData = [];

    public int Count => mData.Count;

    public ReadOnlySpan<T> Rows => CollectionsMarshal.AsSpan(mData);

    public T? this[int id] => Find(id);

    MBLine? MBTable.this[int id] => Find(id);

    public T? Find(int id) => Search(id) is >= 0 and int position ? mData[position] : null;

    public void Add(MBLine row) => Store(Count, row);

    public void Insert(MBLine row)
    {
        int position = Search(row.id);
        // A miss gives the complement of the place for the id: with ids 3 and 7, searching 5
        // returns -2, and ~-2 is 1.
        Store(position < 0 ? ~position : position, row);
    }

    public void Reset(int count) => mData = new List<T>(count);

    public void AddCount(int count) => mData.EnsureCapacity(Count + Math.Max(count, 0));

    private int Search(int id) => Rows.BinarySearch(new WantedId(id));

    private void Store(int position, MBLine row)
    {
        if (row is T typed)
            mData.Insert(position, typed);
        else
            FWDebugUtil.LogError("表格[{0}] id:{1}\n error:{2}", row, row.id, $"The row is not a {typeof(T).Name}.");
    }

    private readonly struct WantedId(int id) : IComparable<T>
    {
        public int CompareTo(T? row) => id.CompareTo(row!.id);
    }
}
