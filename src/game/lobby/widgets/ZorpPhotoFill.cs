/*
 * Fits a picture to a stretched layout in three steps: note the screen's shape, measure the span
 * between the markers, and resize by scalingInt. OnCreate starts this through DoSticker, at once
 * or as a callback of the container's sticker, because the markers' places count only after
 * stretching. Of the screen flags, Fit reads mIsIpad.
 */
using Grelvo.Platform.Ui;
using Grelvo.Scene;

namespace Grelvo.Lobby;

/// <summary>
/// Sizes the picture on its object to the area between two markers, once their container has stretched.
/// </summary>
public sealed class ZorpPhotoFill : Behaviour
{
    private const double TabletAspect = 0.6676666666666666;
    private const double WideTabletAspect = 1.499;
    private const double SquatPhoneAspect = 0.665;
    private const double ShorterThan16x9Aspect = 0.5635;
    private const double LongerThan16x9Aspect = 0.5622;
    private const float TabletDrop = 128;

    // Markers at two opposite corners.
    [Authored] public Scenelet? bottomPosition;
    [Authored] public Scenelet? topPosition;

    /// <summary>The object with the <see cref="StretchedSticker"/>.</summary>
    [Authored] public Scenelet? Container;

    [Authored] public Fitting scalingInt;

    public enum Fitting : byte
    {
        None,

        /// <summary>As wide as the area, in proportion.</summary>
        Landscape,

        /// <summary>Stretched to at least the area's height.</summary>
        Portrait,

        /// <summary>As <see cref="Landscape"/>, and lowered on a tablet.</summary>
        PortraitFit,

        /// <summary>Covering the area, in proportion.</summary>
        PortraitFitShort,
    }

    public bool mIsLongerThan16x9 { get; set; }
    public bool mIsShorterThan16x9 { get; set; }
    public bool mIsIpad { get; set; }
    public bool mIsIphone4 { get; set; }
    public bool mIsPortrait { get; set; } = true;

    private StretchedSticker? Sticker => Container.OrNull()?.Get<StretchedSticker>();

    /// <summary>
    /// The screen flags are noted before the picture and markers are checked, so they are set even
    /// when nothing can be fitted.
    /// </summary>
    public void DoSticker()
    {
        if (Sticker is null)
            return;
        NoteScreenShape();
        if (Scenelet.Get<Widget>() is not { } picture || !topPosition.IsAlive() || !bottomPosition.IsAlive())
            return;

        Vector3 span = StickerMarkers.Take(Transform, topPosition) - StickerMarkers.Take(Transform, bottomPosition);
        // Freed so that height and width can be set apart, then put back to its own size, so that
        // a repeated run starts from the picture's true proportions.
        picture.AspectLock = AspectLock.Free;
        picture.MakePixelPerfect();
        Fit(picture, EvenLength(span.X), EvenLength(span.Y));
    }

    protected override void OnCreate()
    {
        if (Sticker is not { } sticker)
            return;
        // A sticker that has already started may not call back, so the fitting is done directly.
        if (sticker.GetIsStarted)
            DoSticker();
        else
            sticker.AddOnAfterStretched(DoSticker, sticker.runOnlyOnce);
    }

    private static int EvenLength(float span) => Maths.RaiseToEven(StickerMarkers.Length(span));

    /// <summary>
    /// Gives length * times / over, rounded up so as not to fall short: 1136 * 750 / 640 = 1331.25
    /// becomes 1332. The product is taken in double, which avoids integer overflow, and the divisor
    /// is at least 2, so a width of zero cannot divide.
    /// </summary>
    private static int Scale(int length, int times, int over) =>
        Maths.RaiseToEven((int)Math.Ceiling((double)length * times / Math.Max(2, over)));

    private void NoteScreenShape()
    {
        // In portrait, 768 by 1024 gives 0.75, a tablet; 640 by 960 gives 0.667, which sets
        // mIsIphone4 but not mIsIpad; 1080 by 1920 gives 0.5625, between the two 16:9 limits, and
        // sets none.
        double aspect = (double)Viewport.Width / Viewport.Height;
        mIsIpad = mIsPortrait ? aspect > TabletAspect : aspect < WideTabletAspect;
        // These three stay true once set, while mIsIpad is worked out anew each time.
        mIsIphone4 |= aspect > SquatPhoneAspect;
        mIsShorterThan16x9 |= aspect > ShorterThan16x9Aspect;
        mIsLongerThan16x9 |= aspect < LongerThan16x9Aspect;
    }

    private void Fit(Widget picture, int width, int height)
    {
        // The height the picture would have at the area's width. For a 640 by 1136 picture in a
        // 750 by 1400 area it is 1332: Landscape gives 750 by 1332, and Portrait 640 by 1400.
        int inProportion = Scale(picture.Height, width, picture.Width);
        switch (scalingInt)
        {
            case Fitting.None:
                break;
            case Fitting.Portrait:
                picture.Height = Math.Max(picture.Height, height);
                break;
            // Too low at full width, so the height is matched and the width overshoots: 750 * 1400
            // / 1332 rounds up to 789 before it is made even. Otherwise the default case already
            // covers the area.
            case Fitting.PortraitFitShort when inProportion < height:
                picture.Resize(Scale(width, height, inProportion), height);
                break;
            default:
                picture.Resize(width, inProportion);
                break;
        }

        if (scalingInt == Fitting.PortraitFit && mIsIpad)
            Transform.LocalPosition -= new Vector3(0, TabletDrop, 0);
    }
}
