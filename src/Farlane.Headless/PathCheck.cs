using System.Runtime.InteropServices;

namespace Farlane.Headless;

/// <summary>
/// Start-up checks of the files and folders the command line names, so that a long run never ends in a
/// lost report or lost progress, and a file the game writes never replaces a device, a pipe or a link.
/// </summary>
public static partial class PathCheck
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int StatxSize = 256;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;

    /// <summary>
    /// A file to write at exit (--report, --screenshot): it must not exist yet or be a regular file, and its
    /// folder must exist and take a new file now. Returns null when it may be used, else one line saying why.
    /// </summary>
    public static string? OutputFile(string option, string text, string full)
    {
        switch (KindOf(full))
        {
            case PathKind.Folder:
                return $"{option}: '{text}' is a folder; give a file name";
            case PathKind.Link:
                return $"{option}: '{text}' is a symbolic link; give the file it leads to, or a new name";
            case PathKind.Other:
                return $"{option}: '{text}' is not a regular file (a device, pipe or socket); give a new file name";
        }

        string? dir = Path.GetDirectoryName(full);
        if (dir != null && !Directory.Exists(dir))
        {
            return $"{option}: the folder '{dir}' does not exist";
        }

        return dir == null ? null : Writable(option, dir);
    }

    /// <summary>The folder of the saved progress: it must be a folder (made now if missing) that takes a new file.</summary>
    public static string? PrefsFolder(string option, string dir)
    {
        PathKind kind = KindOf(dir);
        if (kind != PathKind.None && !Directory.Exists(dir))
        {
            return $"{option}: '{dir}' is a file, not a folder";
        }

        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{option}: the folder '{dir}' cannot be made: {e.Message}";
        }

        return Writable(option, dir);
    }

    /// <summary>What stands at <paramref name="path"/>, without following a link.</summary>
    public static PathKind KindOf(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            return PathKind.Link;
        }

        if (Directory.Exists(path))
        {
            return PathKind.Folder;
        }

        if (!info.Exists)
        {
            return PathKind.None;
        }

        int? mode = StatMode(path);
        return mode == null || (mode & TypeMask) == RegularType ? PathKind.Regular : PathKind.Other;
    }

    /// <summary>Makes and removes a probe file: the only sure test that a later write will be allowed.</summary>
    private static string? Writable(string option, string dir)
    {
        string probe = Path.Combine(dir, $".farlane-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{option}: cannot write in the folder '{dir}': {e.Message}";
        }
    }

    /// <summary>The file type bits of the path (not following a link), or null where the system cannot say.</summary>
    private static unsafe int? StatMode(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        // statx lays its result out the same on every architecture, unlike stat.
        byte* buf = stackalloc byte[StatxSize];
        try
        {
            if (statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, buf) != 0)
            {
                return null;
            }
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }

        return *(ushort*)(buf + StatxModeOffset);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int statx(int dirfd, string path, int flags, uint mask, byte* buf);
}
