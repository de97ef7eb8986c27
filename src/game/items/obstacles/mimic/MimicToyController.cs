using Grelvo.Assets;
using Grelvo.Boards;
using Grelvo.Core;

namespace Grelvo.Items;

/// <summary>What is drawn over a mimic: a blink now and then while it waits, and a shine as it changes.</summary>
public sealed class MimicToyController : Behaviour
{
    private const int PoolId = 76002;
    private const int Order = 2;
    private const float UnloadedBlinkLength = 0.8f;

    /// <summary>The pauses between blinks, of which one is picked at random.</summary>
    private static readonly Wait[] ArrayYieldWait =
    [
        CoroutineTool.waitForSeconds_6, CoroutineTool.waitForSeconds_2, CoroutineTool.waitForSeconds_3,
        CoroutineTool.waitForSeconds_5, CoroutineTool.waitForSeconds_2,
    ];

    /// <summary>
    /// Not the engine's source, which the rules draw from: when a blink ends depends on whether its clip was loaded.
    /// </summary>
    private static readonly Random sPauses = new();

    private SpriteAnim mMimicPlayer = null!;
    private TaskCoroutine? mMimicTask;

    /// <summary>The clip that <see cref="Play"/> repeats.</summary>
    public string mAnimationName { get; set; } = "";

    /// <summary>Whether it pauses for a random time between two plays.</summary>
    public bool mPlayWithRandom { get; set; }

    public static MimicToyController Do(Scenelet target) => target.GetOrAdd<MimicToyController>();

    public void Play()
    {
        Stop();
        mMimicTask = new TaskCoroutine(CoPlayAnimation());
    }

    public void Shine()
    {
        Stop();
        mMimicPlayer.PlayAnimation("explode-mimic-shine", 2);
    }

    public void Stop()
    {
        mMimicPlayer.Clear();
        mMimicTask?.Stop();
        mMimicTask = null;
    }

    public void Sort(Sorting sorting) => mMimicPlayer.CahcedSpriteRenderer.SetSorting(sorting, Order);

    protected override void OnCreate()
    {
        mMimicPlayer = Scenelet.GetOrAdd<SpriteAnim>();
        mMimicPlayer.Init(PoolId);
    }

    private IEnumerator CoPlayAnimation()
    {
        yield return CoroutineTool.waitForSeconds_1_2;
        while (IsActiveAndEnabled)
        {
            mMimicPlayer.PlayAnimation(mAnimationName);
            yield return CoroutineTool.GetWaitForSeconds(mMimicPlayer.Clip?.Length ?? UnloadedBlinkLength);
            if (mPlayWithRandom)
                yield return ArrayYieldWait[sPauses.Next(ArrayYieldWait.Length)];
        }
    }
}
