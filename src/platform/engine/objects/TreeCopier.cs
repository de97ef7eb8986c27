/*
 * Copies in two passes that share one map from originals to copies. CopyShape first creates the
 * objects and components and records each pair; only then does CopyMembers fill in authored
 * members, so a link resolves whichever way it points in the tree. CopyValue chooses by runtime
 * type and recurses through containers and nested authored values.
 */
namespace Grelvo.Platform.Engine;

/// <summary>Copies a tree of scene objects deeply, turning links inside the tree into links inside the copy.</summary>
internal sealed class TreeCopier
{
    private readonly Dictionary<EngineObject, EngineObject> mCopies = [];

    /// <summary>The copy comes back dormant: none of its callbacks has run.</summary>
    public static Scenelet Copy(Scenelet source)
    {
        var copier = new TreeCopier();
        Scenelet root = Scenelet.CreateDormant(source.Name);
        copier.CopyShape(source, root);
        // The map must not grow during this loop, which enumerates it.
        foreach ((EngineObject original, EngineObject copy) in copier.mCopies)
            copier.CopyMembers(original, copy);
        return root;
    }

    private void CopyShape(Scenelet source, Scenelet copy)
    {
        mCopies[source] = copy;
        // The new scenelet already has its transform, so that one is paired instead of added.
        foreach (Component component in source.Components)
            mCopies[component] = component is Transform ? copy.Transform : copy.Add(component.GetType());
        foreach (Transform child in source.Transform.Children)
            CopyShape(child.Scenelet, new Scenelet(child.Name, copy.Transform));
    }

    private object CopyMembers(object source, object copy)
    {
        foreach (AuthoredMember member in AuthoredMember.Of(source.GetType()))
            member.SetValue(copy, CopyValue(member.GetValue(source)));
        return copy;
    }

    /// <summary>
    /// An engine object missing from the map lies outside the tree, so its link is kept. Array must
    /// come before IList, which arrays also implement although their Add throws.
    /// </summary>
    private object? CopyValue(object? value) => value switch
    {
        null => null,
        EngineObject linked => mCopies.GetValueOrDefault(linked, linked),
        Array array => CopyArray(array),
        IList list => CopyList(list),
        IDictionary map => CopyMap(map),
        _ when AuthoredMember.Of(value.GetType()).Length > 0 => CopyMembers(value, CreateLike(value)),
        _ => value,
    };

    private Array CopyArray(Array source)
    {
        var copy = (Array)source.Clone();
        for (int i = 0; i < copy.Length; i++)
            copy.SetValue(CopyValue(source.GetValue(i)), i);
        return copy;
    }

    private IList CopyList(IList source)
    {
        var copy = (IList)CreateLike(source);
        foreach (object? element in source)
            copy.Add(CopyValue(element));
        return copy;
    }

    private IDictionary CopyMap(IDictionary source)
    {
        var copy = (IDictionary)CreateLike(source);
        // Keys are reused as they are; only values are copied or relinked.
        foreach (DictionaryEntry entry in source)
            copy.Add(entry.Key, CopyValue(entry.Value));
        return copy;
    }

    private static object CreateLike(object value) => AuthoredFactory.Create(value.GetType());
}
