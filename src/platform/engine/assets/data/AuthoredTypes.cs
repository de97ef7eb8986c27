using System.Reflection;

namespace Grelvo.Platform.Engine;

/// <summary>Finds the classes that content names, in the platform and in every loaded assembly built on it.</summary>
internal static class AuthoredTypes
{
    private static readonly Assembly sPlatform = typeof(AuthoredTypes).Assembly;
    private static readonly HashSet<Assembly> sSeen = [];
    private static readonly Dictionary<string, List<Type>> sByName = [];

    /// <summary>The class of that plain name that is a <paramref name="baseType"/>, or null.</summary>
    public static Type? Find(string name, Type baseType)
    {
        lock (sSeen)
            return Known(name, baseType) ?? (AddNewAssemblies() ? Known(name, baseType) : null);
    }

    private static Type? Known(string name, Type baseType) =>
        sByName.GetValueOrDefault(name)?.Find(baseType.IsAssignableFrom);

    private static bool AddNewAssemblies()
    {
        // By name, so that which of two classes of one name wins does not depend on the order of loading.
        Assembly[] added = [.. AppDomain.CurrentDomain.GetAssemblies().Where(sSeen.Add).Where(IsBuiltOnPlatform)
            .OrderBy(assembly => assembly.FullName, StringComparer.Ordinal)];
        foreach (Type type in added.SelectMany(assembly => assembly.GetTypes()))
        {
            if (!sByName.TryGetValue(type.Name, out List<Type>? namesakes))
                sByName[type.Name] = namesakes = [];
            namesakes.Add(type);
        }
        return added.Length > 0;
    }

    private static bool IsBuiltOnPlatform(Assembly assembly) => assembly == sPlatform || (!assembly.IsDynamic
        && assembly.GetReferencedAssemblies().Any(reference => reference.FullName == sPlatform.FullName));
}
