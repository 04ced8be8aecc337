namespace Platform;

/// <summary>The running world's log, for game code. Without a world, lines go to a process-wide log.</summary>
public static class Log
{
    private static readonly EngineLog Fallback = new() { ToConsole = true };

    /// <summary>The log of the world running on this thread, or the process-wide one.</summary>
    public static EngineLog Current => World.CurrentOrNull?.Log ?? Fallback;

    public static void Info(string message) => Current.Info(message);
    public static void Warning(string message) => Current.Warning(message);
    public static void Error(string message) => Current.Error(message);
    public static void DeveloperWarning(string message) => Current.DeveloperWarning(message);
    public static void Exception(Exception e, EngineObject? context = null) => Current.Exception(e, context);
}
