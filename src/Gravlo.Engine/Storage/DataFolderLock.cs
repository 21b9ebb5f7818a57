namespace Gravlo.Engine.Storage;

/// <summary>
/// One run per data folder: an exclusive lock on a small file inside it, held for the whole run. Two games saving
/// into one folder would overwrite each other's progress. The system drops the lock when the process ends, however
/// it ends, so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name inside the data folder.</summary>
    public const string FileName = ".gravlo.lock";

    readonly FileStream _stream;

    DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>The result of trying to take a folder's lock.</summary>
    public enum Outcome
    {
        /// <summary>This run holds the lock.</summary>
        Taken,

        /// <summary>Another run holds it.</summary>
        HeldElsewhere,

        /// <summary>The folder cannot hold a lock file (read-only, missing, full); nothing else can save there either.</summary>
        Unavailable,

        /// <summary>
        /// The lock file is there but cannot be locked in any way (a folder of that name, a file nobody may open):
        /// the folder is writable, so playing unlocked could overwrite another run's progress.
        /// </summary>
        Refused,
    }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>, creating the folder if needed. Only <see cref="Outcome.Taken"/>
    /// gives a lock back; dispose it at the end of the run.
    /// </summary>
    public static Outcome TryTake(string folder, out DataFolderLock? taken, out string? problem)
    {
        taken = null;
        problem = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (FileKind.NotRegular(path) is { } kind)
            {
                problem = $"{path} is {kind}, not a lock file; remove it to play with this folder";
                return Outcome.Refused;
            }
            // On Unix FileShare.None takes an exclusive advisory lock (flock) on the open file.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            taken = new DataFolderLock(stream);
            return Outcome.Taken;
        }
        catch (IOException e) when (IsHeld(e))
        {
            problem = e.Message;
            return Outcome.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            if (!File.Exists(path)) return Outcome.Unavailable;
        }
        // The file is there but may not be written (left behind by another user): a lock needs only reading.
        try
        {
            var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            taken = new DataFolderLock(stream);
            problem = null;
            return Outcome.Taken;
        }
        catch (IOException e) when (IsHeld(e))
        {
            problem = e.Message;
            return Outcome.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"{path} cannot be opened ({e.Message}); remove it to play with this folder";
            return Outcome.Refused;
        }
    }

    static bool IsHeld(IOException e) => e.HResult == 11 || e.Message.Contains("used by another process", StringComparison.OrdinalIgnoreCase);

    public void Dispose() => _stream.Dispose();
}
