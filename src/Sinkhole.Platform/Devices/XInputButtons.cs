using System.Numerics;
using System.Runtime.InteropServices;
using Sinkhole.Platform.Diagnostics;

namespace Sinkhole.Platform.Devices;

/// <summary>
/// The main mouse button's presses and releases as the X server sends them, on a connection of its own: XInput2
/// raw button events selected on the root window (any number of clients may listen to those, unlike plain button
/// events on the game's window, which the window library holds). Raw events come from every window, so the
/// pointer source decides whether a press was on the game's window. The queue is read without blocking when the
/// frame asks. One connection for the whole process, opened at the first window and never closed: closing a
/// display connection after the GL library has used the display can hand a later window a stale display record.
/// Main thread only.
/// </summary>
internal sealed partial class XInputButtons : IButtonEventSource
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    // Raw events reach a client that is not grabbing only from XInput 2.1 on.
    private const int WantMajor = 2, WantMinor = 1;
    private const int MainButton = 1;

    private static XInputButtons? _opened;
    private static bool _tried;

    private readonly nint _display;
    private readonly nint _root;
    private readonly int _opcode;
    private bool _down;

    private XInputButtons(nint display, nint root, int opcode)
    {
        _display = display;
        _root = root;
        _opcode = opcode;
    }

    /// <summary>The process's listener on DISPLAY, or null (logged once) when there is no X display or no XInput2.</summary>
    public static XInputButtons? Open()
    {
        if (_tried)
        {
            _opened?.Drain();
            return _opened;
        }
        _tried = true;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        try
        {
            _opened = Connect(out string problem);
            if (_opened is null)
                Log.Info($"mouse clicks read once a frame: {problem}");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"mouse clicks read once a frame: {e.Message} (install libxi6 so that a click inside one frame counts)");
        }
        return _opened;
    }

    private static unsafe XInputButtons? Connect(out string problem)
    {
        nint display = XOpenDisplay(null);
        if (display == 0)
        {
            problem = "no second connection to the X display";
            return null;
        }
        int major = WantMajor, minor = WantMinor;
        if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0
            || major * 10 + minor < WantMajor * 10 + WantMinor)
        {
            // Kept open, as every connection of this process is (see the type's comment).
            problem = "the X server has no XInput 2.1";
            return null;
        }
        nint root = XDefaultRootWindow(display);
        byte* bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
        bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
        if (XISelectEvents(display, root, &mask, 1) != 0)
        {
            problem = "the X server refused raw button events";
            return null;
        }
        _ = XFlush(display);
        problem = "";
        Log.Info("mouse clicks read from XInput2 raw button events");
        return new XInputButtons(display, root, opcode);
    }

    public ButtonActivity Take()
    {
        int presses = ReadEvents();
        return new ButtonActivity(presses, _down);
    }

    /// <summary>Where the pointer is on the desktop now (root window pixels), or false off this screen.</summary>
    public bool TryPointer(out Vector2 desktop)
    {
        desktop = default;
        if (!XQueryPointer(_display, _root, out _, out _, out int x, out int y, out _, out _, out _))
            return false;
        desktop = new Vector2(x, y);
        return true;
    }

    /// <summary>Forgets what came while no window was reading (a new window starts with the button up).</summary>
    private void Drain()
    {
        _ = ReadEvents();
        _down = false;
    }

    private unsafe int ReadEvents()
    {
        int presses = 0;
        XEvent e;
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, &e);
            XGenericEventCookie* cookie = (XGenericEventCookie*)&e;
            if (cookie->Header.Type != GenericEvent || cookie->Header.Extension != _opcode || !XGetEventData(_display, cookie))
                continue;
            var raw = (XIRawEvent*)cookie->Data;
            if (raw->Detail == MainButton)
            {
                if (cookie->Header.EvType == XIRawButtonPress)
                {
                    presses++;
                    _down = true;
                }
                else if (cookie->Header.EvType == XIRawButtonRelease)
                {
                    _down = false;
                }
            }
            XFreeEventData(_display, cookie);
        }
        return presses;
    }

    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XEvent
    {
        public int Type;
    }

    /// <summary>The opening fields of every XInput2 event, the cookie's and the event's alike.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericHeader
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
    }

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct XGenericEventCookie
    {
        public XGenericHeader Header;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public XGenericHeader Header;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static unsafe partial int XNextEvent(nint display, XEvent* e);

    [LibraryImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static unsafe partial bool XGetEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    private static unsafe partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    [LibraryImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryPointer(nint display, nint window, out nint root, out nint child, out int rootX, out int rootY,
        out int winX, out int winY, out uint mask);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static unsafe partial int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
