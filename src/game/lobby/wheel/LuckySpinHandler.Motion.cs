using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Tweens;
using Grelvo.Platform.Ui;

namespace Grelvo.Lobby;

// The wheel, its pointer and the lights round it.
public sealed partial class LuckySpinHandler
{
    private const int LIGHT_COUNT = 17;
    private const int LightsInTrail = 3;
    private const int StopSound = 703;
    private const float SectorAngle = 45;
    private const float IdleTurnSeconds = 3;
    private const float WiggleSeconds = 0.3f;

    // The stop: its seconds, and the shape of its curve.
    private const float mTotalTime = 8;
    private const float mSpeedUpTime = 4.2f;
    private const float mFriction = 2.6f;

    // Degrees short of the end at which the pointer comes to rest, and at which the wheel does.
    private const float PointerRestAngle = 2;
    private const float SnapAngle = 0.2f;

    private readonly SpriteWidget?[] mItemLightArray = new SpriteWidget?[LIGHT_COUNT];
    private Tween mLuckySpinTweener;
    private Tween mProbTweener;
    private Routine? mRotation;
    private Routine? mMarquee;

    /// <summary>
    /// How much of its turn the wheel has made at a time from 0 to 1. It begins at -2.29, which gives the wheel some
    /// fast turns before those that count.
    /// </summary>
    private static float StopProgress(float time) =>
        1 - MathF.Pow(1 - mSpeedUpTime / mTotalTime, 1 - mFriction) * MathF.Pow(1 - time, mFriction);

    private void StartIdling()
    {
        ResetMotion();
        wheel.Transform.LocalAngles = Vector3.Zero;
        mLuckySpinTweener = wheel.Transform
            .TweenLocalRotate(new Vector3(0, 0, 360), IdleTurnSeconds, RotateMode.Beyond360)
            .WithEase(Ease.Linear)
            .WithLoops(Tween.Endless);
    }

    private void StopAt(int sector, Action onFinished)
    {
        ResetMotion();
        mRotation = Run(CoRotate(sector * SectorAngle, onFinished));
        mMarquee = this.X_StartBoostCoroutine(nameof(CoAnimationMarquee), CoAnimationMarquee());
    }

    private void ResetMotion()
    {
        // A stop that is still under way would fight for the wheel, and then show a prize of its own.
        mRotation?.Stop();
        mMarquee?.Stop();
        KillTweens();
        for (int light = 0; light < LIGHT_COUNT; light++)
            SetLight(light, false);
    }

    private void KillTweens()
    {
        mLuckySpinTweener.Kill();
        mProbTweener.Kill();
    }

    private IEnumerator CoRotate(float target, Action onFinished)
    {
        AudioSourceMgr.PlaySound(StopSound, mode: AudioSourceMgr.PlayMode.Frame);
        float initial = Maths.WrapAngle(wheel.Transform.Angles.Z);
        float delta = Maths.Turn(initial, target);
        float turn = delta + (delta < 0 ? 720 : 360);
        double start = Clock.Time;
        StartWiggle();

        while (true)
        {
            float left = (1 - StopProgress(Maths.Clamp01((float)(Clock.Time - start) / mTotalTime))) * turn;
            if (left < PointerRestAngle)
                StopWiggle();
            if (left < SnapAngle)
                break;
            wheel.Transform.Angles = new Vector3(0, 0, initial + turn - left);
            yield return null;
        }

        wheel.Transform.Angles = new Vector3(0, 0, target);
        mMarquee?.Stop();
        onFinished();
    }

    private void StartWiggle()
    {
        probeAni.Transform.LocalAngles = Vector3.Zero;
        mProbTweener = probeAni.Transform.TweenLocalRotate(new Vector3(0, 0, Rng.Range(-15f, -5f)), WiggleSeconds)
            .WithLoops(Tween.Endless, LoopMode.Yoyo);
    }

    private void StopWiggle()
    {
        if (!mProbTweener.IsActive)
            return;
        Tween.KillAll(probeAni.Transform);
        probeAni.Transform.TweenLocalRotate(Vector3.Zero, WiggleSeconds);
    }

    private IEnumerator CoAnimationMarquee()
    {
        for (int head = 0; Scenelet.Active; head++)
        {
            SetLight(head, true);
            yield return CoroutineTool.waitForSeconds_0_05;
            if (head >= LightsInTrail)
                SetLight(head - LightsInTrail, false);
        }
    }

    private void FindLights()
    {
        for (int light = 0; light < LIGHT_COUNT; light++)
        {
            mItemLightArray[light] = VardoUIPrefs.FindCallSprite(wheelLight, $"t{light + 1}");
            SetLight(light, false);
        }
    }

    private void SetLight(int light, bool isLit)
    {
        SpriteWidget? lamp = mItemLightArray[light % LIGHT_COUNT];
        lamp?.SpriteName = isLit ? "LIGHT-02" : "LIGHT-01";
        lamp?.MakePixelPerfect();
    }
}
