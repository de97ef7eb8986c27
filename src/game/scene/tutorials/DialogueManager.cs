namespace Grelvo.Scene;

/// <summary>Runs the dialogues of the tutorial levels.</summary>
public sealed class DialogueManager : Behaviour
{
    /// <summary>The running level's scripted tutorial, if it has one.</summary>
    public static TutorialBase? mCurrentTutorial { get; set; }
}
