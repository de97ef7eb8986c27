namespace Grelvo.Platform.Ui;

/// <summary>Shows a value from 0 to 1 by how far its foreground reaches from the left.</summary>
public class ProgressBar : Behaviour
{
    /// <summary>
    /// Sized for a full bar. A filled one is cropped; any other is squeezed, a sliced one between its ends.
    /// </summary>
    [Authored] public ImageWidget? Foreground { get; set; }

    /// <summary>Rides on the end of the bar.</summary>
    [Authored] public Transform? Thumb { get; set; }

    [Authored]
    public float Value
    {
        get;
        set
        {
            value = float.IsNaN(value) ? 0 : Maths.Clamp01(value);
            if (field == value)
                return;
            field = value;
            if (IsActiveAndEnabled)
                Show();
            Changed.Invoke();
        }
    }

    public CallbackList Changed { get; } = new();

    protected override void OnEnable() => Show();

    private void Show()
    {
        if (Foreground.OrNull() is not { } bar)
            return;

        if (bar.Mode == ImageMode.Filled)
            bar.FillAmount = Value;
        else
            bar.DrawRegion = ImageWidget.Whole with { Width = Value };
        bar.Enabled = Value > 0;

        if (Thumb.IsAlive())
        {
            Vector2 end = bar.Area.Min + bar.Area.Size * new Vector2(Value, 0.5f);
            Thumb.Position = bar.Transform.ToWorld(new Vector3(end, 0));
        }
    }
}
