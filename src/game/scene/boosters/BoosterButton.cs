/*
 * Looks up the button's child widgets by name once, at construction, and skips the steps for a
 * child that is absent. When the bar is arranged, it sets the lock state, which turns child
 * objects on or off, and then the amount, which enables or blanks the widgets on them. Selection
 * is set separately, as a booster is armed or disarmed.
 */
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Ui;

namespace Grelvo.Scene;

/// <summary>One button of the booster bar, with its lock, its count and its marks for "none left" and "free".</summary>
internal sealed class BoosterButton(Booster booster, Scenelet button)
{
    private static readonly string[] sIconNames = ["Hammer", "Rotor", "Pinata", "Yoyo"];

    private readonly Label? mCount = button.Transform.Find<Label>("COUNT");
    private readonly SpriteWidget? mPlus = button.Transform.Find<SpriteWidget>("RoundPlus");
    private readonly SpriteWidget? mUnlimited = button.Transform.Find<SpriteWidget>("UN");
    private readonly SpriteWidget? mPlate = button.Transform.Find<SpriteWidget>("Selected");
    private readonly Transform? mLock = button.Transform.Find("Locked");
    /// <summary>
    /// The first of these names that is found as a child becomes the icon, so a button needs just
    /// one of them.
    /// </summary>
    private readonly Transform? mIcon = sIconNames.Select(name => button.Transform.Find(name)).FirstOrDefault(Exists);

    public Booster Booster => booster;
    public Vector3 Position => button.Transform.Position;

    public void LockStateOfBoosterButtonAtScene()
    {
        bool isOpen = !booster.IsLocked;
        mLock?.Scenelet.Active = !isOpen;
        mIcon?.Scenelet.Active = isOpen;
        mCount?.Scenelet.Active = isOpen;
        mPlus?.Scenelet.Active = isOpen;
        mUnlimited?.Scenelet.Active = isOpen && booster.IsUnlimited;
        SelectedStateOfBoosterButton(false);
    }

    public void ShowAmount()
    {
        // On its unlock level, 11, the hammer shows the free mark and no number; on level 12 a
        // count of 0 shows the plus, and a count of 3 shows the number.
        bool isFree = booster.IsUnlimited;
        int count = booster.Count();
        mUnlimited?.Enabled = isFree;
        mPlus?.Enabled = !isFree && count <= 0;
        mCount?.Text = !isFree && count > 0 ? count.X_IntToString() : "";
    }

    /// <summary>A locked button stays grey and takes no presses.</summary>
    public void SelectedStateOfBoosterButton(bool isSelected)
    {
        bool isOpen = !booster.IsLocked;
        mPlate?.SpriteName = !isOpen ? "BottomUi-GreyLit" : isSelected ? "BottomUi-Option-Selected" : "BottomUi-Option";
        InteractableComponent.CheckArg(button).interactable = isOpen;
        if (isOpen)
            button.Get<ZorpJellyButton>()?.interactable = true;
    }

    private static bool Exists(Transform? child) => child != null;
}
