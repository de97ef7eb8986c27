namespace Grelvo.Scene;

/// <summary>How the tutorial view looks while the connected trigger runs.</summary>
public sealed class IllustrateNode : GraphNode
{
    [OutputPort] public IllustrateNode? mOutput;

    public enum FingerTrigger : byte
    {
        None,
        GotoUseHand,
        GotoUseArrow,
    }

    /// <summary>The height at which the text window stands.</summary>
    [Authored] public float mPosY { get; set; }

    /// <summary>Whether the text window shows and the screen is darkened.</summary>
    [Authored] public bool mIsPopupType { get; set; }

    /// <summary>Whether the tutorial points its finger. Taps count only while the finger shows.</summary>
    [Authored] public bool mIsFingerMask { get; set; }

    /// <summary>Whether the darkness spares a circle round the button that the finger points at.</summary>
    [Authored] public bool mIsCircleMask { get; set; }

    /// <summary>A note of the graph's author; nothing acts on it.</summary>
    [Authored] public FingerTrigger mGotoTrigger { get; set; }

    /// <summary>Runs the tutorial's next step if it is waiting for one, which is how its first step starts.</summary>
    public void MoveAndFingerTrigger() => DialogueManager.mCurrentTutorial?.GotoBlockSpace(null);
}
