/*
 * Sets buttons and keys on a headless host's pointer, steps one frame so that the world takes them
 * in, then reads them back through the world's input and the static input class.
 */
namespace Pinfall.Platform.Tests.Input;

/// <summary>The right and middle buttons and held keys reach the world's input, each apart from the primary pointer.</summary>
public sealed class MouseButtonTests
{
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void EachButtonIsHeldOnItsOwn(bool primary, bool secondary, bool middle)
    {
        using var host = new HeadlessHost();
        host.Pointer.Held = primary;
        host.Pointer.SecondaryHeld = secondary;
        host.Pointer.MiddleHeld = middle;

        host.Step();

        // Index 3 is never set here and must stay false, so a state that leaks into a neighbouring
        // index fails the comparison.
        Assert.Equal([primary, secondary, middle, false], [.. Enumerable.Range(0, 4).Select(host.World.Input.IsButtonHeld)]);
        Assert.Equal(secondary, global::Platform.Input.GetMouseButton(1));
        Assert.Equal(primary, host.World.Input.PointerPressed);
    }

    [Fact]
    public void AHeldKeyIsPressedOnceAndHeldUntilReleased()
    {
        using var host = new HeadlessHost();
        host.Pointer.Hold("Shift");

        host.Step();
        Assert.True(host.World.Input.IsKeyPressed("Shift") && host.World.Input.IsKeyHeld("Shift"));
        // No new Hold call comes before this step, so the press ends after one frame while the
        // held state carries on until Release.
        host.Step();
        Assert.False(host.World.Input.IsKeyPressed("Shift"));
        Assert.True(host.World.Input.IsKeyHeld("Shift"));
        host.Pointer.Release("Shift");
        host.Step();
        Assert.False(host.World.Input.IsKeyHeld("Shift"));
    }
}
