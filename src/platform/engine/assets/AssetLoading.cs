namespace Grelvo.Platform.Engine;

/// <summary>
/// Spreads background loads over frames. They are counted rather than timed, so a run on a stepped clock repeats.
/// </summary>
public static class AssetLoading
{
    private static readonly Queue<AssetJob> sJobs = new();

    public static LoadPriority Priority { get; set; } = LoadPriority.Normal;

    private static int JobsPerFrame => Priority switch
    {
        LoadPriority.Low => 2,
        LoadPriority.BelowNormal => 4,
        LoadPriority.Normal => 12,
        _ => 100,
    };

    /// <summary>
    /// Frees the assets that nothing refers to. Bundles and the graphics device hold them only weakly, so that takes
    /// no more than a full collection.
    /// </summary>
    public static AssetJob UnloadUnused() => new(GC.Collect);

    internal static void Enqueue(AssetJob job) => sJobs.Enqueue(job);

    internal static void Update()
    {
        for (int left = JobsPerFrame; left > 0 && sJobs.TryDequeue(out AssetJob? job); left--)
            job.Finish();
    }

    internal static void Reset()
    {
        while (sJobs.TryDequeue(out AssetJob? job))
            job.Abandon();
        Priority = LoadPriority.Normal;
        BuiltinResources.Close();
        Bundle.UnloadAll();
    }
}
