using Grelvo.Platform.Ui;

namespace Grelvo.Scene;

/// <summary>Measures the screen in UI units on its first frame, and tells those who lay themselves out by it.</summary>
public sealed class StretchedSticker : Behaviour
{
    /// <summary>Taken off the measured width and height.</summary>
    [Authored] public Vector2 borderPadding;

    /// <summary>Such a sticker sleeps after measuring, and wakes for each change of the screen's size.</summary>
    [Authored] public bool runOnlyOnce = true;

    private readonly CallbackList mEventOnStretched = new();
    private readonly CallbackList mEventOnAfterStretched = new();
    private UiRoot? mRoot;

    public int rawWidth { get; private set; } = 2;
    public int rawHeight { get; private set; } = 2;
    public bool GetIsStarted { get; private set; }

    /// <summary>UI units in one screen pixel.</summary>
    public float pixelSize => mRoot?.PixelSize ?? 1f;

    public void AddOnStretched(Action del, bool oneShot) => mEventOnStretched.Add(del, oneShot);

    /// <summary>Adds a listener that runs once the others have placed their markers.</summary>
    public void AddOnAfterStretched(Action del, bool oneShot) => mEventOnAfterStretched.Add(del, oneShot);

    public void SetOnStretched(Action del, bool oneShot) => mEventOnStretched.Set(del, oneShot);

    public void SetOnAfterStretched(Action del, bool oneShot) => mEventOnAfterStretched.Set(del, oneShot);

    /// <summary>Runs the listener now if the screen has been measured, and otherwise when it is.</summary>
    public void WhenStretched(Action del)
    {
        if (GetIsStarted)
            del();
        else
            AddOnStretched(del, runOnlyOnce);
    }

    public void Clear()
    {
        mEventOnStretched.Clear();
        mEventOnAfterStretched.Clear();
    }

    protected override void OnCreate() => Viewport.Resized += ScreenSizeChanged;

    protected override void OnDestroy() => Viewport.Resized -= ScreenSizeChanged;

    protected override void OnFirstFrame()
    {
        mRoot = Scenelet.GetInParents<UiRoot>();
        GetIsStarted = true;
        DoStretched();
    }

    private void ScreenSizeChanged()
    {
        if (GetIsStarted && runOnlyOnce)
            DoStretched();
    }

    private void DoStretched()
    {
        // Multiplying first keeps a whole result whole: the floor below would lose a unit to any rounding.
        int height = Viewport.Height;
        float unitsHigh = mRoot != null && height > 1 ? mRoot.ActiveHeight : height;
        float unitsWide = height > 1 ? Viewport.Width * unitsHigh / height : Viewport.Width;
        rawWidth = (int)MathF.Floor(unitsWide - borderPadding.X);
        rawHeight = (int)MathF.Floor(unitsHigh - borderPadding.Y);

        mEventOnStretched.Invoke();
        mEventOnAfterStretched.Invoke();
        if (runOnlyOnce)
            Enabled = false;
    }
}
