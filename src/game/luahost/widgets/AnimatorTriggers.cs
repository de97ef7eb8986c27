namespace Grelvo.LuaHost;

/// <summary>Triggers that exclude one another.</summary>
public static class AnimatorTriggers
{
    /// <summary>Withdraws the rivals, then sets the trigger if the animator knows it.</summary>
    public static void ReplaceTrigger(this Animator animator, ReadOnlySpan<string> rivals, string trigger)
    {
        foreach (string rival in rivals)
            animator.ResetTrigger(rival);
        if (animator.HasParameter(trigger))
            animator.SetTrigger(trigger);
    }
}
