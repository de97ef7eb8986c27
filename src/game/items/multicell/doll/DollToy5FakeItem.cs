namespace Grelvo.Items;

/// <summary>A cell of the big doll, which nothing can hit.</summary>
public sealed class DollToy5FakeItem : PlaceholderItem
{
    public override bool CanBeCollectedWithAnimation() => mMaster.CanBeCollectedWithAnimation();

    public override void PlayWrongMoveAnimation()
    {
        BoardSound.ToyRefuse.Play();
        mMaster.PlayWrongMoveAnimation();
    }
}
