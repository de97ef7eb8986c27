/*
 * Gathers machine and process figures from three sources: text files that Linux keeps under /sys
 * and /proc, the .NET runtime, and the stored preferences. Lines reads the system files and turns
 * a failed read into an empty array, so the properties built on it fall back to a substitute
 * instead of throwing. Figures are worked out anew at each call, while UniqueId is stored and
 * Graphics holds what it was last given.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Grelvo.Platform.Services;

/// <summary>Facts and figures about the computer, for diagnostics.</summary>
public static class Computer
{
    private const string Unknown = "unknown";
    private const string UniqueIdKey = "computer.id";
    private const int BytesPerMegabyte = 1 << 20;

    public static string Model =>
        Lines("/sys/class/dmi/id/product_name").FirstOrDefault() ?? RuntimeInformation.OSArchitecture.ToString();

    public static string Name => Environment.MachineName;

    public static string Kind => "Desktop";

    /// <summary>Drawn at random once and kept with the preferences, so it tells nothing about the hardware.</summary>
    public static string UniqueId
    {
        get
        {
            // An empty text counts as no id yet, so the first read draws and stores 32 hexadecimal
            // digits, and later reads find them.
            if (Preferences.Get(UniqueIdKey) == "")
                Preferences.Set(UniqueIdKey, Guid.NewGuid().ToString("N"));
            return Preferences.Get(UniqueIdKey);
        }
    }

    public static string OperatingSystem => RuntimeInformation.OSDescription;

    public static int ProcessorCount => Environment.ProcessorCount;

    public static string Processor => ProcessorFact("model name") ?? RuntimeInformation.ProcessArchitecture.ToString();

    /// <summary>0 where the system does not tell.</summary>
    public static int ProcessorMegahertz =>
        double.TryParse(ProcessorFact("cpu MHz"), CultureInfo.InvariantCulture, out double speed) ? (int)speed : 0;

    public static int MemoryMegabytes => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / BytesPerMegabyte);

    /// <summary>Set by whoever opens a renderer.</summary>
    public static GraphicsFacts Graphics { get; set; } = new(Unknown, Unknown, Unknown);

    public static long ManagedBytesUsed => GC.GetTotalMemory(forceFullCollection: false);

    /// <summary>
    /// The committed figure dates from the last collection and is 0 before the first, so the bytes
    /// in use serve as its lower bound.
    /// </summary>
    public static long ManagedBytesReserved => Math.Max(GC.GetGCMemoryInfo().TotalCommittedBytes, ManagedBytesUsed);

    public static long ProcessBytesUsed => Environment.WorkingSet;

    /// <summary>The most that the process has held at once.</summary>
    public static long ProcessBytesReserved
    {
        get
        {
            using var process = System.Diagnostics.Process.GetCurrentProcess();
            return process.PeakWorkingSet64;
        }
    }

    /// <summary>
    /// Takes the first matching line, thus the first processor listed, and cuts at the first colon
    /// only: "model name : A: B" gives "A: B". Null when no line matches.
    /// </summary>
    private static string? ProcessorFact(string name) => Lines("/proc/cpuinfo")
        .FirstOrDefault(line => line.StartsWith(name, StringComparison.Ordinal))?.Split(':', 2)[^1].Trim();

    private static string[] Lines(string path)
    {
        try
        {
            return File.ReadAllLines(path);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
