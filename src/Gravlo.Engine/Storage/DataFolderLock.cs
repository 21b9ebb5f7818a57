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
            // On Unix FileShare.None takes an exclusive advisory lock (flock) on the open file.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            taken = new DataFolderLock(stream);
            return Outcome.Taken;
        }
        catch (IOException e) when (e.HResult == 11 || e.Message.Contains("used by another process", StringComparison.OrdinalIgnoreCase))
        {
            problem = e.Message;
            return Outcome.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
    }

    public void Dispose() => _stream.Dispose();
}
