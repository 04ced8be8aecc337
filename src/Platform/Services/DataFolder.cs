namespace Platform;

/// <summary>Where saves, logs and analytics live.</summary>
public static class DataFolder
{
    /// <summary>The user's data folder: $XDG_DATA_HOME/pinfall or ~/.local/share/pinfall on Linux, the platform's equivalent elsewhere.</summary>
    public static string Default()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, OperatingSystem.IsLinux() ? "pinfall" : "Pinfall");
    }

    /// <summary>The preferences file inside a data folder.</summary>
    public static string PreferencesFile(string dataDir) => Path.Combine(dataDir, "preferences.json");

    /// <summary>The log file inside a data folder.</summary>
    public static string LogFile(string dataDir) => Path.Combine(dataDir, "pinfall.log");

    /// <summary>The file a running game holds locked while it uses a data folder.</summary>
    public static string LockFile(string dataDir) => Path.Combine(dataDir, "pinfall.lock");

    /// <summary>
    /// Takes <paramref name="dataDir"/> for this process (the folder is created): the lock file opened and
    /// locked for this process alone. The system lets go of it when the file is closed or the process
    /// ends, however it ends, so a crash leaves no stale lock. Null, with <paramref name="problem"/> saying
    /// why, when another process holds the folder or the lock cannot be made.
    /// </summary>
    public static FileStream? TryLock(string dataDir, out string? problem)
    {
        problem = null;
        var file = LockFile(dataDir);
        try
        {
            Directory.CreateDirectory(dataDir);
            return new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (File.Exists(file) && e.GetType() == typeof(IOException))
        {
            problem = $"The data folder '{dataDir}' is in use by another Pinfall (it holds {file}); this one plays without saving progress or settings and writes no log file";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"Cannot use the data folder '{dataDir}' ({e.Message}); the game plays without saving";
        }
        return null;
    }
}
