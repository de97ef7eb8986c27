/*
 * Shows what lies on one board cell and gives taps a collider to hit. OnCreate finds the child
 * objects and must run before the sizing and overlay methods. The Add methods draw the state held
 * by BlockSpaceObject, while the Transform and Play methods show a change to it. Waffle and jail
 * share the Constraint renderer, and the bag has four renderers of its own. GreenRecycleToPool
 * clears the view and unbinds its cell before handing it to the pool.
 */
using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.LuaHost;
using Grelvo.Platform.Tweens;
using Grelvo.Platform.Ui;

namespace Grelvo.Scene;

/// <summary>A cell's view: its border pieces, its waffle, jail or bag, and the collider that taps find.</summary>
public sealed class BlockSpaceUi : Behaviour
{
    public const string Tag = "BlockSpaceUI";

    private const string ItemAtlas = "BlocksItem";
    private const string WaffleSprite = "Blocks-Item-Bubble-1";
    private const string ThickWaffleSprite = "Blocks-Item-Bubble-2";
    private const string JailSprite = "Blocks-Item-bars-1";
    private const string LockedJailSprite = "Blocks-Item-bars-2";
    private const int OverlayOrder = 110;
    private const int BagClosed = 1;
    private const int BagOpen = 2;
    private const float BagToggleTime = 0.2f;
    private const float ColliderOverlap = 1.02f;

    /// <summary>How far from its cell, in world units, an item may be and still take a tap.</summary>
    private const float TouchReach = 0.5f;

    /// <summary>
    /// Raised in OnCreate and never reset, so each name built from it differs from the earlier
    /// ones.
    /// </summary>
    private static long mBlockSpaceUiCounter;

    [Authored] public Scenelet? BordersGO;

    /// <summary>Entries 1 to 9 are the border pieces in keypad order; entry 0 is never drawn.</summary>
    [Authored] public SpriteWidget[] Borders = [];

    /// <summary>The overlay that shows the waffle or the jail.</summary>
    [Authored] public SpriteRenderer Constraint = null!;

    private Transform? mBottomRowGO;
    private Transform? mTopRowGO;
    private Scenelet? mBinaryBagCtrl;
    private SpriteRenderer? mBinaryBagFront;
    private SpriteRenderer? mBinaryBagBack;
    private SpriteRenderer? mBinaryBagState;
    private SpriteRenderer? mBinaryBagFade;

    public BlockSpace? BlockSpaceObject { get; set; }
    /// <summary>
    /// Null until OnCreate has run, so ArrangeBordersFooter must not be called earlier.
    /// </summary>
    public FlatCollider mBoxCollider2D { get; private set; } = null!;
    public string mBlockSpaceUiName { get; private set; } = "";

    public bool GetIsBlockFill => BlockSpaceObject?.HasBlock() ?? false;
    public bool GetIsNormalSpace => BlockSpaceObject?.GetIsNormal ?? false;

    /// <summary>Whether the cell holds an item that is near enough to it to be tapped.</summary>
    public bool CanTouch() =>
        BlockSpaceObject?.CurrentBlock is { } item
        && Vector3.Distance(item.Transform.Position, Transform.Position) <= TouchReach;

    /// <summary>Sizes and places the border pieces and the collider for the fitted cell size.</summary>
    public void ArrangeBordersFooter()
    {
        // Size is rounded up and offset down so that neighbouring pieces overlap instead of
        // leaving a gap: a cell size of 75 gives a half of 37.5, pieces 38 wide and offsets of 37.
        float half = BoardFooter.PixelSizeF * 0.5f;
        int size = (int)MathF.Ceiling(half);
        float offset = MathF.Floor(half);
        for (int index = 1; index < Borders.Length; index++)
        {
            SpriteWidget piece = Borders[index];
            piece.Width = piece.Height = size;
            // The column comes from the index: 1, 2 and 3 give -1, 0 and 1, and 4 starts again at
            // -1. Y stays 0 because the vertical offset goes to the two row objects below.
            piece.Transform.LocalPosition = new Vector3(offset * ((index - 1) % 3 - 1), 0f, 0f);
        }

        mBottomRowGO?.LocalPosition = new Vector3(0f, -offset, 0f);
        mTopRowGO?.LocalPosition = new Vector3(0f, offset, 0f);
        // The collider is 2 percent larger than the cell size, so 75 becomes 76.5.
        mBoxCollider2D.Size = new Vector3(new Vector2(BoardFooter.PixelSizeF * ColliderOverlap), 0f);
    }

