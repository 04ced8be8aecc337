namespace Pinfall.Desktop.Tests;

/// <summary>Real X input on the program's window (xdotool): quick clicks and key taps are never lost.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowInputTests(DisplayFixture display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly TempFolder _dir = new("input");

    public void Dispose() => _dir.Dispose();

    [SkippableFact]
    public void EveryQuickClickOnAButtonCounts()
    {
        var x = display.RequireWithInput();
        using var program = Start(x);

        // Five clicks a millisecond apart: each press and its release arrive between two frames.
        var window = XDo.FindWindow(x);
        XDo.Run(x, "mousemove", "--window", window, "476", "165");
        XDo.Run(x, "click", "--repeat", "5", "--delay", "1", "1");

        Assert.True(program.WaitForLine("demo: level 12", Patience), program.ToString());
        Assert.Equal(["demo: level 8", "demo: level 9", "demo: level 10", "demo: level 11", "demo: level 12"],
            program.Lines.Where(l => l.StartsWith("demo: level", StringComparison.Ordinal)));
    }

    [SkippableFact]
    public void EveryQuickTapOfF11SwitchesFullscreen()
    {
        var x = display.RequireWithInput();
        using var program = Start(x);

        var window = XDo.FindWindow(x);
        XDo.Run(x, "mousemove", "--window", window, "270", "600");
        XDo.Run(x, "key", "--window", window, "F11");
        Assert.True(program.WaitForLine("window: fullscreen", Patience), program.ToString());
        XDo.Run(x, "key", "--window", window, "F11");

        Assert.True(program.WaitForLine("window: windowed", Patience), program.ToString());
    }

    /// <summary>The demo in a window, once it listens to input; it ends by itself after a minute at most.</summary>
    private RunningProgram Start(string x)
    {
        var program = RunningProgram.Start(["--demo", "--dev", "--frames", "3600", "--data-dir", Path.Combine(_dir.Path, "data")], x);
        if (!program.WaitForLine("window: 540x960", Patience))
        {
            program.Dispose();
            Assert.Fail("the window did not open: " + program);
        }
        return program;
    }
}
