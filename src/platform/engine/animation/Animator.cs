namespace Grelvo.Platform.Engine;

/// <summary>
/// Plays the states of a controller on its object. Disabling it pauses it; deactivating the object sends it back to
/// its first state with its parameters cleared, ready for another life.
/// </summary>
public sealed class Animator : Animated
{
    private const string LayerPrefix = "Base Layer.";
    private const uint HashBasis = 2166136261;
    private const uint HashPrime = 16777619;

    private static readonly uint sPrefixHash = Extend(HashBasis, LayerPrefix);

    private readonly Dictionary<string, int> mIntegers = [];
    private readonly List<string> mTriggers = [];
    private AnimatorState? mState;
    private bool mHaveIntegersChanged = true;

    [Authored]
    public AnimationController? Controller
    {
        get;
        set
        {
            field = value;
            if (mState is not null)
                Rebind();
        }
    }

    [Authored]
    public float Speed { get; set; } = 1;

    /// <summary>Null until the first step or the first <see cref="Play(string)"/>.</summary>
    public string? StateName { get; private set; }

    /// <summary>How many seconds the current state's clip takes at the current speed.</summary>
    public float StateLength => (mState ?? Controller?.States.Values.FirstOrDefault()) is { Clip: { } clip } state
        ? clip.Length / (Speed * state.Speed is > 0 and var speed ? speed : 1)
        : 0;

    private ClipPlayback Playback => field ??= new ClipPlayback(Scenelet);

    /// <summary>The number by which <see cref="Play(int)"/> knows a state: of "Name" or "Base Layer.Name".</summary>
    public static int Hash(string name) => (int)Extend(HashBasis, name);

    public bool HasParameter(string name) => Controller?.HasParameter(name) ?? false;

    /// <summary>0 until it is set.</summary>
    public int GetInteger(string name) => mIntegers.GetValueOrDefault(name);

    public void SetInteger(string name, int value)
    {
        mHaveIntegersChanged |= GetInteger(name) != value;
        mIntegers[name] = value;
    }

    /// <summary>It stays set until a state takes it.</summary>
    public void SetTrigger(string name)
    {
        if (!mTriggers.Contains(name))
            mTriggers.Add(name);
    }

    public void ResetTrigger(string name) => mTriggers.Remove(name);

    /// <summary>Plays a state from its start, whatever the parameters say. Warns of an unknown one.</summary>
    public void Play(string state)
    {
        if (!TryPlay(Hash(state)))
            EngineLog.Warning($"The animator of {Name} has no state {state}.");
    }

    /// <inheritdoc cref="Play(string)"/>
    public void Play(int stateHash)
    {
        if (!TryPlay(stateHash))
            EngineLog.Warning($"The animator of {Name} has no state with the hash {stateHash}.");
    }

    /// <summary>Clears the parameters and the state, and puts all that it has moved back at once.</summary>
    public void Rebind()
    {
        Forget();
        Playback.Advance(0);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!Scenelet.IsActiveInTree)
            Forget();
    }

    private protected override void Advance(float seconds)
    {
        if (Controller is not { States.Count: > 0 } controller)
            return;

        FollowParameters(controller);
        AnimatorState state = mState!;
        bool hasEnded = Playback.Advance(seconds * Math.Max(0, Speed * state.Speed));
        if (!IsActiveAndEnabled || Controller != controller)
            return;

        if (hasEnded)
            Leave(state);
        FollowParameters(controller);
    }

    private static uint Extend(uint hash, string text)
    {
        foreach (char letter in text)
            hash = (hash ^ letter) * HashPrime;
        return hash;
    }

    private bool TryPlay(int hash)
    {
        if (Controller is null)
            return false;
        foreach ((string name, AnimatorState state) in Controller.States)
        {
            if (hash != Hash(name) && hash != (int)Extend(sPrefixHash, name))
                continue;
            mHaveIntegersChanged = false;
            Enter(name, state);
            return true;
        }
        return false;
    }

    private void Forget()
    {
        mIntegers.Clear();
        mTriggers.Clear();
        mHaveIntegersChanged = true;
        mState = null;
        StateName = null;
        Playback.Start(null);
    }

    private void Enter(string name, AnimatorState state)
    {
        // A fresh life does not blend from what the last one left.
        Playback.Start(state.Clip, mState is null ? 0 : state.Blend);
        mState = state;
        StateName = name;
    }

    private void Leave(AnimatorState state)
    {
        if (state.Then is not null)
        {
            bool haveIntegersChanged = mHaveIntegersChanged;
            Play(state.Then);
            mHaveIntegersChanged = haveIntegersChanged;
        }
        foreach ((string name, int value) in state.ThenSet)
            SetInteger(name, value);
    }

    private void FollowParameters(AnimationController controller)
    {
        if (mHaveIntegersChanged)
            FollowIntegers(controller);
        if (mState is not null && mTriggers.Count == 0)
            return;

        foreach ((string name, AnimatorState state) in controller.States)
        {
            if ((state.Trigger is not null && mTriggers.Remove(state.Trigger)) || mState is null)
                Enter(name, state);
        }
    }

    private void FollowIntegers(AnimationController controller)
    {
        mHaveIntegersChanged = false;
        foreach ((string name, AnimatorState state) in controller.States)
        {
            if (!Fits(state))
                continue;
            if (state != mState || Playback.IsOver)
                Enter(name, state);
            return;
        }
    }

    private bool Fits(AnimatorState state)
    {
        foreach ((string name, int value) in state.When)
        {
            if (GetInteger(name) != value)
                return false;
        }
        return state.When.Count > 0;
    }
}
