/*
 * Draws one duck and keeps its state in the active flag of the body's scenelet, with no field of
 * its own for it. KnockOff switches the body off after starting a burst, and SetDuckOff switches
 * it on again, so the same duck can be knocked off once more. A missing pattern or shadow is
 * skipped, while the body is required.
 */
using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Scene;

namespace Grelvo.Items;

/// <summary>One duck of the stand: a tinted body, with its face and its shadow as children.</summary>
public sealed class DuckPatSprite(SpriteRenderer body)
{
    private const string Atlas = "DuckRoof";
    private const float BurstLifetime = 2f;

    private readonly SpriteRenderer? mPattern = body.Transform.Find<SpriteRenderer>("g");
    private readonly SpriteRenderer? mShadow = body.Transform.Find<SpriteRenderer>("shadow");

    /// <summary>Where the duck bursts.</summary>
    private readonly Transform mFixer = body.Transform.Find("fixer") ?? body.Transform;

    public bool mIsExploded => !body.Scenelet.Active;

    public void SetColor(Color color) => body.Color = color;

    /// <summary>Puts the duck on its shelf, asleep or lit.</summary>
    public void SetDuckOff(bool isOff)
    {
        mShadow?.Sprite = AssetPoolSprite.GetSprite(Atlas, isOff ? "Blocks-Duck-Off-shadow" : "Blocks-Duck-shadow");
        mPattern?.Sprite = AssetPoolSprite.GetSprite(Atlas, isOff ? "Blocks-Duck-Off-pat" : "Blocks-Duck-pat");
        body.Sprite = AssetPoolSprite.GetSprite(Atlas, isOff ? "Blocks-Duck-Off-base" : "Blocks-Duck-base");
        body.Scenelet.Active = true;
    }

    public void KnockOff(Color color)
    {
        // A second hit on a duck that is already gone must not repeat the burst and the sound.
        if (mIsExploded)
            return;

        SortingParticlePlayer? burst = SortingParticlePlayer.Spawn("Game/DuckExplosionParticle");
        burst?.SetColored(color);
        burst?.PlayAt(mFixer.Position, BurstLifetime);
        body.Scenelet.Active = false;
        BoardSound.DuckHit.Play();
    }

    public void Sort(Sorting sorting)
    {
        // The shadow gets the lowest order and the pattern the highest, with the body between
        // them.
        mShadow?.SetSorting(sorting, 40);
        body.SetSorting(sorting, 42);
        mPattern?.SetSorting(sorting, 44);
    }
}
