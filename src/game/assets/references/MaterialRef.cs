using Grelvo.Core;

namespace Grelvo.Assets;

/// <summary>A material stored without its textures. The registry fills it and hands out the material.</summary>
public sealed class MaterialRef : Asset
{
    [Authored] public Material? m_Material;
    [Authored] public TextureData[] m_Textures = [];

    /// <summary>Loads the textures into the shared material itself.</summary>
    /// <param name="name">The registry name of this asset.</param>
    public Material? Load(string name)
    {
        if (!m_Material.IsAlive())
        {
            FWDebugUtil.LogFault("bad MaterialRef.mMaterial : {0} ", name);
            return null;
        }

        foreach (TextureData slot in m_Textures)
        {
            if (PkgBundleMgr.Load<Texture>(slot.mValue) is { } texture)
                m_Material.SetTexture(slot.mKey, texture);
            else
            {
                FWDebugUtil.LogFaultIf(PkgBundleMgr.CountsAgainstRelease(slot.mValue), "MaterialRef texture {0} is bad : {1}",
                    slot.mKey, name);
            }
        }
        return m_Material;
    }

    /// <summary>The names that a background load of this asset has to load first.</summary>
    internal IEnumerable<string> References(string name)
    {
        if (!m_Material.IsAlive())
            yield return name.Replace(".asset", ".mat");
        foreach (TextureData slot in m_Textures)
            yield return slot.mValue;
    }

    /// <summary>A texture property of the material, and the name of the texture to put there.</summary>
    public struct TextureData()
    {
        [Authored] public string mKey = Material.MainTextureKey;
        [Authored] public string mValue = "";
    }
}
