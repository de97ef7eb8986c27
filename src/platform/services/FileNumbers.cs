using System.Runtime.InteropServices;
using Grelvo.Platform.Lua;

namespace Grelvo.Platform.Services;

/// <summary>
/// The C library's numbers for opening and examining files, as the headers of this machine give them: some differ from
/// one processor to the next, so none is written here. They come once from the native side of the Lua host, which is
/// compiled against those headers, and in the order in which it lists them.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal readonly struct FileNumbers
{
    public static readonly FileNumbers Machine = Load();

    // Flags of open.
    public readonly int ReadOnly, WriteOnly, ReadWrite, Create, Truncate, Exclusive, AppendOnly, NoFollow, NoCTTY,
        NonBlocking, CloseOnExec;

    // What statx is asked for, the size of its record and where in it the kind and the size stand.
    public readonly int EmptyPath, WantType, WantSize, StatusSize, ModeOffset, SizeOffset;

    // The kinds of file in a mode.
    public readonly int TypeBits, RegularType, CharacterDevice, BlockDevice;

    // Error numbers.
    public readonly int NoEntry, AccessDenied, NotPermitted, NotFolder, TooManyLinks, WouldWait;

    private static unsafe FileNumbers Load()
    {
        FileNumbers numbers = default;
        if (Tessar.tessar_filenumbers(&numbers, (nuint)sizeof(FileNumbers)) != 0)
            throw new InvalidOperationException("the native library lists other numbers for files than this program");
        return numbers;
    }
}
