namespace Grelvo.Platform.Ui;

/// <summary>What a panel does with content outside its clip region.</summary>
public enum Clipping
{
    None,
    Hard,

    /// <summary>Content fades out towards the edge, over the panel's softness.</summary>
    Soft,
}
