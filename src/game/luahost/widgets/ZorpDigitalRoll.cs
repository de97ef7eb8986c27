using Grelvo.Core;
using Grelvo.Platform.Tweens;
using Grelvo.Platform.Ui;

namespace Grelvo.LuaHost;

/// <summary>Counts the label on its object up from 0, with thousands grouped.</summary>
public sealed class ZorpDigitalRoll : Behaviour
{
    /// <summary>The id of the roll's tween.</summary>
    public string SceneletUniqueIDStr
    {
        get => field ??= Scenelet.InstanceId.X_IntToString();
        set;
    }

    /// <summary>Starts a roll to <paramref name="num"/>, in place of any that is running.</summary>
    public void ResetToBeginning(float num, float animationTime)
    {
        Tween.KillAll(SceneletUniqueIDStr);
        Sequence.Create(SceneletUniqueIDStr).WithTarget(this).Append(Tween.Float(0, num, animationTime, DoSetterRoll));
    }

    public void DoSetterRoll(float value) =>
        Scenelet.Get<Label>()?.Text = MathF.Floor(value) == 0 ? "0" : $"{value:#,###}";
}
