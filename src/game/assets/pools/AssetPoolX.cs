namespace Grelvo.Assets;

/// <summary>The asset pool of one type.</summary>
public class AssetPoolX<T>(AssetPoolManager owner) : AssetPool(owner, typeof(T)) where T : Asset;
