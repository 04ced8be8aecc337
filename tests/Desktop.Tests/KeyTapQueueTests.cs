using Pinfall.Desktop.Backends;

namespace Pinfall.Desktop.Tests;

public sealed class KeyTapQueueTests
{
    /// <summary>
    /// <paramref name="typed"/>: the taps that arrive before each frame, frames split by '|', taps by spaces;
    /// <paramref name="seen"/>: each frame's presses, with "+" before the modifiers held over from the frame before.
    /// </summary>
    [Theory]
    [InlineData("Ctrl Z|", "Ctrl Z|")]
    [InlineData("Ctrl|Z|", "Ctrl|+Ctrl Z|")]
    [InlineData("K K Ctrl S|||", "K|K|Ctrl S|")]
    [InlineData("Ctrl S K||", "Ctrl S|K|")]
    [InlineData("Ctrl Shift Z|", "Ctrl Shift Z|")]
    [InlineData("Shift||", "Shift|+Shift|")]
    [InlineData("J K||", "J|K|")]
    public void EachFrameTakesItsModifiersAndOneKeyInTheOrderTyped(string typed, string seen)
    {
        var queue = new KeyTapQueue();
        var frames = new List<string>();
        foreach (var taps in typed.Split('|'))
        {
            foreach (var tap in taps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                queue.Add(tap);
            var pressed = new List<string>();
            var heldOver = new List<string>();
            queue.NextFrame(pressed, heldOver);
            frames.Add(string.Join(" ", heldOver.Select(h => "+" + h).Concat(pressed)));
        }

        Assert.Equal(seen, string.Join("|", frames));
    }

    [Fact]
    public void AModifierTypedAfterTheFramesKeyIsStillWaiting()
    {
        var queue = new KeyTapQueue();
        foreach (var tap in (string[])["K", "Ctrl", "S"])
            queue.Add(tap);

        queue.NextFrame([], []);

        Assert.True(queue.IsWaiting("Ctrl"));
        Assert.False(queue.IsWaiting("K"));
        queue.NextFrame([], []);
        Assert.False(queue.IsWaiting("Ctrl"));
    }
}
