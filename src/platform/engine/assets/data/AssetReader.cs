using System.Collections.Concurrent;
using System.Reflection;

namespace Grelvo.Platform.Engine;

/// <summary>
/// Makes templates and data assets from JSON, by reading values onto <see cref="AuthoredAttribute"/> members. Every
/// mistake is a <see cref="ContentException"/>. The format is described in docs/content.md.
/// </summary>
/// <param name="findAsset">Gives an asset by name, or null.</param>
public sealed class AssetReader(Func<string, Asset?> findAsset)
{
    /// <summary>The member that names an object's class. An asset without it is a template.</summary>
    public const string TypeKey = "type";

    private static readonly ConcurrentDictionary<(Type Type, string Name, Type Parameter), MethodInfo?> sStaticMethods = new();

    /// <summary>The scene object from which links are looked for, while a template is being read.</summary>
    internal Transform? LinkOrigin { get; set; }

    /// <param name="created">Told of the asset before its links are followed, as they may lead back to it.</param>
    public Asset Read(string name, DataNode source, Action<Asset>? created = null) =>
        ReadAsset(AssetNames.Leaf(name), source, source[TypeKey] is null ? typeof(Template) : typeof(Asset), created);

    /// <summary>Makes the class that the node names, or else the expected one.</summary>
    internal static object Create(DataNode node, Type expected)
    {
        Type type = ClassOf(node, expected);
        return AuthoredFactory.CanCreate(type)
            ? Guard(node, () => AuthoredFactory.Create(type))
            : throw node.Error($"a {type.Name} cannot be made here; name an asset, or a class in \"{TypeKey}\"");
    }

    /// <summary>Sets the members that an object names, or those of a list in their declared order.</summary>
    internal object Fill(object target, DataNode source, Func<string, bool>? isHandled = null)
    {
        Type type = target.GetType();
        AuthoredMember[] members = AuthoredMember.Of(type);
        foreach ((string name, DataNode value) in ByName(source, [.. members.Select(member => member.Name)], type))
        {
            if (Array.FindLast(members, each => each.Name == name) is { } member)
                Set(target, member, ReadValue(value, member.Type), value);
            else if (name != TypeKey && isHandled?.Invoke(name) != true)
                throw NoSuchMember(value, type, name, members.Select(each => each.Name));
        }
        return target;
    }

    /// <summary>Runs code of the authored class, and blames the content for whatever it refuses.</summary>
    /// <remarks>Generated members and factories run that code directly, reflection wraps what it throws.</remarks>
    internal static T Guard<T>(DataNode node, Func<T> work)
    {
        try
        {
            return work();
        }
        catch (TargetInvocationException error) when (error.InnerException is { } cause)
        {
            throw cause as ContentException ?? node.Error(cause.Message);
        }
        catch (Exception cause) when (cause is not ContentException)
        {
            throw node.Error(cause.Message);
        }
    }

    private Asset ReadAsset(string name, DataNode source, Type expected, Action<Asset>? created)
    {
        Asset asset = expected == typeof(Template) ? new Template(name) : (Asset)Create(source, expected);
        asset.Name = name;
        created?.Invoke(asset);
        if (asset is Template template)
            new TemplateReader(new AssetReader(findAsset)).Read(template.Root, source);
        else if (asset is NodeGraph graph)
            new GraphReader(this, graph).Read(source);
        else
            Fill(asset, source);
        return asset;
    }

    private object? ReadValue(DataNode node, Type type, string name = "")
    {
        Type? underlying = Nullable.GetUnderlyingType(type);
        if (node.Kind == DataKind.Null && (underlying is not null || !type.IsValueType))
            return null;
        type = underlying ?? type;

        if (PlainValues.Read(node, type) is { } plain)
            return plain;
        if (node.Kind == DataKind.Text && type.IsAssignableTo(typeof(Asset)))
            return FindAsset(node, type);
        if (StaticMethod(type, "Read", typeof(DataNode)) is { } ownReader)
            return Guard(node, () => ownReader.Invoke(null, [node]));
        if (node.Kind == DataKind.Number && StaticMethod(type, "op_Implicit", typeof(float)) is { } conversion)
            return Guard(node, () => conversion.Invoke(null, [node.Float]));
        if (type.IsAssignableTo(typeof(Asset)))
            return ReadAsset(name, node, type, null);
        if (ReadCollection(node, type) is { } collection)
            return collection;
        if (type.IsAssignableTo(typeof(EngineObject)) || (type.IsInterface && node.Kind == DataKind.Text))
            return TemplateReader.FindLink(LinkOrigin, node, type);
        return type.IsAbstract || AuthoredMember.Of(type).Length > 0
            ? Fill(Create(node, type), node)
            : Construct(node, type);
    }

