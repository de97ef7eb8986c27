/*
 * Builds a tree of objects from a template, then fills in their components. The first pass walks
 * the members of each object: a key with a leading slash is a child, a known setting is applied at
 * once, and anything else is a component, which is created and queued. The second pass fills the
 * queued components, when each object and component that a link may lead to exists. The queue is
 * not emptied, so one reader serves one template.
 */
namespace Grelvo.Platform.Engine;

/// <summary>Reads one template: first its whole tree, then the members, so that links can point anywhere.</summary>
internal sealed class TemplateReader(AssetReader values)
{
    /// <summary>Tells apart children of one name and components of one class, as in "/Light#2".</summary>
    private const char CopyMark = '#';

    /// <summary>
    /// Components that exist but are not yet filled, in the order written, with a child's whole
    /// subtree in its parent's sequence.
    /// </summary>
    private readonly List<(Component Component, DataNode Members)> mComponents = [];

    public void Read(Scenelet root, DataNode source)
    {
        ReadObject(root, source);
        foreach ((Component component, DataNode members) in mComponents)
        {
            // Set anew before each Fill, so that it matches the object whose component is being
            // filled.
            values.LinkOrigin = component.Transform;
            values.Fill(component, members);
        }
    }

    /// <summary>
    /// Follows "path" or "path:Class" from an object, and failing that from each of its ancestors in turn.
    /// </summary>
    public static EngineObject FindLink(Transform? origin, DataNode link, Type type)
    {
        // "Lamp/Bulb:Light" gives the path "Lamp/Bulb" and the class "Light".
        string[] parts = link.Text.Split(':', 2);
        Transform? target = null;
        // The whole path is tried from each start, and the nearest match wins: "C/D" from B inside
        // A tries C/D under B, then under A. Empty steps are dropped, so ":Light" stays on the
        // origin itself.
        for (Transform? start = origin; start is not null && target is null; start = start.Parent)
            target = Follow(start, parts[0].Split('/', StringSplitOptions.RemoveEmptyEntries));
        if (target is null)
            throw link.Error($"the link \"{parts[0]}\" leads to no object");

        // The class named must be a kind of the type asked for, and narrows the search below.
        if (parts.Length > 1)
            type = AuthoredTypes.Find(parts[1], type) ?? throw link.Error($"there is no {type.Name} \"{parts[1]}\"");
        // Where the type fits the object itself, the object is the answer; otherwise one of its
        // components is.
        return type.IsInstanceOfType(target.Scenelet)
            ? target.Scenelet
            : target.Scenelet.Get(type) ?? throw link.Error($"\"{target.Name}\" has no {type.Name}");
    }

    /// <summary>
    /// The null case comes first, so a missing child or a step above the root ends the walk with
    /// null. "." and ".." must stand before the general case, which would take them for child
    /// names.
    /// </summary>
    private static Transform? Follow(Transform? from, ReadOnlySpan<string> path) => path switch
    {
        _ when from is null => null,
        [] => from,
        [".", .. var rest] => Follow(from, rest),
        ["..", .. var rest] => Follow(from.Parent, rest),
        [string name, .. var rest] => Follow(from.Find(name), rest),
    };

    private void ReadObject(Scenelet scenelet, DataNode source)
    {
        foreach ((string key, DataNode value) in source.Members)
        {
            // "/Light#2" becomes "/Light". The mark lets namesakes stand side by side, since
            // DataJson refuses an object with the same member twice.
            string name = key.Split(CopyMark)[0];
            if (name.StartsWith('/'))
                ReadObject(new Scenelet(name[1..], scenelet.Transform), value);
            else if (!ReadSetting(scenelet, name, value))
                mComponents.Add((AddComponent(scenelet, name, value), value));
        }
    }

    /// <summary>
    /// Returns false for a name that is no setting, which the caller then takes for a component
    /// class. Case matters: "Tag" is not "tag".
    /// </summary>
    private static bool ReadSetting(Scenelet scenelet, string name, DataNode value)
    {
        switch (name)
        {
            case "position":
                scenelet.Transform.LocalPosition = PlainValues.ReadVector3(value);
                return true;
            case "angle":
                // A lone number is an angle about z, so 90 gives (0, 0, 90); ReadVector3 would
                // spread it over all three axes.
                scenelet.Transform.LocalAngles =
                    value.Kind == DataKind.Number ? new Vector3(0, 0, value.Float) : PlainValues.ReadVector3(value);
                return true;
            case "scale":
                // [2, 3] gives (2, 3, 1), as a z of 0 would flatten the object. A lone 2 gives (2,
                // 2, 2).
                scenelet.Transform.LocalScale = PlainValues.ReadVector3(value, defaultZ: 1);
                return true;
            case "active":
                scenelet.Active = value.Boolean;
                return true;
            case "tag":
                scenelet.Tag = value.Text;
                return true;
            case "layer":
                scenelet.Layer = value.Integer;
                return true;
            default:
                return false;
        }
    }

    private static Component AddComponent(Scenelet scenelet, string name, DataNode members)
    {
        // The object already has its transform, so that one is queued for filling instead of a new
        // component.
        if (name == nameof(Transform))
            return scenelet.Transform;
        // An abstract class cannot be created, so it is reported in the same way as an unknown
        // name.
        return AuthoredTypes.Find(name, typeof(Component)) is { IsAbstract: false } type
            ? AssetReader.Guard(members, () => scenelet.Add(type))
            : throw members.Error($"there is no component \"{name}\" (a child is written \"/{name}\")");
    }
}
