using Grelvo.LuaHost;

namespace Grelvo.Scene;

/// <summary>The board area: centres the grid, on even UI units, in the band that the bars leave free.</summary>
public sealed class CrossBoardUi : Behaviour
{
    [Authored] public Scenelet bottomPosition = null!;
    [Authored] public Scenelet topPosition = null!;
    [Authored] public Scenelet? Container;
    [Authored] public Scenelet FallReference = null!;
    [Authored] public Scenelet LeftPosition = null!;
    [Authored] public Scenelet RightPosition = null!;

    private StretchedSticker? mSticker;
    private int mDrawTop5;

    public int mDrawWidth { get; private set; }
    public int mDrawHeight { get; private set; }

    /// <summary>The grid's extent around its own centre, in UI units.</summary>
    public Rect mDrawArea { get; private set; }

    /// <summary>The local position of the bottom-left cell's centre.</summary>
    public Vector3 mDrawParentOrigPosition { get; private set; }

    /// <summary>The world height from which new items fall.</summary>
    public float mFallPointY { get; private set; } = 1f;

    /// <summary>The world corners at which rockets and booster actors have left the screen.</summary>
    public Vector3 mTopLeftVector { get; private set; }

    /// <inheritdoc cref="mTopLeftVector"/>
    public Vector3 mBottomRightVector { get; private set; }

    private static int CellSize => (int)MathF.Ceiling(BoardFooter.PixelSizeF);

    /// <summary>Places the area for a board of the given size.</summary>
    public void ArrangeBoardUiPosition(int columns, int rows)
    {
        int width = CellSize * columns;
        int height = CellSize * rows;
        mDrawArea = new Rect(-width / 2, -height / 2, width, height);

        int x = EvenAbove(CellSize * (1 - columns) / 2);
        int y = EvenAbove(CellSize - CellSize / 5 + (mDrawHeight - height) / 2) + mDrawTop5;
        mDrawParentOrigPosition = new Vector3(x, y, 0f);
        Transform.LocalPosition = mDrawParentOrigPosition;
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Measures the free band and the screen's bounds from the markers, and hides them.</summary>
    public void DoSticker()
    {
        if (mSticker == null)
            return;

        float top = StickerMarkers.Take(Transform.Parent, topPosition).Y;
        float bottom = StickerMarkers.Take(Transform.Parent, bottomPosition).Y;
        mDrawWidth = EvenBelow((int)MathF.Round(mSticker.Transform.LocalScale.X * mSticker.rawWidth));
        mDrawHeight = EvenBelow((int)MathF.Ceiling(top - bottom));
        int middle = EvenAbove((int)MathF.Floor(top) - mDrawHeight / 2);
        mDrawTop5 = EvenBelow((int)MathF.Ceiling(bottom + CellSize / 2 - middle));

        mFallPointY = StickerMarkers.Take(null, FallReference).Y;
        mTopLeftVector = StickerMarkers.Take(null, LeftPosition);
        mBottomRightVector = StickerMarkers.Take(null, RightPosition);
    }

    protected override void OnCreate()
    {
        mSticker = Container?.Get<StretchedSticker>();
        if (mSticker is { GetIsStarted: true })
            DoSticker();
        else
            mSticker?.AddOnAfterStretched(DoSticker, mSticker.runOnlyOnce);
    }

    private static int EvenBelow(int value) => value - (value & 1);

    private static int EvenAbove(int value) => value + (value & 1);
}
