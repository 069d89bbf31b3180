using Farlane.Engine;

namespace Farlane.Desktop.Checks;

/// <summary>
/// One copy of the game owns a save folder for its whole life: it holds a lock file in the folder open and
/// locked (the system lets go of it however the process ends, a kill included). A second copy started on the
/// same folder, by a double click say, would keep its own coins and runs and write them whole over the first
/// copy's; it is refused at its start instead. A replay, which touches no saved file, takes no lock.
/// </summary>
public sealed class SaveFolderLock : IDisposable
{
    /// <summary>The lock file's name in the save folder. Its content is nothing; holding it open is the lock.</summary>
    public const string FileName = "farlane.lock";

    private FileStream? _file;

    private SaveFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the folder for this process; null, with one line saying why in <paramref name="error"/>, when
    /// another copy holds it or the lock file cannot be made.
    /// </summary>
    public static SaveFolderLock? Take(string folder, out string? error)
    {
        error = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            // The game makes this file; anything else at its name that the game would open through (a link) goes.
            if (SafeFile.IsLink(path))
            {
                File.Delete(path);
            }

            // FileShare.None takes an exclusive lock on the open file, released when the process ends.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            return new SaveFolderLock(file);
        }
        catch (IOException e) when (InUse(e))
        {
            error = $"another copy of the game is using the save folder '{folder}'; close it first, or give this one another folder with --prefs DIR";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot take the save folder '{folder}' for this copy of the game: {e.Message}";
            return null;
        }
    }

    /// <summary>Whether the open failed because someone else holds the lock (the runtime's sharing violation).</summary>
    private static bool InUse(IOException e) => (e.HResult & 0xFFFF) == 32 || e.Message.Contains("being used by another process", StringComparison.Ordinal);

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
