namespace Grelvo.Items;

/// <summary>An item that the board tells about the start and the end of every move and booster use.</summary>
public interface IExplodeAware
{
    void RoundPrepare(int movesLeft);

    void ExplosionOccured(int movesLeft);
}
