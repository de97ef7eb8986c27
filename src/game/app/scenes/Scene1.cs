using Grelvo.Assets;
using Grelvo.Core;

namespace Grelvo.App;

/// <summary>What the scripts call a scene: root objects that end together.</summary>
public sealed class Scene1
{
    private readonly List<Scenelet> mObjs = [];

    public void Add(Scenelet root)
    {
        if (!mObjs.Contains(root))
            mObjs.Add(root);
    }

    /// <summary>Silences everything and destroys the roots.</summary>
    public void EndScene()
    {
        try
        {
            AudioSourceMgr.Clear();
        }
        catch (Exception failure)
        {
            FWDebugUtil.Exception(failure);
        }
        foreach (Scenelet root in mObjs)
            root.OrNull()?.Destroy();
        mObjs.Clear();
    }
}
