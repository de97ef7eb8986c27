namespace Grelvo.Core;

/// <summary>Refers to assets so that they are not unloaded as unused while its object exists.</summary>
public sealed class ZorpSasRefList : Component
{
    [Authored] public List<Asset> assets = [];
}
