using System.Runtime.InteropServices;

namespace Farlane.Desktop.Rendering;

/// <summary>
/// Multisampling switched off and on again around a draw that covers whole pixels only, with raylib's own context.
/// The sky band is such a draw: its edges lie on pixel rows and it is drawn behind everything, so its samples get
/// the same colours either way, and the software renderer then tests and writes each pixel once instead of once a
/// sample. raylib has no call for it, so the switch is the graphics library's own; where that cannot be found the
/// draws stay multisampled.
/// </summary>
internal static unsafe class Multisampling
{
    private const int GlMultisample = 0x809D;
    private const int GlSamples = 0x80A9;

    private static readonly (IntPtr Disable, IntPtr Enable, IntPtr GetIntegers) Entries = Find();

    /// <summary>Whether the switch was found.</summary>
    public static bool Available => Entries.Disable != IntPtr.Zero && Entries.Enable != IntPtr.Zero;

    internal static string LibraryName =>
        OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";

    private static (IntPtr, IntPtr, IntPtr) Find()
    {
        if (!NativeLibrary.TryLoad(LibraryName, out IntPtr lib)
            || !NativeLibrary.TryGetExport(lib, "glDisable", out IntPtr disable)
            || !NativeLibrary.TryGetExport(lib, "glEnable", out IntPtr enable))
        {
            return (IntPtr.Zero, IntPtr.Zero, IntPtr.Zero);
        }

        return (disable, enable, NativeLibrary.TryGetExport(lib, "glGetIntegerv", out IntPtr get) ? get : IntPtr.Zero);
    }

    /// <summary>The samples a pixel of the target drawn to now holds (0 when it is not multisampled, or unknown).</summary>
    public static int Samples()
    {
        int samples = 0;
        if (Entries.GetIntegers != IntPtr.Zero)
        {
            ((delegate* unmanaged<int, int*, void>)Entries.GetIntegers)(GlSamples, &samples);
        }

        return samples;
    }

    /// <summary>Switches multisampling off; the batch must be drawn first.</summary>
    public static void Off()
    {
        if (Available)
        {
            ((delegate* unmanaged<int, void>)Entries.Disable)(GlMultisample);
        }
    }

    /// <summary>Switches multisampling on again; the batch must be drawn first.</summary>
    public static void On()
    {
        if (Available)
        {
            ((delegate* unmanaged<int, void>)Entries.Enable)(GlMultisample);
        }
    }
}
