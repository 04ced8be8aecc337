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
}
