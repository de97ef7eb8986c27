using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Grelvo.Desktop;

/// <summary>
/// Lets one X button event through for each press and release of a mouse button. The library hears each press from
/// the device itself and again through the pointer that it drives, and passes on one of the two; but a press that a
/// window manager has grabbed and then replays to the window comes through the pointer after the device's own, so
/// that a quick click (a touchpad's tap, a click whose release comes with its press) became a press, a release, a
/// press and a release. The copies of one press carry the server's time of that press. Two clicks within one
/// millisecond (of a remote desktop, or the wheel's notches of one turn) have one time too, but then come twice from
/// each way, so what counts is how many came each way at that time.
/// </summary>
internal static unsafe class X11ButtonFilter
{
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;
    private const int GenericEvent = 35;

    // The input extension's event kinds for a button, numbered as the core ones are.
    private const int DeviceButtonPress = 4;
    private const int DeviceButtonRelease = 5;

    private const int ButtonCount = 256;

    /// <summary>How many recent server times are kept: a replayed copy can come after the presses that followed.</summary>
    private const int KeptTimes = 8;

    private const int WayCount = 3;

    /// <summary>The recent times by kind (press, release) and button; X counts buttons from 1 to 255.</summary>
    private static readonly ulong[,,] sTimes = new ulong[2, ButtonCount, KeptTimes];

    /// <summary>For each of those times, how many events came each way.</summary>
    private static readonly int[,,,] sCounts = new int[2, ButtonCount, KeptTimes, WayCount];

    /// <summary>Where the next new time goes, in turn, by kind and button.</summary>
    private static readonly int[,] sNext = new int[2, ButtonCount];

    /// <summary>The ways by which an event reaches the window.</summary>
    internal enum Way
    {
        Core,
        Device,
        Pointer,
    }

    /// <summary>Call it before the video subsystem starts. It does nothing off X.</summary>
    public static void Install()
    {
        if (Environment.Is64BitProcess)
            SDL_SetX11EventHook(&Filter, IntPtr.Zero);
    }

    /// <summary>Whether an event of this kind, button and server time, come this way, is not a copy of one before.</summary>
    internal static bool IsFirst(bool isPress, int button, ulong time, Way way)
    {
        if (button is <= 0 or >= ButtonCount || time == 0)
            return true;
        int kind = isPress ? 0 : 1;
        int slot = SlotOf(kind, button, time);
        int count = ++sCounts[kind, button, slot, (int)way];
        for (int other = 0; other < WayCount; other++)
        {
            if (other != (int)way && sCounts[kind, button, slot, other] >= count)
                return false;
        }
        return true;
    }

    private static int SlotOf(int kind, int button, ulong time)
    {
        for (int slot = 0; slot < KeptTimes; slot++)
        {
            if (sTimes[kind, button, slot] == time)
                return slot;
        }

        int next = sNext[kind, button];
        sNext[kind, button] = (next + 1) % KeptTimes;
        sTimes[kind, button, next] = time;
        for (int way = 0; way < WayCount; way++)
            sCounts[kind, button, next, way] = 0;
        return next;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static SDLBool Filter(IntPtr userData, IntPtr xEvent)
    {
        int type = ((XAnyEvent*)xEvent)->Type;
        if (type is ButtonPress or ButtonRelease)
        {
            var button = (XButtonEvent*)xEvent;
            return IsFirst(type == ButtonPress, (int)button->Button, button->Time, Way.Core);
        }

        var cookie = (XCookie*)xEvent;
        if (type != GenericEvent || cookie->Data is null
            || cookie->EventType is not (DeviceButtonPress or DeviceButtonRelease))
            return true;

        // Without the keyboard's focus the library takes a press only through the pointer and passes over the
        // device's copy, so the pointer's must not be dropped as a copy of that. A message box closed with a key
        // leaves the window so when no window manager hands the focus back, and every click was lost.
        if (SDL_GetKeyboardFocus() is null)
            return true;
        var device = (XDeviceEvent*)cookie->Data;
        // The pointer's events name the device that moved it as their source.
        Way way = device->DeviceId == device->SourceId ? Way.Device : Way.Pointer;
        return IsFirst(cookie->EventType == DeviceButtonPress, device->Detail, device->Time, way);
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
        [FieldOffset(48)] public int DeviceId;
        [FieldOffset(52)] public int SourceId;
        [FieldOffset(56)] public int Detail;
    }
}
