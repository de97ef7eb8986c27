using Grelvo.Boards;
using Grelvo.Items;
using static Grelvo.Scene.BoosterManager;

namespace Grelvo.Scene;

/// <summary>What sets one of the four boosters apart.</summary>
/// <param name="UsedName">What the scripts are told when one has been spent.</param>
/// <param name="Count">How many the player owns.</param>
/// <param name="Accepts">Whether it can be used on an item.</param>
public sealed record Booster(
    InventoryItemType Id,
    UserTouchState TouchState,
    BoosterState State,
    string UsedName,
    Func<int> Count,
    Func<AbstractBlock, bool> Accepts)
{
    public static Booster Hammer { get; } = new(
        InventoryItemType.Hammer, UserTouchState.Hammer2DBooster, BoosterState.InHammer, "HAMMER",
        () => BlockGlobal.HammerItemCount, item => item.BoosterHammerCanBeUsed());

    public static Booster RayGun { get; } = new(
        InventoryItemType.RayGun, UserTouchState.RotorBooster, BoosterState.InRayGun, "RAYGUN",
        () => BlockGlobal.RayGunItemCount, item => item.BoosterRayGunCanBeUsed());

    public static Booster Pinata { get; } = new(
        InventoryItemType.Pinata, UserTouchState.PinataBooster, BoosterState.InPinata, "PINATA",
        () => BlockGlobal.PinataItemCount, item => item.BoosterPinataCanBeUsed());

    public static Booster Anvil { get; } = new(
        InventoryItemType.YoyoBall, UserTouchState.YoyoBooster, BoosterState.InYoyoAnvil, "YOYO",
        () => BlockGlobal.YoyoItemCount, item => item.BoosterAnvilCanBeUsed());

    public bool IsLocked => IsBoosterLocked(Id);
    public bool IsUnlimited => IsBoosterUnlimit(Id);
}
