using System.Runtime.InteropServices;

namespace Farlane.Desktop.Input;

/// <summary>
/// Counts the presses of the primary pointer button the X display reports, whatever their length: its own
/// connection to the display asks for the input extension's raw button events, which come for every press,
/// also one released before the next frame. <see cref="MissedClicks"/> compares them with what the window
/// library reported. Where there is no X display or no input extension 2 (another system, no X library),
/// it counts nothing and the window library's own report stands.
/// </summary>
public sealed partial class DisplayButtonPresses : IDisposable
{
    private const string X11Library = "libX11.so.6";
    private const string XiLibrary = "libXi.so.6";

    // The input extension's numbers (XI2.h), and the core protocol's generic event.
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int AllMasterDevices = 1;
    private const int PrimaryButton = 1;

    // Offsets in an XGenericEventCookie and an XIRawEvent, 64-bit layout.
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    /// <summary>Room for one XEvent (a union of 24 longs).</summary>
    private const int EventSize = 192;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly nint _event;
    private bool _disposed;

    private DisplayButtonPresses(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = Marshal.AllocHGlobal(EventSize);
    }

    /// <summary>The counter for this desktop, or null where the display cannot report raw presses.</summary>
    public static DisplayButtonPresses? ForThisDesktop()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
        {
            return null;
        }

        try
        {
            nint display = XOpenDisplay(null);
            if (display == 0)
            {
                return null;
            }

            int major = 2, minor = 0;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }

            nint mask = Marshal.AllocHGlobal(4);
            try
            {
                Marshal.WriteInt32(mask, 1 << RawButtonPress);
                var select = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
                if (XISelectEvents(display, XDefaultRootWindow(display), ref select, 1) != 0)
                {
                    _ = XCloseDisplay(display);
                    return null;
                }
            }
            finally
            {
                Marshal.FreeHGlobal(mask);
            }

            _ = XFlush(display);
            return new DisplayButtonPresses(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The primary button's presses since the last call, anywhere on the display.</summary>
    public int TakePresses()
    {
        if (_disposed)
        {
            return 0;
        }

        int presses = 0;
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent || Marshal.ReadInt32(_event, CookieExtension) != _opcode || XGetEventData(_display, _event) == 0)
            {
                continue;
            }

            nint data = Marshal.ReadIntPtr(_event, CookieData);
            if (Marshal.ReadInt32(_event, CookieEvType) == RawButtonPress && data != 0 && Marshal.ReadInt32(data, RawDetail) == PrimaryButton)
            {
                presses++;
            }

            XFreeEventData(_display, _event);
        }

        return presses;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _ = XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public nint Mask;
    }

    [LibraryImport(X11Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? displayName);

    [LibraryImport(X11Library)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11Library)]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport(X11Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11Library)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11Library)]
    private static partial int XPending(nint display);

    [LibraryImport(X11Library)]
    private static partial int XNextEvent(nint display, nint ev);

    [LibraryImport(X11Library)]
    private static partial int XGetEventData(nint display, nint cookie);

    [LibraryImport(X11Library)]
    private static partial void XFreeEventData(nint display, nint cookie);

    [LibraryImport(XiLibrary)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(XiLibrary)]
    private static partial int XISelectEvents(nint display, nint window, ref EventMask masks, int count);
}
