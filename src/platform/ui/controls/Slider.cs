namespace Grelvo.Platform.Ui;

/// <summary>A progress bar that a press or a drag on its collider sets.</summary>
public sealed class Slider : ProgressBar, IUiEvents
{
    void IUiEvents.OnPress(bool pressed)
    {
        if (pressed)
            FollowTouch();
    }

    void IUiEvents.OnDrag(Vector2 delta) => FollowTouch();

    private void FollowTouch()
    {
        if (!Enabled || UiInput.Current is not { } touch || Foreground.OrNull() is not { } bar)
            return;
        Vector3 point = bar.Transform.ToLocal(new Vector3(Viewport.ToWorld(touch.Position), 0));
        Value = Maths.Progress(bar.Area.Min.X, bar.Area.Max.X, point.X);
    }
}
