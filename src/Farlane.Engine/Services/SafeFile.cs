using System.Globalization;

namespace Farlane.Engine;

/// <summary>
/// A file the game keeps (the preferences, the run history): where its content really lives, reading it
/// only when it is a plain file of a sane size, writing it safely, and keeping a bad one aside.
/// </summary>
public static class SafeFile
{
    /// <summary>Far above anything the game writes (a few kilobytes), far below what would stall a start.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>What the safe write adds to a file's name for the file it writes before the rename.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>
    /// The file that holds the content: the path itself, or the file a symbolic link leads to, so a save
    /// writes through the link rather than replacing it with a second, diverging copy. Null when the path
    /// is a link that leads to no file.
    /// </summary>
    public static string? ContentPath(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget == null)
        {
            return path;
        }

        try
        {
            FileSystemInfo? target = info.ResolveLinkTarget(returnFinalTarget: true);
            return target is FileInfo { Exists: true } ? target.FullName : null;
        }
        catch (IOException)
        {
            // A loop of links.
            return null;
        }
    }

    /// <summary>Whether anything (a file, a folder, a link, a pipe, a device) stands at <paramref name="path"/>.</summary>
    public static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>
    /// Reads the content, or says in <paramref name="problem"/> why it is not read. Only a plain file with
    /// something in it, of at most <paramref name="maxBytes"/>, is opened: pipes and devices report no size,
    /// and opening a pipe would wait for ever.
    /// </summary>
    public static byte[]? Read(string path, out string? problem, int maxBytes = MaxBytes)
    {
        problem = null;
        if (Directory.Exists(path))
        {
            problem = "a folder, not a file";
            return null;
        }

        string? content = ContentPath(path);
        if (content == null)
        {
            problem = "a link that leads to no file";
            return null;
        }

        if (!File.Exists(content))
        {
            problem = "there is no such file";
            return null;
        }

        try
        {
            long length = new FileInfo(content).Length;
            if (length == 0)
            {
                problem = "empty, or not a regular file";
                return null;
            }

            if (length > maxBytes)
            {
                problem = $"{length} bytes, more than the {maxBytes} such a file may have";
                return null;
            }

            using var stream = new FileStream(content, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            var bytes = new byte[length];
            int read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (read != length || stream.ReadByte() != -1)
            {
                problem = "it changed size while it was read";
                return null;
            }

            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"unreadable: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file next to the content, flushes it to the disk and
    /// renames it over the content, so a crash or power cut leaves the old file or the new one, never half.
    /// </summary>
    public static void WriteSafely(string path, ReadOnlySpan<byte> bytes)
    {
        // A link to something that is not a file (a device, nothing) is replaced, not written through.
        string target = ContentPath(path) ?? path;
        string tmp = target + TemporarySuffix;
        // Whatever a crash or someone else left there goes; a new file is made, never a link followed.
        File.Delete(tmp);
        using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(tmp, target, overwrite: true);
    }

    /// <summary>Moves the file (or the link, not what it leads to) aside under a new name; returns that name, or why it could not.</summary>
    public static string KeepAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.broken-{stamp}";
        for (int n = 1; Exists(aside); n++)
        {
            aside = $"{path}.broken-{stamp}-{n}";
        }

        try
        {
            // A folder, or a link to one (a file move would not find it): the rename moves the link itself.
            if (Directory.Exists(path))
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"(could not move it: {e.Message})";
        }

        return aside;
    }
}
