using Grelvo.Core;

namespace Grelvo.Assets;

/// <summary>Lists the heavy assets that a template was stored without, and where each of them goes.</summary>
public sealed class PrefabRef : Component
{
    public const string MatrlRefPath = "Assets/Artists/Scene/_Material/";
    public const string FbxRefPath = "Assets/Artists/Scene/_Mesh/";

    /// <summary>Null once resolved.</summary>
    [Authored] public ObjData[]? m_ObjData;

    public enum ObjType : byte
    {
        Material = 0,
        Animation = 1,
        MeshFilter = 2,
        Animator = 3,
        SkinnedMesh = 4,
        ParticleMesh = 5,
        LineParticle = 6,
        AnimationAdd = 8,
        Texture = 10,
        ParticleShapeMesh = 11,
    }

    /// <summary>Puts an asset into a part of a template. An asset of the wrong kind counts as none.</summary>
    public static void LoadData(Component? target, ObjType type, Asset asset, string assetUri)
    {
        switch (type, target)
        {
            case (ObjType.Material, Renderer renderer):
                renderer.SharedMaterial = asset as Material;
                break;
            case (ObjType.Animation or ObjType.AnimationAdd, ClipPlayer player):
                if (type == ObjType.Animation)
                    player.DefaultClip = asset as AnimationClip;
                if (asset is AnimationClip clip)
                    player.Add(clip);
                break;
            case (ObjType.MeshFilter or ObjType.SkinnedMesh, MeshRenderer renderer):
                renderer.Mesh = asset as Mesh;
                break;
            case (ObjType.Animator, Animator animator):
                animator.Controller = asset as AnimationController;
                break;
            case (ObjType.ParticleMesh, ParticleSystem particles) when asset is Mesh { IsReadable: true } mesh:
                particles.Mesh = mesh;
                break;
            case (ObjType.ParticleMesh, ParticleSystem particles):
                FWDebugUtil.LogError("mesh depends by {0} is not readable : {1}", particles.Name, assetUri);
                break;
            case (ObjType.ParticleShapeMesh, ParticleSystem particles):
                particles.ShapeMesh = asset as Mesh;
                break;
        }
    }

    /// <summary>Loads every record into its part, then removes this component.</summary>
    public void PreLoad()
    {
        ObjData[] records = m_ObjData ?? [];
        m_ObjData = null;
        foreach (ObjData record in records)
        {
            if (PkgBundleMgr.Load<Asset>(record.FullName) is { } asset)
                LoadData(record.m_Obj, record.m_Type, asset, record.FullName);
            else
            {
                FWDebugUtil.LogFaultIf(PkgBundleMgr.CountsAgainstRelease(record.FullName), "PrefabRef {0}: bad asset {1}",
                    Name, record.FullName);
            }
        }
        Destroy();
    }

    /// <summary>The names that a background load of the template has to load first.</summary>
    internal IEnumerable<string>? References() => m_ObjData?.Select(record => record.FullName);

    /// <summary>One asset, and the component that receives it.</summary>
    public struct ObjData()
    {
        [Authored] public Component? m_Obj;
        [Authored] public string m_FileUrl = "";
        [Authored] public ObjType m_Type;

        /// <summary>The registry name: meshes and materials lie in folders of their own.</summary>
        public readonly string FullName => m_Type switch
        {
            ObjType.MeshFilter or ObjType.SkinnedMesh or ObjType.ParticleMesh or ObjType.ParticleShapeMesh =>
                PkgBundleMgr.CacheConcat(FbxRefPath, m_FileUrl),
            ObjType.Material => PkgBundleMgr.CacheConcat(MatrlRefPath, m_FileUrl),
            _ => m_FileUrl,
        };
    }
}
