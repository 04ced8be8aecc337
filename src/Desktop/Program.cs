using Platform;
using Platform.Backends;

namespace Pinfall.Desktop;

/// <summary>The program: reads the command line and runs the game.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains(ValidateCommand.Flag))
            return ValidateCommand.Run(args);
        var dataDir = DataFolder.Default();
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--data-dir")
                dataDir = args[i + 1];
        }
        Console.WriteLine("Pinfall: no window yet; running headless.");
        using var host = new HeadlessHost(new WorldOptions { DataDir = dataDir, LogToConsole = true });
        host.AdvanceFrames(60);
        Console.WriteLine($"ran {host.World.Clock.FrameCount} frames");
        return 0;
    }
}
