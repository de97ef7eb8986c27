using System.Diagnostics;

namespace Grelvo.Tests;

/// <summary>
/// A real file system that is full or read-only, mounted over a data folder for the one process that a run starts.
/// The folder's files are copied onto it first and back afterwards, so that the next run goes on from what this one left.
/// </summary>
public static class SmallDisk
{
    /// <summary>The number of free pages for a disk that takes no write at all.</summary>
    public const int ReadOnly = -1;

    // Takes the data folder, its size in MiB, the number of pages to leave free, and the command.
    private const string Script = """
        data=$1 size=$2 free=$3 real=$1.real; shift 3
        mkdir -p "$data" "$real" && mount --bind "$data" "$real" && mount -t tmpfs -o "size=${size}m" none "$data" || exit 99
        cp -a "$real/." "$data"
        if ((free < 0)); then
          mount --bind "$data" "$data" && mount -o remount,bind,ro "$data" || exit 99
        else
          cat /dev/zero >"$data/filler" 2>/dev/null
          truncate -s "-$((free * $(getconf PAGESIZE)))" "$data/filler"
        fi
        "$@"
        find "$real" -mindepth 1 -delete && cp -a "$data/." "$real" && rm -f "$real/filler"
        """;

    /// <summary>The wrapper that puts a run's data folder on such a disk, large enough for what it holds.</summary>
    public static string[] Under(PlaytestRun run, int freePages, int megabytes = 1) =>
        ["unshare", "-rm", "bash", "-c", Script, "bash", run.DataFolder, $"{megabytes}", $"{freePages}"];

    /// <summary>Skipped where a process may not have mounts of its own, as in most containers.</summary>
    public sealed class TheoryAttribute : Xunit.TheoryAttribute
    {
        public TheoryAttribute() => Skip = CanMount ? null : "This system allows no private mounts.";
    }

    private static readonly Lazy<bool> sCanMount = new(() =>
    {
        using Process probe = Process.Start("sh", ["-c", "unshare -rm mount -t tmpfs none /tmp 2>/dev/null"]);
        probe.WaitForExit();
        return probe.ExitCode == 0;
    });

    private static bool CanMount => sCanMount.Value;
}
