namespace Gravlo.Engine.Storage;

/// <summary>Keeps the number of files kept aside (damaged saves, salvaged texts) bounded, oldest removed first.</summary>
public static class KeptAside
{
    /// <summary>
    /// Of the files whose full path starts with <paramref name="prefix"/>, keeps the newest <paramref name="keep"/>.
    /// Their names carry a sortable time stamp of when they were kept (a copy keeps the damaged file's own write
    /// time), so name order is age order.
    /// </summary>
    public static int Prune(string prefix, int keep)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(prefix))!;
        var start = Path.GetFileName(prefix);
        if (!Directory.Exists(dir)) return 0;
        var removed = 0;
        try
        {
            var files = Directory.EnumerateFiles(dir, start + "*")
                .Where(f => !Path.GetFileName(f).EndsWith(".tmp", StringComparison.Ordinal))
                .OrderByDescending(f => f, StringComparer.Ordinal)
                .ToList();
            foreach (var old in files.Skip(keep))
            {
                File.Delete(old);
                removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not tidy the files kept aside in {dir}: {e.Message}");
        }
        return removed;
    }
}