    /// <summary>
    /// Waffle and jail use the same renderer, so whichever of the two Add methods runs last decides
    /// what is seen. A count of 0, or no bound cell, hides the overlay.
    /// </summary>
    public void AddBubbleSpriteToBlockSpace() =>
        ShowOverlay(BlockSpaceObject?.mWaffleLayerCount ?? 0, WaffleSprite, ThickWaffleSprite);

    public void AddJailSpriteToBlockSpace() =>
        ShowOverlay(BlockSpaceObject?.mJailLayerCount ?? 0, JailSprite, LockedJailSprite);

    public void AddBinaryBagToBlockSpace()
    {
        // No cell, an empty count and a view without a bag object all end in a hidden bag.
        if (BlockSpaceObject is not { mBinaryBagCount: > 0 } cell || mBinaryBagCtrl == null)
        {
            HideBag();
            return;
        }

        mBinaryBagCtrl.Active = true;
        mBinaryBagCtrl.Transform.LocalScale = new Vector3(BoardFooter.zoomTree);
        Sorting row = DefinedSortingsExtension.GetBlockSorting(cell.Y);
        // The offsets stack the parts within the row's sorting: back at -1, front at 3, state at 4
        // and the shutter on top at 6.
        ShowBagPart(mBinaryBagFront, "particles-binary-stone-front", row, 3);
        ShowBagPart(mBinaryBagBack, "particles-binary-stone-back", row, -1);
        ShowBagPart(mBinaryBagState, "particles-binary-stone-open", row, 4);
        ShowBagPart(mBinaryBagFade, "particles-binary-stone-close", row, 6);
        if (mBinaryBagFade?.Transform is { } shutter)
        {
            // A slide that is still running would overwrite the scale set on the next line.
            Tween.KillAll(shutter);
            shutter.LocalScale = shutter.LocalScale with { Y = cell.mBinaryBagCount == BagOpen ? 0f : 1f };
        }
    }

    /// <summary>Shows a two-layer waffle losing its first layer.</summary>
    public void TransformToBubbleLayer()
    {
        // Only the sprite is swapped; scale, alpha and sorting stay as ShowOverlay left them.
        Constraint.Sprite = AssetPoolSprite.GetSprite(ItemAtlas, WaffleSprite);
        PlayEffect("Game/BubbleSnapParticle", 3f);
    }

    public void PlaySoftBubbleExplode()
    {
        HideOverlay();
        PlayEffect("Game/BubbleExplodeParticle", 3f);
    }

    /// <summary>Shows a two-layer jail losing its lock.</summary>
    public void TransformToJailLayer()
    {
        Constraint.Sprite = AssetPoolSprite.GetSprite(ItemAtlas, JailSprite);
        PlayEffect("Game/JailLockedExplosionParticle", 2f);
    }

    public void PlayJailExplosionAnimation()
    {
        // Hidden before the effect is spawned, so the jail disappears even when no effect can be
        // had.
        HideOverlay();
        if (PrefabPoolExtensions.SpawnScenelet(Transform, "Game/JailExplosionParticle") is not { } effect)
            return;

        if (effect.Transform.Find<Animator>("ExplodeAnimator") is { } roof)
        {
            roof.Rebind();
            roof.Speed = 2f;
            roof.Play("JailRoofCrashAnimation");
        }

        effect.Get<Glim_TrailParticlePlayer>()?.PlayAt(CellPosition, 3f);
    }

    /// <summary>Slides the bag's shutter to match the cell.</summary>
    public void TransformToBinaryBagLayer()
    {
        if (mBinaryBagFade?.Transform is not { } shutter || BlockSpaceObject is not { } cell)
            return;

        Tween.KillAll(shutter);
        // A count of 1 slides the shutter to full height and 2 slides it to nothing; with any
        // other count it stays where the killed tween left it.
        if (cell.mBinaryBagCount is BagClosed or BagOpen)
            shutter.TweenScaleY(cell.mBinaryBagCount == BagOpen ? 0f : 1f, BagToggleTime);
    }

