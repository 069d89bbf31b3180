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
    /// With <paramref name="throughLink"/> off, a link at <paramref name="path"/> is replaced by the new file
    /// and what it leads to is never touched (the replays: nobody links those on purpose).
    /// </summary>
    public static void WriteSafely(string path, ReadOnlySpan<byte> bytes, bool throughLink = true)
    {
        // A link to something that is not a file (a device, nothing) is replaced, not written through.
        string target = throughLink ? ContentPath(path) ?? path : path;
        string tmp = TemporaryPath(target);
        try
        {
            // A new file under a name nobody else uses: CreateNew fails on anything standing there (a link
            // included) rather than opening it, and nothing that someone else left is ever deleted.
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(tmp, target, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>What the safe write's temporary files are called: a short random name, so even a target whose name is at the system's limit gets one.</summary>
    public const string TemporaryPrefix = ".farlane-";

    /// <summary>A fresh temporary name in <paramref name="target"/>'s folder.</summary>
    public static string TemporaryPath(string target)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(target)) ?? ".";
        return Path.Combine(dir, $"{TemporaryPrefix}{Guid.NewGuid():N}{TemporarySuffix}");
    }

    /// <summary>Whether <paramref name="name"/> (a file name, no folder) is one the safe write gives its temporary files.</summary>
    public static bool IsTemporaryName(string name) =>
        name.StartsWith(TemporaryPrefix, StringComparison.Ordinal) && name.EndsWith(TemporarySuffix, StringComparison.Ordinal)
        && name.Length == TemporaryPrefix.Length + 32 + TemporarySuffix.Length
        && name.AsSpan(TemporaryPrefix.Length, 32).IndexOfAnyExcept(HexDigits) < 0;

    private static readonly System.Buffers.SearchValues<char> HexDigits = System.Buffers.SearchValues.Create("0123456789abcdef");

    /// <summary>
    /// Removes the safe write's temporary files a killed game left in <paramref name="folder"/> (only the
    /// game's own names, only regular files and links, never what a link leads to). Call only while the game
    /// owns the folder, so no other copy's write is under way.
    /// </summary>
    public static void RemoveTemporaryFiles(string folder)
    {
        try
        {
            foreach (string file in Directory.EnumerateFiles(folder, TemporaryPrefix + "*" + TemporarySuffix))
            {
                if (IsTemporaryName(Path.GetFileName(file)))
                {
                    TryDelete(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Tidying is a courtesy; a folder that cannot be listed is not the game's problem to report.
        }
    }

    /// <summary>Whether <paramref name="path"/> is a symbolic link (to anything, or to nothing).</summary>
    public static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start's tidy.
        }
    }

    /// <summary>Moves the file (or the link, not what it leads to) aside under a new name; returns that name, or why it could not.</summary>
    public static string KeepAside(string path)
    {
        string stamp = Clock.UtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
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
