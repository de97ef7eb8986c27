/*
 * Decides which frame comes first and which comes next, and leaves the timing and the material to
 * the base class. Enabling the object again carries on from the frame it had reached.
 */
namespace Grelvo.Scene;

/// <summary>Plays the sheet of the renderer on its object, or holds one frame of it.</summary>
public sealed class Glim_ParticleKFAnimation : SheetStepper
{
    public enum LoopType : byte
    {
        Once,
        PingPong,
        Loop,
        SpecifyFrame,
        RandFrame,
    }

    [Authored] public LoopType mLoopType { get; set; }

    /// <summary>The frame that <see cref="LoopType.SpecifyFrame"/> shows.</summary>
    [Authored] public int mSpecifyFrame { get; set; }

    protected override void OnCreate()
    {
        // This shows frame 0 and sets mFrameMaxIndex, so the choices below must follow it.
        SetupSeqFrame(Scenelet.Get<Renderer>(), "ParticleKFAnimation");
        if (mLoopType == LoopType.RandFrame)
            mCurIndex = Rng.Range(0, mFrameMaxIndex);
        else if (mLoopType == LoopType.SpecifyFrame)
            mCurIndex = mSpecifyFrame;
    }

    protected override void OnEnable() => UpdateFrameIndex();

    protected override void OnUpdate() => UpdateFrameIndex();

    /// <summary>
    /// On a sheet of 4 by 2, Once stays at frame 7, PingPong turns to 6 and Loop returns to 0.
    /// </summary>
    protected override int ChooseNextFrame() => mLoopType switch
    {
        LoopType.Once => NextFrameOnce,
        LoopType.PingPong => Bounce(),
        LoopType.Loop => NextFrameLooping,
        _ => mCurIndex,
    };
}
