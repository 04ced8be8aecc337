namespace Pinfall.Desktop.Tests;

/// <summary>
/// An X display for the window tests: the one in DISPLAY, or an Xvfb this fixture starts (and stops)
/// when DISPLAY is unset and Xvfb is installed. Window tests call <see cref="Require"/>: without a
/// display they fail, or are reported skipped where PINFALL_NO_DISPLAY=1 says none can exist.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly XvfbServer? _xvfb;
    private readonly string? _problem;

    public DisplayFixture()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        _xvfb = XvfbServer.Start("", out _problem);
        Display = _xvfb?.Display;
    }

    /// <summary>The display to run the program on, or null.</summary>
    public string? Display { get; }

    /// <summary>True when the environment says there is no display on purpose (PINFALL_NO_DISPLAY=1).</summary>
    public static bool NoDisplayAllowed => Environment.GetEnvironmentVariable("PINFALL_NO_DISPLAY") == "1";

    /// <summary>The display; skips the test where none may exist, fails it otherwise.</summary>
    public string Require()
    {
        Skip.If(Display is null && NoDisplayAllowed, "no display here (PINFALL_NO_DISPLAY=1)");
        if (Display is null)
            Assert.Fail($"The window test needs a display: {_problem}. Set PINFALL_NO_DISPLAY=1 only where no display can exist.");
        return Display;
    }

    /// <summary>Also needs xdotool, to send real X input.</summary>
    public string RequireWithInput()
    {
        var display = Require();
        if (XvfbServer.FindOnPath("xdotool") is null)
        {
            Skip.If(NoDisplayAllowed, "no xdotool here (PINFALL_NO_DISPLAY=1)");
            Assert.Fail("The window input test needs xdotool (install the xdotool package, or run .ci/run).");
        }
        return display;
    }

    public void Dispose() => _xvfb?.Dispose();
}
