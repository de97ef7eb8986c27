namespace Grelvo.Core;

/// <summary>Starts guarded routines on components.</summary>
public static class CoroutineToolX
{
    /// <summary>The name labels failures in the log; the handle is what stops the routine.</summary>
    public static Routine X_StartBoostCoroutine(this Behaviour owner, string name, IEnumerator routine) =>
        owner.Run(CoroutineTool.BoostCoroutine(name, routine));
}
