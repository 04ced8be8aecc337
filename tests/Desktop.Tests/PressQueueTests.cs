using System.Numerics;
using Pinfall.Desktop.Backends;

namespace Pinfall.Desktop.Tests;

public sealed class PressQueueTests
{
    /// <summary>
    /// <paramref name="frames"/>: the presses (d) and releases (u) that arrive before each frame, frames
    /// split by commas; <paramref name="held"/>: whether the button reads down in each frame.
    /// </summary>
    [Theory]
    [InlineData("du,,", "TFF")]
    [InlineData("dudu,,,", "TFTF")]
    [InlineData("d,,u,", "TTFF")]
    [InlineData("ddu,,", "TFF")]
    [InlineData("u,,", "FFF")]
    [InlineData("d,ud,,", "TFTT")]
    public void EveryPressIsHeldForAFrameInTheOrderItCame(string frames, string held)
    {
        var queue = new PressQueue();
        var seen = "";
        foreach (var events in frames.Split(','))
        {
            foreach (var e in events)
                queue.Add(e == 'd', Vector2.Zero);
            queue.NextFrame(out _);
            seen += queue.Held ? "T" : "F";
        }

        Assert.Equal(held, seen);
    }

    [Fact]
    public void EachChangeTellsWhereThePointerWasWhenItHappened()
    {
        var queue = new PressQueue();
        queue.Add(true, new Vector2(10f, 20f));
        queue.Add(false, new Vector2(30f, 40f));

        Assert.True(queue.NextFrame(out var press));
        Assert.True(queue.NextFrame(out var release));
        Assert.False(queue.NextFrame(out _));
        Assert.Equal((new Vector2(10f, 20f), new Vector2(30f, 40f)), (press, release));
    }
}
