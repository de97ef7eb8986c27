using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Grelvo.Desktop;

/// <summary>
/// Lets one X button event through for each press and release of a mouse button. The library reads both the core
/// events and those of the input extension, and passes on one of the two; but a press that a window manager has
/// grabbed and then replays to the window arrives as both, so that a quick click (a touchpad's tap, a click whose
/// release comes with its press) became a press, a release, a press and a release. The two copies of one press carry
/// the server's time of that press, which no other press of the same button has.
/// </summary>
internal static unsafe class X11ButtonFilter
{
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;
    private const int GenericEvent = 35;

    // The input extension's event kinds for a button, numbered as the core ones are.
    private const int DeviceButtonPress = 4;
    private const int DeviceButtonRelease = 5;

    /// <summary>The last time seen by kind (press, release) and button; X counts buttons from 1 to 255.</summary>
    private static readonly ulong[,] sLastTimes = new ulong[2, 256];

    /// <summary>Call it before the video subsystem starts. It does nothing off X.</summary>
    public static void Install()
    {
        if (Environment.Is64BitProcess)
            SDL_SetX11EventHook(&Filter, IntPtr.Zero);
    }

    /// <summary>Whether an event of this kind, button and server time is the first of its copies.</summary>
    internal static bool IsFirst(bool isPress, int button, ulong time)
    {
        if (button is <= 0 or > byte.MaxValue)
            return true;
        ref ulong last = ref sLastTimes[isPress ? 0 : 1, button];
        if (time != 0 && last == time)
            return false;
        last = time;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static SDLBool Filter(IntPtr userData, IntPtr xEvent)
    {
        int type = ((XAnyEvent*)xEvent)->Type;
        if (type is ButtonPress or ButtonRelease)
        {
            var button = (XButtonEvent*)xEvent;
            return IsFirst(type == ButtonPress, (int)button->Button, button->Time);
        }

        var cookie = (XCookie*)xEvent;
        if (type != GenericEvent || cookie->Data is null
            || cookie->EventType is not (DeviceButtonPress or DeviceButtonRelease))
            return true;
        var device = (XDeviceEvent*)cookie->Data;
        return IsFirst(cookie->EventType == DeviceButtonPress, device->Detail, device->Time);
    }

    // The parts of Xlib's event structures that are read here, laid out as on a 64-bit system.

    [StructLayout(LayoutKind.Sequential)]
    private struct XAnyEvent
    {
        public int Type;
    }

    [StructLayout(LayoutKind.Explicit)]
    private struct XButtonEvent
    {
        [FieldOffset(56)] public ulong Time;
        [FieldOffset(84)] public uint Button;
    }

    [StructLayout(LayoutKind.Explicit)]
    private struct XCookie
    {
        [FieldOffset(36)] public int EventType;
        [FieldOffset(48)] public void* Data;
    }

    [StructLayout(LayoutKind.Explicit)]
    private struct XDeviceEvent
    {
        [FieldOffset(40)] public ulong Time;
        [FieldOffset(56)] public int Detail;
    }
}
