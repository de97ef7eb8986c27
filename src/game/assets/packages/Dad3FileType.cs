namespace Grelvo.Assets;

/// <summary>What a package entry holds.</summary>
public enum Dad3FileType
{
    Raw,
    AssetBundle,
    Texture2D,
}
