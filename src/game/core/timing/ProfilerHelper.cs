namespace Grelvo.Core;

/// <summary>Marks a stretch of code for a profiler that hooks these methods. By themselves they do nothing.</summary>
public static class ProfilerHelper
{
    public static bool EnableProfilerSample { get; set; } = true;

    public static bool EnableFormatStringOutput { get; set; } = true;

    public static void BeginSample(string message)
    {
    }

    public static void EndSample()
    {
    }
}
