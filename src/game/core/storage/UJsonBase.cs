using System.Diagnostics.CodeAnalysis;

namespace Grelvo.Core;

/// <summary>A stored record of which there is one. Making it does not read its file.</summary>
public abstract class UJsonBase<T>(string? name = null) : UJsonBaseC(name) where T : UJsonBase<T>, new()
{
    /// <summary>Setting null makes the next use start from a new record.</summary>
    [AllowNull]
    public static T instance
    {
        get => field ??= new T();
        set;
    }

    public static T GetInstance() => instance;
}
