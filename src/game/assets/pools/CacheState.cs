namespace Grelvo.Assets;

/// <summary>What a pool holds for one path.</summary>
public enum CacheState
{
    None,

    /// <summary>The load failed, and is not tried again until the pool is reset.</summary>
    Fail,
    Done,

    /// <summary>A background load is pending.</summary>
    Async,
}
