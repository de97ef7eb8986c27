using System.Runtime.InteropServices;

namespace Grelvo.Desktop;

/// <summary>The few calls of the X library that the window makes past its own library.</summary>
internal static partial class Xlib
{
    private const string Library = "libX11.so.6";

    /// <summary>The two names of an X window's class, as UTF-8 texts that end in a zero.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public unsafe struct ClassHint
    {
        public byte* Name;
        public byte* Class;
    }

    [LibraryImport(Library, EntryPoint = "XSetClassHint")]
    public static unsafe partial int SetClassHint(IntPtr display, ulong window, ClassHint* hint);
}
