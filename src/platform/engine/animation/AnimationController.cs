namespace Grelvo.Platform.Engine;

/// <summary>The states of an <see cref="Animator"/>. Its parameters are those that the states mention.</summary>
public sealed class AnimationController : Asset
{
    /// <summary>By name. The animator starts in the first, and of several that fit it enters the first.</summary>
    [Authored]
    public Dictionary<string, AnimatorState> States { get; set; } = [];

    public bool HasParameter(string name)
    {
        foreach (AnimatorState state in States.Values)
        {
            if (state.Trigger == name || state.When.ContainsKey(name))
                return true;
        }
        return false;
    }
}
