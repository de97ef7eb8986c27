namespace Grelvo.Lobby;

/// <summary>A prize of the lucky spin.</summary>
/// <param name="Id">What the scripts are told has been won.</param>
/// <param name="Count">How many.</param>
/// <param name="Weight">Its share of the draws.</param>
/// <param name="Picture">Its texture.</param>
/// <param name="Shape">The index of the shape that flies when it is claimed.</param>
public sealed record WheelSector(string Id, int Count, int Weight, string Picture, int Shape = 0)
{
    private const string Coin = "Coin";

    /// <summary>In order round the wheel.</summary>
    public static IReadOnlyList<WheelSector> All { get; } =
    [
        new(Coin, 50, 2, "addons/textures/STORE-06"),
        new("Rocket", 1, 2, "png/BBL-ITEM-ROCKET", Shape: 2),
        new(Coin, 25, 7, "addons/textures/STORE-04"),
        new("Bomb", 1, 3, "png/BBL-ITEM-BOMB", Shape: 1),
        new(Coin, 15, 7, "addons/textures/STORE-05"),
        new("WindBall", 1, 5, "png/BBL-ITEM-WINDBALL", Shape: 3),
        new(Coin, 10, 3, "addons/textures/STORE-03"),
        new(Coin, 5, 3, "addons/textures/STORE-02"),
    ];

    public bool IsBooster => Id != Coin;

    /// <summary>Draws the index of a sector by the weights.</summary>
    public static int Draw()
    {
        int ticket = Rng.Range(0, All.Sum(sector => sector.Weight));
        int index = 0;
        while (ticket >= All[index].Weight)
            ticket -= All[index++].Weight;
        return index;
    }
}
