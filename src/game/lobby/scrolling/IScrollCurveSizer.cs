using Grelvo.Scene;

namespace Grelvo.Lobby;

/// <summary>Gives the pager on its object the spacing of its pages and the limits of their scale curve.</summary>
public sealed class IScrollCurveSizer : Component
{
    [Authored] public int ReferenceWidth = 2;
    [Authored] public int ReferenceHeight = 1280;
    [Authored] public float MaxScale = 1.72f;
    [Authored] public float MinScale = 1;

    /// <summary>
    /// The spacing in UI units. The fitting layouts need the <see cref="CameraSizer"/> to have measured.
    /// </summary>
    public int Calculate(LurinUIScrollEndless.Side pagedSide)
    {
        if (pagedSide is not (LurinUIScrollEndless.Side.HorizontalFit or LurinUIScrollEndless.Side.VerticalBottomFit))
            return pagedSide == LurinUIScrollEndless.Side.Horizontal ? ReferenceWidth : ReferenceHeight;

        CameraSizer design = CameraSizer.main
            ?? throw new InvalidOperationException($"The pager \"{Name}\" needs a CameraSizer to fit the screen.");
        if (pagedSide == LurinUIScrollEndless.Side.VerticalBottomFit)
            return Math.Min(design.mDesignHeight, design.mDesignWidth * ReferenceHeight / ReferenceWidth);

        int widthByHeight = design.mDesignHeight * ReferenceWidth / ReferenceHeight;
        return design.mDesignHeight > ReferenceHeight ? widthByHeight : Math.Max(widthByHeight, design.mDesignWidth);
    }
}
