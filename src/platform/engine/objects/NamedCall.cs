/*
 * Finds a behaviour's method by name through reflection and invokes it, logging what it throws.
 * Exists and TryInvoke share TargetOf, which stores one result per runtime type and name, so the
 * search through the type and its bases runs once per pair.
 */
using System.Reflection;

namespace Grelvo.Platform.Engine;

/// <summary>Calls a behaviour's method by name, for clip events and messages from outside the program.</summary>
internal static class NamedCall
{
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// A null value records a search that found nothing, so a missing name is not searched for
    /// again.
    /// </summary>
    private static readonly Dictionary<(Type, string), Target?> sTargets = [];

    public static bool Exists(Behaviour receiver, string method) => TargetOf(receiver, method) is not null;

    /// <summary>False when the receiver has no such method with at most one parameter, or it throws.</summary>
    public static bool TryInvoke(Behaviour receiver, string method, object? argument)
    {
        if (TargetOf(receiver, method) is not { } target || receiver.IsDestroyed)
            return false;

        try
        {
            // An argument of the wrong type throws here as well, so it is logged and gives false.
            _ = target.TakesArgument ? target.Invoker.Invoke(receiver, argument) : target.Invoker.Invoke(receiver);
            return true;
        }
        catch (Exception exception)
        {
            EngineLog.Exception(exception, receiver);
            return false;
        }
    }

    private static Target? TargetOf(Behaviour receiver, string method)
    {
        (Type, string) key = (receiver.GetType(), method);
        if (!sTargets.TryGetValue(key, out Target? target))
            sTargets[key] = target = Find(receiver.GetType(), method);
        return target;
    }

    private static Target? Find(Type? type, string name)
    {
        // Climbs one type at a time because GetMethods on a derived type leaves out its bases'
        // private methods; the most derived match wins.
        for (; type is not null; type = type.BaseType)
        {
            foreach (MethodInfo method in type.GetMethods(Declared))
            {
                if (method.Name == name && method.GetParameters() is { Length: <= 1 } parameters)
                    return new Target(MethodInvoker.Create(method), parameters.Length == 1);
            }
        }

        return null;
    }

    private sealed record Target(MethodInvoker Invoker, bool TakesArgument);
}
