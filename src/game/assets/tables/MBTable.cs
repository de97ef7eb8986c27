namespace Grelvo.Assets;

/// <summary>The rows of a design table, as the loader sees them.</summary>
public interface MBTable
{
    int Count { get; }

    /// <summary>The row with that id, or null.</summary>
    MBLine? this[int id] { get; }

    /// <summary>Appends a row.</summary>
    void Add(MBLine row);

    /// <summary>Puts a row where its id belongs.</summary>
    void Insert(MBLine row);

    /// <summary>Empties the table and makes room for this many rows.</summary>
    void Reset(int count);

    /// <summary>Makes room for this many more rows.</summary>
    void AddCount(int count);
}
