using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Grelvo.Platform.Engine;

/// <summary>
/// Makes the objects that content names by class, and the collections that their members hold, with generated
/// factories; through reflection only for what no factory was generated for, such as a class nested out of sight.
/// </summary>
public static class AuthoredFactory
{
    private static readonly ConcurrentDictionary<Type, Func<object>> sFactories = new();

    /// <summary>Gives a factory for generated code.</summary>
    public static void Register(Type type, Func<object> create) => sFactories[type] = create;

    /// <summary>Whether generated code makes the type, for measuring.</summary>
    internal static bool IsGenerated(Type type) => Find(type) is not null;

    /// <summary>Whether <see cref="Create"/> can make the type: a struct, or a class with a parameterless constructor.</summary>
    public static bool CanCreate(Type type) => !type.IsAbstract && (Find(type) is not null || type.IsValueType
        || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, []) is not null);

    /// <summary>A new object of the type, made by its parameterless constructor, which may be private.</summary>
    public static object Create(Type type) => Find(type) is { } create
        ? create()
        : Activator.CreateInstance(type, nonPublic: true)!;

    private static Func<object>? Find(Type type)
    {
        if (sFactories.TryGetValue(type, out Func<object>? create))
            return create;
        RuntimeHelpers.RunModuleConstructor(type.Module.ModuleHandle);
        return sFactories.GetValueOrDefault(type);
    }
}
