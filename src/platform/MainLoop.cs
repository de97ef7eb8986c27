using Grelvo.Platform.Tweens;
using Grelvo.Platform.Ui;

namespace Grelvo.Platform;

/// <summary>Starts the engine, runs its frames and stops it. Whoever owns the machine calls this.</summary>
public static class MainLoop
{
    /// <summary>Set by <see cref="RequestQuit"/>; the owner of the loop then calls <see cref="Quit"/>.</summary>
    public static bool IsQuitRequested { get; private set; }

    public static void Start(Machine machine)
    {
        IsQuitRequested = false;
        Clock.Start(machine.Time);
        Input.Start(machine.Input);
        Graphics.Device = machine.Graphics;
        AudioSource.Device = machine.Audio;
    }

    /// <summary>One frame. Game logic relies on this order.</summary>
    public static void RunFrame()
    {
        Clock.BeginFrame();
        Input.Poll();
        MainThread.RunPosted();
        AssetLoading.Update();

        while (Clock.TryTakeFixedStep())
        {
            Schedule.FixedSteps.Run();
            Routine.Resume(RoutinePass.FixedStep);
        }

        UiInput.Process();
        Schedule.RunFirstFrames();
        Schedule.Updates.Run();
        Routine.Resume(RoutinePass.Frame);
        TweenRunner.Update(Clock.Delta, Clock.UnscaledDelta);
        Animated.Running.Run();
        ParticleSystem.Running.Run();

        // What appeared during this frame gets to place itself before it is drawn.
        Schedule.RunFirstFrames();
        Schedule.LateUpdates.Run();

        AudioSource.Playing.Run();
        TrailRenderer.Running.Run();
        Panel.RefreshAll();
        Graphics.DrawFrame();
        Routine.Resume(RoutinePass.EndOfFrame);
        EngineObject.DestroyDoomed();
    }

    public static void NotifyFocus(bool hasFocus) =>
        Scenelet.Broadcast(hasFocus ? EngineCallback.FocusGained : EngineCallback.FocusLost);

    public static void NotifyLowMemory() => Scenelet.Broadcast(EngineCallback.LowMemory);

    /// <summary>Asks for the program to end after this frame.</summary>
    public static void RequestQuit() => IsQuitRequested = true;

    /// <summary>Runs the quit callbacks, then stops the engine.</summary>
    public static void Quit()
    {
        Scenelet.Broadcast(EngineCallback.Quit);
        Stop();
    }

    /// <summary>Destroys the scene and empties every system, so that the engine can be started afresh.</summary>
    public static void Stop()
    {
        Scenelet.DestroyAll();
        EngineObject.DestroyDoomed();
        MainThread.Reset();
        AssetLoading.Reset();
        TweenRunner.Reset();
        UiInput.Reset();
        DrawCall.DeactivateAll();
        GlyphCache.Reset();
        Graphics.Reset();
        ParticleSystem.Reset();
        AudioSource.Device = null;
    }
}
