namespace Grelvo.Assets;

/// <summary>Gives a row type its one table.</summary>
public abstract class MBDefineBase<T> : MBLine where T : MBDefineBase<T>
{
    private static readonly MBViewInt<T> view = new();

    public static T? Find(int id) => view.Find(id);

    /// <summary>The row at a position; null outside the table.</summary>
    public static T? Get(int index) => (uint)index < (uint)view.Count ? view.Rows[index] : null;

    public static int Count() => view.Count;

    public static MBViewInt<T> GetView() => view;
}
