using System.Runtime.InteropServices;
using Grelvo.Assets;
using Grelvo.Platform.Packages;
using Grelvo.Playtest;
using Microsoft.Win32.SafeHandles;

namespace Grelvo.Bench;

/// <summary>
/// An entry of a package by the game's own call, against opening a file and reading it. The first read of an entry
/// tests its check sum and a repeat, while the file keeps its length and time, does not, so the two are timed apart:
/// the first in a package opened afresh, which is what the registry does once per entry, the repeat in one that stays
/// open.
/// </summary>
internal static unsafe class PackageRow
{
    private const int Rounds = 100;
    private const int BytesInRound = 8 << 20;

    /// <summary>A script or level, a small bundle, and a large one.</summary>
    private static readonly int[] sKilobytes = [4, 64, 1024];

    public static IEnumerable<Figure> Measure(string folder) => sKilobytes.SelectMany(size => Measure(folder, size));

    private static IEnumerable<Figure> Measure(string folder, int kilobytes)
    {
        byte[] content = new byte[kilobytes << 10];
        new Random(kilobytes).NextBytes(content);
        string plain = Path.Join(folder, "plain"), packed = Path.Join(folder, $"{kilobytes}.dad3");
        File.WriteAllBytes(plain, content);
        File.WriteAllBytes(packed, new PackageWriter().Add("entry", content, 0, store: true).ToArray());

        int reads = BytesInRound / content.Length;
        (double first, double plainRead) = Timing.BestOf(Rounds,
            () => MicrosecondsEach(reads, () => ReadFirst(packed)),
            () => MicrosecondsEach(reads, () => ReadFile(plain)));
        yield return new Figure($"{kilobytes} KB, opened and read once", first, "us", plainRead).Times();

        nint package = PkgFunctions.openPkg(packed, out _);
        ReadEntry(package);
        (double repeat, plainRead) = Timing.BestOf(Rounds,
            () => MicrosecondsEach(reads, () => ReadEntry(package)),
            () => MicrosecondsEach(reads, () => ReadFile(plain)));
        PkgFunctions.closePkg(package);
        yield return new Figure($"{kilobytes} KB, a repeat", repeat, "us", plainRead).AtMostTimes(1.2);
    }

    private static double MicrosecondsEach(int count, Action read) => 1000.0 / count * Timing.Of(() =>
    {
        for (int done = 0; done < count; done++)
            read();
    });

    private static void ReadFirst(string path)
    {
        nint package = PkgFunctions.openPkg(path, out _);
        ReadEntry(package);
        PkgFunctions.closePkg(package);
    }

    private static void ReadEntry(nint package)
    {
        if (PkgFunctions.getFileContent(package, 0, out nint content) < 0)
            throw new PlaytestException("the entry cannot be read");
        PkgFunctions.destroyBuffer(content);
    }

    /// <summary>Into native memory, as the entry is, so that the collector slows neither.</summary>
    private static void ReadFile(string path)
    {
        using SafeFileHandle file = File.OpenHandle(path);
        int size = (int)RandomAccess.GetLength(file);
        void* content = NativeMemory.Alloc((nuint)size);
        RandomAccess.Read(file, new Span<byte>(content, size), 0);
        NativeMemory.Free(content);
    }
}
