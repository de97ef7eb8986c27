namespace Grelvo.Platform.Ui;

/// <summary>An entry of a <see cref="CallbackList"/>. Derive from it to find one's own entry again.</summary>
public class CallbackEntry(Action action, bool oneShot = false)
{
    public Action Action { get; } = action;

    /// <summary>Whether the entry leaves its list once it has run.</summary>
    public bool OneShot { get; } = oneShot;
}
