/*
 * Keeps a text and a caret and shows both on a Label. Presses, typed text and keys act only while
 * IsEditing holds; they and the Value setter change the state through Edit, which keeps text,
 * caret and blink time in step. OnLateUpdate then copies the state to the label and places the
 * caret mark. Indexes count UTF-16 units, and the caret steps over a surrogate pair as a whole.
 */
using System.Text;

namespace Grelvo.Platform.Ui;

/// <summary>A line of text that the player edits while its object is selected.</summary>
public sealed class TextInput : Behaviour, IUiEvents
{
    private const int CaretWidth = 2;
    private const double BlinkSeconds = 0.5;

    private string mValue = "";
    private ColorWidget? mCaretMark;
    private double mLastEditTime;

    [Authored] public Label? Label { get; set; }

    /// <summary>Shown while the field is empty and not being edited.</summary>
    [Authored] public string Placeholder { get; set; } = "";

    /// <summary>The most characters that can be typed; 0 for no limit.</summary>
    [Authored] public int MaxLength { get; set; }

    [Authored] public bool Interactable { get; set; } = true;

    [Authored]
    public string Value
    {
        get => mValue;
        set => Edit(value ?? "", value?.Length ?? 0);
    }

    /// <summary>The index of the character that the caret stands before.</summary>
    public int Caret { get; private set; }

    public bool IsEditing => IsActiveAndEnabled && Interactable && UiInput.Selected == Scenelet;

    public CallbackList Changed { get; } = new();

    /// <summary>
    /// Stays 0 at the start. With a letter and an emoji of two units before it, the caret is 3 and
    /// this gives 1, so Backspace removes the whole pair.
    /// </summary>
    private int BeforeCaret => Caret - (Caret > 1 && char.IsLowSurrogate(mValue[Caret - 1]) ? 2 : Math.Min(Caret, 1));

    /// <summary>
    /// The added space keeps the index valid at the end of the text, where IsSurrogatePair would
    /// throw; Min then brings the result back to the length.
    /// </summary>
    private int AfterCaret => Math.Min(Caret + (char.IsSurrogatePair(mValue + ' ', Caret) ? 2 : 1), mValue.Length);

    void IUiEvents.OnPress(bool pressed)
    {
        if (!pressed || !IsEditing || !Label.IsAlive())
            return;
        // The label may still show the placeholder, and the positions below must be those of the
        // value.
        Label.Text = mValue;
        Vector2 point = Label.Transform.ToLocal(UiInput.LastHitPoint).AsVector2();
        Edit(mValue, Enumerable.Range(0, mValue.Length + 1)
            .Where(index => index == mValue.Length || !char.IsLowSurrogate(mValue[index]))
            .MinBy(index => Vector2.Distance(Label.PositionOf(index), point)));
    }

    void IUiEvents.OnText(string text)
    {
        foreach (Rune character in text.EnumerateRunes())
        {
            int length = character.Utf16SequenceLength;
            // Checked for each character, as a Changed handler may end the editing or alter the
            // text. With MaxLength 5 and 4 units used, an emoji of two is dropped, yet a letter
            // after it still fits.
            if (IsEditing && !Rune.IsControl(character) && (MaxLength == 0 || mValue.Length + length <= MaxLength))
                Edit(mValue.Insert(Caret, character.ToString()), Caret + length);
        }
    }

    void IUiEvents.OnKey(Key key)
    {
        if (!IsEditing)
            return;
        switch (key)
        {
            case Key.Backspace: Edit(mValue[..BeforeCaret] + mValue[Caret..], BeforeCaret); break;
            case Key.Delete: Edit(mValue[..Caret] + mValue[AfterCaret..], Caret); break;
            case Key.Left: Edit(mValue, BeforeCaret); break;
            case Key.Right: Edit(mValue, AfterCaret); break;
            case Key.Home: Edit(mValue, 0); break;
            case Key.End: Edit(mValue, mValue.Length); break;
            case Key.Enter: UiInput.Selected = null; break;
        }
    }

    protected override void OnLateUpdate()
    {
        if (Label.OrNull() is not { } label)
            return;
        label.Text = mValue.Length > 0 || IsEditing ? mValue : Placeholder;
        if (!IsEditing)
        {
            HideCaret();
            return;
        }

        mCaretMark = mCaretMark.OrNull() ?? new Scenelet("Caret", label.Transform).Add<ColorWidget>();
        mCaretMark.Resize(CaretWidth, label.FittedFontSize);
        (mCaretMark.Color, mCaretMark.Depth) = (label.Color, label.Depth);
        mCaretMark.Transform.LocalPosition = new Vector3(label.PositionOf(Caret), 0);
        // Counted from the last edit or caret move, so the caret shows at once: hidden at 0.7
        // seconds, shown again at 1.2.
        mCaretMark.Enabled = (Clock.UnscaledTime - mLastEditTime) % (2 * BlinkSeconds) < BlinkSeconds;
    }

    protected override void OnDisable() => HideCaret();

    private void HideCaret() => mCaretMark.OrNull()?.Enabled = false;

    private void Edit(string value, int caret)
    {
        bool differs = value != mValue;
        (mValue, Caret, mLastEditTime) = (value, caret, Clock.UnscaledTime);
        // Comes after the assignment so that handlers read the new state; a mere caret move does
        // not fire it.
        if (differs)
            Changed.Invoke();
    }
}
