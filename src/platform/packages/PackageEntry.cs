namespace Grelvo.Platform.Packages;

/// <summary>One file of a package, as its directory describes it.</summary>
/// <param name="Type">The file kind in the low four bits, the load kind in the high four.</param>
/// <param name="IsStored">Kept unpacked, so that it can be opened in place.</param>
public sealed record PackageEntry(string Name, byte Type, bool IsStored, int Size)
{
    internal int PackedSize { get; init; }

    internal int HeaderOffset { get; init; }

    internal uint Crc { get; init; }

    /// <summary>Its place in the directory of the package that it was read from.</summary>
    internal int Block { get; init; }
}
