namespace Wakehouse.Engine;

/// <summary>The player's data folder: XDG data home on Linux, the platform's equivalent elsewhere.</summary>
public static class DataFolder
{
    public const string AppFolderName = "wakehouse";

    public static string Resolve(string? overrideDir)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Wakehouse");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Wakehouse");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(baseDir, AppFolderName);
    }

    /// <summary>
    /// Moves an unreadable file (or a folder, or a link, never what it points at) out of the way under a new
    /// name; nothing the player owns is deleted.
    /// </summary>
    public static string SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        var target = $"{path}.damaged-{stamp}";
        for (int i = 1; Path.Exists(target) || new FileInfo(target).LinkTarget != null; i++) target = $"{path}.damaged-{stamp}-{i}";
        if (new FileInfo(path).LinkTarget == null && Directory.Exists(path)) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }

    /// <summary>
    /// The length of a store's file, or null when there is none, without opening it. What is there but is no
    /// store's file is an <see cref="InvalidDataException"/>, for the store to set aside as damaged: a link
    /// (never followed), a folder, something that is not a regular file (a pipe, a device: they have no length),
    /// an empty file, or a file larger than <paramref name="maxBytes"/>, which no store of the game reaches.
    /// </summary>
    public static long? StoreFileLength(string path, long maxBytes)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) throw new InvalidDataException("it is a link to another file, and links are never followed");
        if (Directory.Exists(path)) throw new InvalidDataException("it is a folder");
        if (!info.Exists) return null;
        if (info.Length == 0) throw new InvalidDataException("it is empty or not a regular file");
        if (info.Length > maxBytes) throw new InvalidDataException($"it is larger than {maxBytes / 1024} KB");
        return info.Length;
    }

    /// <summary>
    /// The whole of a store's file, or null when there is none. What is no store's file (see
    /// <see cref="StoreFileLength"/>) is an <see cref="InvalidDataException"/> and is never opened.
    /// </summary>
    public static byte[]? ReadStoreFile(string path, int maxBytes)
    {
        if (StoreFileLength(path, maxBytes) is not long length) return null;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        if (stream.ReadByte() != -1) throw new InvalidDataException("it grew while it was read");
        return bytes;
    }

    /// <summary>
    /// Removes the temporary files that <see cref="WriteAtomically"/> left beside <paramref name="path"/> when a
    /// process was killed between writing and renaming: those of processes that no longer run. Plain files only.
    /// </summary>
    public static void RemoveStaleTemporaries(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string prefix = "." + Path.GetFileName(path) + ".";
        try
        {
            foreach (var temp in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                var parts = Path.GetFileName(temp)[prefix.Length..].Split('.');
                if (parts.Length != 3 || !int.TryParse(parts[0], out int pid) || !Guid.TryParseExact(parts[1], "N", out _)) continue;
                if (pid != Environment.ProcessId && IsRunning(pid)) continue;
                var info = new FileInfo(temp);
                if (info.LinkTarget == null && info.Exists) info.Delete();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start.
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Writes a whole file so that a crash leaves either the old or the new content: temporary file, flush, rename.</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> content, UnixFileMode? mode = null, Action? beforeRename = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (mode.HasValue && !OperatingSystem.IsWindows()) options.UnixCreateMode = mode.Value;
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke();
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
