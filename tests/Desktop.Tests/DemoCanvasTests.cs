/*
 * Builds the demo scene without a window and clicks its pause button twice at the same spot,
 * reading the clock's time scale and the icon's sprite name together after each click.
 */
using Pinfall.Desktop.Demo;
using Platform;
using Platform.Backends;

namespace Pinfall.Desktop.Tests;

public sealed class DemoCanvasTests
{
    [Fact]
    public void PauseButtonShowsPlayWhilePausedAndPauseOnceRunningAgain()
    {
        using var host = new HeadlessHost();
        DemoScene.Build(host.World);
        host.AdvanceFrames(2);
        var demo = host.World.Find("Demo Canvas")!.GetComponent<DemoCanvas>()!;

        // The pause button: the middle one of three round buttons at (391, 165) from the top left.
        Click(host, 391f, 960f - 165f);
        var paused = (host.World.Clock.TimeScale, demo.pauseIcon!.Sprite!.Name);
        Click(host, 391f, 960f - 165f);
        var running = (host.World.Clock.TimeScale, demo.pauseIcon!.Sprite!.Name);

        Assert.Equal((0f, "Play"), paused);
        Assert.Equal((1f, "Pause"), running);
    }

    private static void Click(HeadlessHost host, float x, float y)
    {
        host.Pointer.Down(x, y);
        // A frame must pass between press and release, so that the scene sees the button down
        // before it comes up.
        host.Step();
        host.Pointer.Up(x, y);
        host.AdvanceFrames(2);
    }
}
