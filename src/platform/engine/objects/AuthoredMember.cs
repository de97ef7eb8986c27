using System.Collections.Concurrent;
using System.Reflection;

namespace Grelvo.Platform.Engine;

/// <summary>Reads and writes one field or property marked <see cref="AuthoredAttribute"/>.</summary>
public sealed record AuthoredMember(
    string Name, Type Type, Func<object, object?> GetValue, Action<object, object?> SetValue)
{
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, AuthoredMember[]> sByType = new();

    /// <summary>The authored members of a type: its bases' first, and fields before properties.</summary>
    public static AuthoredMember[] Of(Type type) => sByType.GetOrAdd(type, Collect);

    private static AuthoredMember[] Collect(Type type) =>
    [
        .. type.BaseType is { } baseType ? Of(baseType) : [],
        .. type.GetFields(Declared).Where(IsAuthored).Select(
            field => new AuthoredMember(field.Name, field.FieldType, field.GetValue, field.SetValue)),
        .. type.GetProperties(Declared).Where(IsAuthored).Select(
            property => new AuthoredMember(property.Name, property.PropertyType, property.GetValue, property.SetValue)),
    ];

    private static bool IsAuthored(MemberInfo member) => member.IsDefined(typeof(AuthoredAttribute), inherit: false);
}
