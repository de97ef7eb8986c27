namespace Grelvo.Scene;

/// <summary>A component on an item that is told when the item's view starts to fall and when it lands.</summary>
public abstract class FallDownListener : Behaviour
{
    public abstract void StartFall();

    /// <param name="crashSpeed">In world units a second.</param>
    public abstract void EndFall(float crashSpeed);
}