    public void PlayBinaryBagExlode() => HideBag();

    /// <summary>Moves the overlay to another sorting layer, as tutorials do with highlighted cells.</summary>
    public void ArrangeNegativeSortingLayer(int layerId) => Constraint.SortingLayerId = layerId;

    /// <summary>Takes the waffle, jail and bag off the view.</summary>
    public void ClearOverlays()
    {
        HideBag();
        HideOverlay();
        // A tutorial may have moved the overlay to its own layer, and a reused view would
        // otherwise carry that layer to its next cell.
        ArrangeNegativeSortingLayer(LayerManager.BlockShape);
    }

    public void GreenRecycleToPool()
    {
        ClearOverlays();
        // Unbound before pooling, so that CanTouch answers false and the view no longer refers to
        // a cell of the old board.
        BlockSpaceObject = null;
        PrefabPoolExtensions.EffectCache(Scenelet);
    }

    protected override void OnCreate()
    {
        mBottomRowGO = BordersGO?.Transform.Find("BottomRow");
        mTopRowGO = BordersGO?.Transform.Find("TopRow");
        mBoxCollider2D = Scenelet.GetOrAdd<FlatCollider>();
        mBlockSpaceUiName = $"SpaceUi_{++mBlockSpaceUiCounter}";
        mBinaryBagCtrl = Transform.Find("BinaryBag")?.Scenelet;
        mBinaryBagFront = Transform.Find<SpriteRenderer>("BinaryBag/BagFront");
        mBinaryBagBack = Transform.Find<SpriteRenderer>("BinaryBag/BagBack");
        mBinaryBagState = Transform.Find<SpriteRenderer>("BinaryBag/BagState");
        mBinaryBagFade = Transform.Find<SpriteRenderer>("BinaryBag/BagFade");
        // Must follow the lookups above, because HideBag skips parts that are still null.
        HideBag();
    }

    /// <summary>
    /// Where effects play: the bound cell's frozen position, or the view's own position when no
    /// cell is bound.
    /// </summary>
    private Vector3 CellPosition => BlockSpaceObject?.mFrozenPosition ?? Transform.Position;

    private static void ShowBagPart(SpriteRenderer? part, string sprite, Sorting row, int orderOffset)
    {
        part?.Sprite = AssetPoolSprite.GetSprite("BinaryStone", sprite);
        part?.SetSorting(row, orderOffset);
    }

    private void ShowOverlay(int layers, string lastLayerSprite, string fullSprite)
    {
        if (layers <= 0 || BlockSpaceObject is not { } cell)
        {
            // Resets the layer here as well, since SetSorting below is not reached when there is
            // nothing to show.
            ArrangeNegativeSortingLayer(LayerManager.BlockShape);
            HideOverlay();
            return;
        }

        Constraint.Transform.LocalScale = new Vector3(BoardFooter.zoomTree);
        // One layer shows the last-layer sprite, and two or more show the full one.
        Constraint.Sprite = AssetPoolSprite.GetSprite(ItemAtlas, layers > 1 ? fullSprite : lastLayerSprite);
        Constraint.Alpha = 1f;
        // The column is added to the order, so overlays in one row never tie: column 3 gets 113
        // and column 4 gets 114.
        Constraint.SetSorting(DefinedSortingsExtension.GetBlockSorting(cell.Y), cell.X + OverlayOrder);
        // Needed because HideOverlay disables the renderer as well as clearing its sprite.
        Constraint.Enabled = true;
    }

    private void HideOverlay()
    {
        Constraint.Enabled = false;
        Constraint.Sprite = null;
    }

    private void HideBag()
    {
        // Each part is optional, and a missing one is skipped without stopping the others from
        // being cleared.
        mBinaryBagFront?.Sprite = null;
        mBinaryBagBack?.Sprite = null;
        mBinaryBagState?.Sprite = null;
        mBinaryBagFade?.Sprite = null;
        mBinaryBagCtrl?.Active = false;
    }

    private void PlayEffect(string path, float lifetime) =>
        Glim_TrailParticlePlayer.PlayAt(path, CellPosition, lifetime);
}
