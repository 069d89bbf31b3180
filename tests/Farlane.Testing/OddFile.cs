using System.Diagnostics;

namespace Farlane.Testing;

/// <summary>Puts something that is no plain file of a sane size where a saved file belongs: what a player's disk may hold instead.</summary>
public static class OddFile
{
    /// <summary>
    /// Makes <paramref name="kind"/> at <paramref name="path"/>: "fifo" (a named pipe), "device" (a link to
    /// /dev/zero), "folder", "dangling" (a link to nothing), "folder link" (a link to a new empty folder
    /// "elsewhere" beside it) or "huge" (a sparse file of <paramref name="hugeBytes"/>).
    /// </summary>
    public static void Make(string kind, string path, long hugeBytes)
    {
        string beside = Path.GetDirectoryName(path)!;
        switch (kind)
        {
            case "fifo":
                using (Process mk = Process.Start("mkfifo", path))
                {
                    mk.WaitForExit();
                }

                break;
            case "device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "dangling":
                File.CreateSymbolicLink(path, Path.Combine(beside, "nowhere"));
                break;
            case "folder link":
                Directory.CreateSymbolicLink(path, Directory.CreateDirectory(Path.Combine(beside, "elsewhere")).FullName);
                break;
            case "huge":
                using (FileStream big = File.Create(path))
                {
                    big.SetLength(hugeBytes);
                }

                break;
            default:
                throw new ArgumentException($"no odd file of kind '{kind}'", nameof(kind));
        }
    }
}
