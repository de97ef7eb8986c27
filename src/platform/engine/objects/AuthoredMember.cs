using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Grelvo.Platform.Engine;

/// <summary>Reads and writes one field or property marked <see cref="AuthoredAttribute"/>.</summary>
/// <remarks>
/// Each assembly that declares authored members has them generated as it is built, and registers them as it loads.
/// Reflection finds only what generated code cannot reach: the members of a type that it cannot name, such as a
/// private class nested in another or a generic class, and the types with a member that no code can set, such as a
/// read-only field. Types of assemblies built on this one without the generator are reflected over too.
/// </remarks>
public sealed record AuthoredMember(
    string Name, Type Type, Func<object, object?> GetValue, Action<object, object?> SetValue)
{
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, AuthoredMember[]> sByType = new();
    private static readonly ConcurrentDictionary<Type, AuthoredMember[]> sGenerated = new();
    private static readonly ConcurrentDictionary<Module, HashSet<string>> sUnreached = new();
    private static readonly ConcurrentDictionary<Assembly, bool> sCanDeclare = new();
    private static readonly ConcurrentQueue<Type> sReflected = new();

    /// <summary>The types whose members were looked up by reflection so far, for measuring.</summary>
    internal static IEnumerable<Type> Reflected => sReflected;

    /// <summary>The authored members of a type: its bases' first, and fields before properties.</summary>
    public static AuthoredMember[] Of(Type type) => sByType.GetOrAdd(type, Collect);

    /// <summary>Gives the members that a type declares itself, in their order, for generated code.</summary>
    public static void Register(Type type, AuthoredMember[] declared) => sGenerated[type] = declared;

    /// <summary>Tells that a module's types are all registered, but for those named, by their full names.</summary>
    public static void RegisterModule(Module module, string[] unreached) => sUnreached[module] = [.. unreached];

    private static AuthoredMember[] Collect(Type type)
    {
        // A type can be found by name before any code of its assembly has run, and with it the registration.
        RuntimeHelpers.RunModuleConstructor(type.Module.ModuleHandle);
        return
        [
            .. type.BaseType is { } baseType ? Of(baseType) : [],
            .. sGenerated.TryGetValue(type, out AuthoredMember[]? declared) ? declared
            : sUnreached.TryGetValue(type.Module, out HashSet<string>? unreached)
                ? unreached.Contains(DefinitionOf(type).FullName ?? "") ? Reflect(type) : []
            : CanDeclare(type.Assembly) ? Reflect(type)
            : [],
        ];
    }

    /// <summary>Only an assembly built on this one can mark members, and the runtime's own types are copied often.</summary>
    private static bool CanDeclare(Assembly assembly) => sCanDeclare.GetOrAdd(assembly, static each =>
        each == typeof(AuthoredAttribute).Assembly || each.GetReferencedAssemblies()
            .Any(reference => reference.FullName == typeof(AuthoredAttribute).Assembly.FullName));

    private static Type DefinitionOf(Type type) => type.IsConstructedGenericType ? type.GetGenericTypeDefinition() : type;

    private static AuthoredMember[] Reflect(Type type)
    {
        sReflected.Enqueue(type);
        return
        [
            .. type.GetFields(Declared).Where(IsAuthored).Select(
                field => new AuthoredMember(field.Name, field.FieldType, field.GetValue, field.SetValue)),
            .. type.GetProperties(Declared).Where(IsAuthored).Select(property =>
                new AuthoredMember(property.Name, property.PropertyType, property.GetValue, property.SetValue)),
        ];
    }

    private static bool IsAuthored(MemberInfo member) => member.IsDefined(typeof(AuthoredAttribute), inherit: false);
}
