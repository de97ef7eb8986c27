namespace Grelvo.LuaHost;

/// <summary>Spins its object about the z axis, from a routine that can be paused or from the frame's update.</summary>
public sealed class Rotate2DComponent : Behaviour
{
    public const float DefaultSpeed = 20;

    private int? mPauseEndTick;

    /// <summary>Degrees a second. The routine turns twice a frame, and the scripts' speeds are tuned to that.</summary>
    public float YO_angleSpeed { get; set; } = DefaultSpeed;

    /// <summary>Whether it turns once in each update.</summary>
    public bool YO_angleUpdate { get; set; }

    public static Rotate2DComponent CheckArg(Scenelet target) => target.GetOrAdd<Rotate2DComponent>();

    /// <summary>Starts the routine afresh.</summary>
    public void Play()
    {
        Stop();
        YO_angleUpdate = false;
        mPauseEndTick = null;
        Run(CoSpin());
    }

    public void PlayUpdate()
    {
        Stop();
        YO_angleUpdate = true;
    }

    /// <summary>Pauses the routine, if it is running.</summary>
    public void Wait(float seconds) => mPauseEndTick = LuaToAddonMgr.GetTickCount() + (int)(seconds * 1000);

    /// <summary>Ends the routine.</summary>
    public void Stop() => StopRoutines();

    protected override void OnUpdate()
    {
        if (YO_angleUpdate)
            Turn();
    }

    private IEnumerator CoSpin()
    {
        while (true)
        {
            Turn();
            yield return null;
            Turn();

            if (mPauseEndTick is not { } end)
                continue;
            mPauseEndTick = null;
            while (LuaToAddonMgr.GetTickCount() < end)
                yield return null;
        }
    }

    private void Turn()
    {
        Vector3 angles = Transform.LocalAngles;
        Transform.LocalAngles = angles with { Z = Maths.WrapAngle(angles.Z + YO_angleSpeed * Clock.SmoothDelta) };
    }
}
