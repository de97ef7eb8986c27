namespace Grelvo.Items;

/// <summary>An item that is charged by every exploding cube of its colour.</summary>
public interface IChargingProperty
{
    void Charging(SolidColorItem cube);
}
