using Platform;

namespace Pinfall.Desktop.Tests;

/// <summary>A stand-in for the game's scene: quits on a chosen frame and ends the run with a line of what it saw.</summary>
public sealed class RunProbe : Component
{
    public int quitOnFrame;

    protected override void Awake() => Application.RunSummary.Add(w => w.WriteLine(
        $"probe: frames={Time.FrameCount} level={GameOptions.Current.Level ?? "-"} careless={GameOptions.Current.AutoplayCareless} " +
        $"input={(World!.Input.Source is null ? "none" : "some")} dev={Application.IsDevelopmentBuild}"));

    protected override void Update()
    {
        if (Time.FrameCount == quitOnFrame)
            Application.Quit();
    }
}
