namespace Grelvo.Platform.Ui;

/// <summary>
/// Reveals the label on its object character by character, afresh for each new text and each showing.
/// </summary>
public sealed class Typewriter : Behaviour
{
    private string mText = "";
    private float mTyped;
    private bool mIsFinished = true;

    [Authored] public int CharactersPerSecond { get; set; } = 30;

    public bool IsTyping => IsActiveAndEnabled && Label is { Text.Length: > 0 } label
        && (!mIsFinished || label.Text != mText);

    public Label? Label => Scenelet.Get<Label>();

    public void Restart() => Show(0);

    /// <summary>Shows the whole text at once.</summary>
    public void Finish() => Show(float.PositiveInfinity);

    protected override void OnEnable() => Restart();

    protected override void OnDisable() => Finish();

    // Late, so that a text set at any point of the frame is never drawn whole first.
    protected override void OnLateUpdate()
    {
        if (Label?.Text != mText)
            Restart();
        else if (!mIsFinished)
            Show(mTyped + Math.Max(CharactersPerSecond, 1) * Clock.UnscaledDelta);
    }

    private void Show(float characters)
    {
        if (Label is not { } label)
            return;
        (mText, mTyped) = (label.Text, characters);
        mIsFinished = characters >= mText.Length || !IsActiveAndEnabled;
        label.VisibleCharacters = mIsFinished ? int.MaxValue : (int)characters;
    }
}
