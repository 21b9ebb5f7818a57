namespace Gravlo.Engine.Storage;

/// <summary>
/// The one way the game reads a file that anyone could have put in its place: saved data, settings, service files,
/// fonts. Whatever is not a regular file (a named pipe, a device, a socket, a folder) is refused without being
/// opened, since opening a pipe waits for a writer that may never come and a device may never end; and no more than
/// a bound is ever read, so a huge file costs nothing but a line in the log.
/// </summary>
public static class OutsideFile
{
    /// <summary>The bound for the small JSON files the game keeps (preferences, settings, service files).</summary>
    public const long DataLimit = 4L * 1024 * 1024;

    /// <summary>How reading went.</summary>
    public enum Status
    {
        /// <summary>The bytes are there.</summary>
        Read,

        /// <summary>Nothing is at the path.</summary>
        Missing,

        /// <summary>The path names something other than a regular file; it was not opened.</summary>
        NotAFile,

        /// <summary>The file is larger than the bound; nothing was read.</summary>
        TooLarge,

        /// <summary>The system refused (permissions, an I/O error).</summary>
        Failed,
    }

    /// <summary>The outcome of <see cref="Read"/>: the bytes when <see cref="Status.Read"/>, else why not.</summary>
    public readonly record struct Result(Status Status, byte[] Bytes, string? Problem)
    {
        public bool Ok => Status == Status.Read;
    }

    /// <summary>
    /// Reads all of <paramref name="path"/> when it is a regular file of at most <paramref name="limit"/> bytes.
    /// Never throws for what is on the disk; <see cref="Result.Problem"/> says in a few words what was wrong.
    /// </summary>
    public static Result Read(string path, long limit = DataLimit)
    {
        try
        {
            if (FileKind.NotRegular(path) is { } kind) return new Result(Status.NotAFile, [], $"it is {kind}, not a file");
            var info = new FileInfo(path);
            if (!info.Exists) return new Result(Status.Missing, [], "it does not exist");
            if (info.Length > limit) return new Result(Status.TooLarge, [], $"it is {Size(info.Length)}, more than the {Size(limit)} it may be");
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
            // The file may grow while it is read: never take more than the bound.
            var buffer = new byte[Math.Min(limit, Math.Max(info.Length, 0)) + 1];
            var total = 0;
            while (total < buffer.Length)
            {
                var n = fs.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > limit) return new Result(Status.TooLarge, [], $"it grew past the {Size(limit)} it may be");
            return new Result(Status.Read, total == buffer.Length ? buffer : buffer[..total], null);
        }
        catch (FileNotFoundException) { return new Result(Status.Missing, [], "it does not exist"); }
        catch (DirectoryNotFoundException) { return new Result(Status.Missing, [], "it does not exist"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new Result(Status.Failed, [], e.Message);
        }
    }

    /// <summary>The last <paramref name="count"/> bytes of a regular file (fewer when it is shorter), refusing the rest as <see cref="Read"/> does.</summary>
    public static Result ReadTail(string path, int count)
    {
        try
        {
            if (FileKind.NotRegular(path) is { } kind) return new Result(Status.NotAFile, [], $"it is {kind}, not a file");
            if (!File.Exists(path)) return new Result(Status.Missing, [], "it does not exist");
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
            var start = Math.Max(0, fs.Length - count);
            fs.Seek(start, SeekOrigin.Begin);
            var buffer = new byte[fs.Length - start];
            var total = 0;
            while (total < buffer.Length)
            {
                var n = fs.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            return new Result(Status.Read, total == buffer.Length ? buffer : buffer[..total], null);
        }
        catch (FileNotFoundException) { return new Result(Status.Missing, [], "it does not exist"); }
        catch (DirectoryNotFoundException) { return new Result(Status.Missing, [], "it does not exist"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new Result(Status.Failed, [], e.Message);
        }
    }

    /// <summary>The bytes as text: UTF-8, a leading byte-order mark dropped, broken bytes shown as replacement characters.</summary>
    public static string Text(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    static string Size(long bytes) => bytes switch
    {
        >= 1024 * 1024 => $"{bytes / (1024.0 * 1024.0):0.#} MB",
        >= 1024 => $"{bytes / 1024.0:0.#} KB",
        _ => $"{bytes} bytes",
    };
}
