using System.Runtime.CompilerServices;
using Grelvo.Core;

namespace Grelvo.Assets;

/// <summary>One row of a package's entry list.</summary>
/// <param name="Type">The file kind in the low four bits, the load kind in the high four.</param>
internal readonly record struct PkgEntry(int Block, byte Type, string Name)
{
    private const int HeaderSize = 6;

    /// <summary>The entries of an open package, in its own order; null when the library gives no list.</summary>
    public static unsafe PkgEntry[]? ReadAll(nint pkg)
    {
        nint list = PkgFunctions.getAllFileInfo(pkg);
        if (list == 0)
            return null;

        var entries = new PkgEntry[*(int*)list];
        byte* row = (byte*)list + sizeof(int);
        for (int i = 0; i < entries.Length; i++)
        {
            int nameLength = row[5];
            string name = UTF8.GetString(row + HeaderSize, nameLength);
            entries[i] = new PkgEntry(Unsafe.ReadUnaligned<int>(row), row[4], name);
            row += HeaderSize + nameLength;
        }
        PkgFunctions.destroyBuffer(list);
        return entries;
    }
}
