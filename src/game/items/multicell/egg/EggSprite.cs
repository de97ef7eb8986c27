using Grelvo.Boards;

namespace Grelvo.Items;

/// <summary>One egg of the basket: a tinted shell, with its pattern and its shade as children.</summary>
public sealed class EggSprite
{
    private const float ShakeSpeed = 1.2f;

    private readonly SpriteRenderer mShell;
    private readonly SpriteRenderer? mPattern;
    private readonly SpriteRenderer? mShadow;
    private readonly Animator? mAnimator;
    private readonly int mShakeHash;

    public EggSprite(SpriteRenderer shell)
    {
        mShell = shell;
        mPattern = shell.Transform.Find<SpriteRenderer>("eggPattern");
        mShadow = shell.Transform.Find<SpriteRenderer>("eggShadow");
        mShadow?.Color = Color.FromBytes(128, 128, 128);
        mAnimator = shell.Scenelet.Get<Animator>();
        mShakeHash = Animator.Hash($"Base Layer.{shell.Scenelet.Name}ShakeAnimation");
        shell.Scenelet.Active = true;
    }

    public Vector3 Position => mShell.Transform.Position;

    public void SetColor(Color color) => mShell.Color = color;

    public void Shake()
    {
        mAnimator?.Speed = ShakeSpeed;
        mAnimator?.Play(mShakeHash);
    }

    /// <summary>The egg's topmost part goes <paramref name="order"/> above the sorting.</summary>
    public void Sort(Sorting sorting, int order)
    {
        mShell.SetSorting(sorting, order - 6);
        mPattern?.SetSorting(sorting, order - 2);
        mShadow?.SetSorting(sorting, order);
    }
}
