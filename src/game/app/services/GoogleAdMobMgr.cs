using Grelvo.Core;

namespace Grelvo.App;

/// <summary>The object that carries the advertisement component, once the scripts ask for one.</summary>
public sealed class GoogleAdMobMgr : Component
{
    public static GoogleAdMobMgr? mInstance { get => field.OrNull(); private set; }

    public static void Init() =>
        mInstance ??= new Scenelet(nameof(GoogleAdMobMgr), GameGlobal.AppHost?.Transform).Add<GoogleAdMobMgr>();

    public static Scenelet? GetScenelet() => mInstance?.Scenelet;
}
