namespace Grelvo.Items;

/// <summary>An item that turns once after every move.</summary>
public interface IRotateProperty
{
    void RotateOccured(int movesLeft);
}
