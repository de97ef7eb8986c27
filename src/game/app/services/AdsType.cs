namespace Grelvo.App;

/// <summary>The kinds of advertisement. The scripts use these numbers.</summary>
public enum AdsType
{
    banner,
    inters,
    reward,

    /// <summary>How many kinds there are.</summary>
    max,
}
