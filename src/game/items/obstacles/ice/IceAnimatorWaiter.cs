using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.LuaHost;
using Grelvo.Platform.Tweens;

namespace Grelvo.Items;

/// <summary>The picture of ice that slides into the cell of a spread.</summary>
public sealed class IceAnimatorWaiter : Behaviour
{
    private const float SlideTime = 0.2f;
    private const int HiddenOrder = -10;

    [Authored] public SpriteRenderer? SpreadingSprite;

    private Tween mSlide;

    /// <summary>Told when the slide has ended.</summary>
    public IDyeingProperty? mMasterIce { get; set; }

    /// <summary>The sorting order while it slides.</summary>
    public int DisplaySortNo { get; set; }

    public void Move(Vector3 endPosition)
    {
        Hide();
        mSlide.Kill();
        mSlide = Sequence.Create()
            .Append(Transform.TweenMove(endPosition, SlideTime).WithEase(Ease.InSine))
            .CallAt(0, DisplayAtFrontDecor)
            .WhenDone(InformAnimationEnded);
    }

    /// <summary>Returns to the pool, wherever the slide has got to, and tells nobody.</summary>
    public void Release()
    {
        mMasterIce = null;
        Scenelet.GreenRecycle();
    }

    protected override void OnDisable() => mSlide.Kill();

    private void InformAnimationEnded() => mMasterIce?.AnimationEnded();

    private void DisplayAtFrontDecor() =>
        SpreadingSprite?.SetSorting(DefinedSorting.IceSpread.GetSorting() with { Order = DisplaySortNo });

    private void Hide() => SpreadingSprite?.SetSorting(new Sorting(LayerManager.BlockShape, HiddenOrder));
}