    private Asset FindAsset(DataNode node, Type type)
    {
        Asset asset = findAsset(node.Text) ?? throw node.Error($"there is no {type.Name} \"{node}\"");
        return type.IsInstanceOfType(asset)
            ? asset
            : throw node.Error($"\"{node}\" is a {asset.GetType().Name}, not a {type.Name}");
    }

    /// <summary>Null when the type is no array, list or dictionary.</summary>
    private object? ReadCollection(DataNode node, Type type)
    {
        Type[] arguments = type.IsArray ? [type.GetElementType()!] : type.GenericTypeArguments;
        if (type.IsAssignableTo(typeof(IDictionary)) && arguments is [Type keyType, Type valueType])
        {
            var map = (IDictionary)AuthoredFactory.Create(type);
            foreach ((string key, DataNode value) in node.Members)
            {
                bool isNumber = keyType.IsPrimitive & double.TryParse(key, out double number);
                DataNode keyNode = isNumber ? DataNode.Of(number, value.Place) : DataNode.Of(key, value.Place);
                map[ReadValue(keyNode, keyType)!] = ReadValue(value, valueType, key);
            }
            return map;
        }

        if (arguments is not [Type itemType] || !type.IsAssignableTo(typeof(IEnumerable)))
            return null;
        IReadOnlyList<DataNode> items = node.OneOrMany;
        var array = Array.CreateInstance(itemType, items.Count);
        for (int i = 0; i < items.Count; i++)
            array.SetValue(ReadValue(items[i], itemType), i);
        if (type.IsInstanceOfType(array))
            return array;
        if (!type.IsAssignableTo(typeof(IList)) || !AuthoredFactory.CanCreate(type))
            return Activator.CreateInstance(type, [array]);
        var list = (IList)AuthoredFactory.Create(type);
        foreach (object? item in array)
            list.Add(item);
        return list;
    }

    /// <summary>A type without authored members, such as a record, is read through its constructor.</summary>
    private object Construct(DataNode node, Type type)
    {
        ConstructorInfo constructor = type.GetConstructors().MaxBy(each => each.GetParameters().Length)
            ?? throw node.Error($"a {type.Name} cannot be authored");
        ParameterInfo[] parameters = constructor.GetParameters();
        string[] names = [.. parameters.Select(parameter => parameter.Name!)];
        object?[] arguments = [.. parameters.Select(each => each.HasDefaultValue ? each.DefaultValue : null)];
        foreach ((string name, DataNode value) in ByName(node, names, type))
        {
            int index = Array.IndexOf(names, name);
            if (index < 0)
                throw NoSuchMember(value, type, name, names);
            arguments[index] = ReadValue(value, parameters[index].ParameterType);
        }
        return Guard(node, () => constructor.Invoke(arguments));
    }

    /// <summary>Looked up once a type, as the lookup costs far more than the call.</summary>
    private static MethodInfo? StaticMethod(Type type, string name, Type parameter) =>
        sStaticMethods.GetOrAdd((type, name, parameter), static key =>
            key.Type.GetMethod(key.Name, BindingFlags.Public | BindingFlags.Static, [key.Parameter]));

    private static Type ClassOf(DataNode node, Type expected)
    {
        if (node.Kind != DataKind.Object || node[TypeKey] is not { } name
            || AuthoredMember.Of(expected).Any(member => member.Name == TypeKey))
            return expected;
        return AuthoredTypes.Find(name.Text, expected) ?? throw name.Error($"there is no {expected.Name} \"{name}\"");
    }

    private static IEnumerable<(string Name, DataNode Value)> ByName(DataNode source, string[] names, Type type) =>
        source.Kind != DataKind.List ? source.Members
        : source.Items.Count <= names.Length ? names.Zip(source.Items)
        : throw source.Error($"too many values; a {type.Name} has {string.Join(", ", names)}");

    private static void Set(object target, AuthoredMember member, object? value, DataNode source) => Guard(source, () =>
    {
        member.SetValue(target, value);
        return target;
    });

    private static ContentException NoSuchMember(DataNode value, Type type, string name, IEnumerable<string> known) =>
        value.Error($"{type.Name} has no authored member \"{name}\"; it has {string.Join(", ", known)}");
}
