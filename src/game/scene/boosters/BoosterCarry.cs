using Grelvo.Platform.Ui;

namespace Grelvo.Scene;

/// <summary>The pre-level panel on which the player picks the special items to start the level with.</summary>
public sealed class BoosterCarry : Behaviour
{
    /// <summary>What the scripts are told of a click on an item that the player does not own.</summary>
    public const int NoneLeft = -2;

    public CarryItem mBombItem { get; private set; } = null!;
    public CarryItem mRocketItem { get; private set; } = null!;
    public CarryItem mWindlyItem { get; private set; } = null!;

    protected override void OnCreate()
    {
        mBombItem = new CarryItem(Transform.Find("BOMB"));
        mRocketItem = new CarryItem(Transform.Find("ROCKET"));
        mWindlyItem = new CarryItem(Transform.Find("WINDBALL"));
    }

    /// <summary>One toggle, which shows a tick, how many are owned, or the offer to get more.</summary>
    public sealed class CarryItem
    {
        private readonly Scenelet? mIncrease;
        private readonly Scenelet? mChecked;
        private readonly Scenelet? mAmount;
        private readonly Label? mAmountText;
        private int mCountLeft;
        private bool mSelected;

        internal CarryItem(Transform? toggle)
        {
            mIncrease = toggle?.Find("ADD")?.Scenelet;
            mChecked = toggle?.Find("Check")?.Scenelet;
            mAmount = toggle?.Find("AMOUNT")?.Scenelet;
            mAmountText = toggle?.Find<Label>("AMOUNT/TEXT");
            mIncrease?.Active = false;
            mChecked?.Active = false;
            mAmount?.Active = false;
            mAmountText?.Text = "";
        }

        public void Prepare(bool isChecked, int num)
        {
            mSelected = isChecked;
            mCountLeft = num;
            mAmount?.Active = !isChecked && num > 0;
            mChecked?.Active = isChecked;
            mIncrease?.Active = !isChecked && num <= 0;
            mAmountText?.Text = num.ToString();
        }

        /// <summary>Flips the selection and answers 0, or answers <see cref="NoneLeft"/>.</summary>
        public int GetClickToState()
        {
            if (mCountLeft <= 0)
                return NoneLeft;

            Prepare(!mSelected, mCountLeft);
            return 0;
        }

        public bool GetChecked() => mSelected;
    }
}
