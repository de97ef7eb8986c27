namespace Grelvo.Platform.Tweens;

/// <summary>How a tween's progress follows its time. Scripts name these, so the names are fixed.</summary>
public enum Ease
{
    /// <summary>The default ease, <see cref="OutQuad"/>.</summary>
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,

    /// <summary>There, back and there again. The three after it ease each of those legs.</summary>
    Flash,
    InFlash, OutFlash, InOutFlash,
}
