using Grelvo.Core;

namespace Grelvo.Scene;

/// <summary>An effect that steps its renderer's material through the frames of a sheet, in real time.</summary>
public abstract class SheetStepper : Behaviour
{
    private int mDirection = 1;
    private double mNextTime;

    /// <summary>The seconds between two frames.</summary>
    [Authored] public float mInterval { get; set; } = 0.5f;

    /// <summary>The renderer's own material; null for good once it has been refused.</summary>
    protected Material? SheetMaterial { get; private set; }

    /// <summary>The material to animate, while its shader shows a texture; else null.</summary>
    protected Material? TexturedMaterial => SheetMaterial?.Has(Material.MainTextureKey) == true ? SheetMaterial : null;

    protected int mFrameMaxIndex { get; private set; }

    protected int mCurIndex
    {
        get;
        set
        {
            field = value;
            SheetMaterial?.SetValue(Material.FrameKey, value);
        }
    }

    protected int NextFrameOnce => Math.Min(mCurIndex + 1, mFrameMaxIndex);

    protected int NextFrameLooping => mCurIndex < mFrameMaxIndex ? mCurIndex + 1 : 0;

    /// <summary>Shows the first frame, or logs under the effect's name why the material will not do.</summary>
    protected void SetupSeqFrame(Renderer? renderer, string effectName)
    {
        if (renderer?.SharedMaterial == null)
            return;

        Material material = renderer.Material;
        if (!material.Has(Material.ColumnsKey) || !material.Has(Material.RowsKey) || !material.Has(Material.FrameKey))
        {
            FWDebugUtil.LogError("[{0}]检测到非法Shader!Scenelet路径: {1}|材质: {2}",
                effectName, GameGlobal.GetSceneletPath(Scenelet), material.Name);
            return;
        }

        SheetMaterial = material;
        mFrameMaxIndex = (int)material.GetValue(Material.ColumnsKey) * (int)material.GetValue(Material.RowsKey) - 1;
        mCurIndex = 0;
        mNextTime = Clock.SinceStart + mInterval;
    }

    /// <summary>Shows the next frame if it is due.</summary>
    protected void UpdateFrameIndex()
    {
        if (TexturedMaterial == null || Clock.SinceStart < mNextTime)
            return;

        mCurIndex = ChooseNextFrame();
        mNextTime = Clock.SinceStart + mInterval;
    }

    protected abstract int ChooseNextFrame();

    /// <summary>The next frame on the way to and fro, turning round at either end.</summary>
    protected int Bounce()
    {
        if (mCurIndex >= mFrameMaxIndex)
            mDirection = -1;
        if (mCurIndex <= 0)
            mDirection = 1;
        return mCurIndex + mDirection;
    }
}
