/*
 * Checks how raw finger positions become touches with phases, and how the first finger drives the
 * pointer. Fingers is an input source whose list the tests edit between frames. Frame advances the
 * world by one step and returns the ids and phases, so every call uses up a frame and must come
 * after the edits meant for it.
 */
namespace Pinfall.Platform.Tests.Input;

public sealed class TouchTests
{
    /// <summary>A touch screen whose fingers the test sets before each frame.</summary>
    private sealed class Fingers : IInputSource
    {
        public readonly List<(int Id, Vector2 Position)> Down = [];

        public void Sample(RawInput input)
        {
            input.HasTouchScreen = true;
            // Down is not cleared here, so a finger stays on the screen, frame after frame, until
            // the test removes it.
            input.Fingers.AddRange(Down);
        }
    }

    private static List<(int Id, TouchPhase Phase)> Frame(HeadlessHost host)
    {
        host.Step();
        return host.World.Input.Touches.Select(t => (t.FingerId, t.Phase)).ToList();
    }

    [Fact]
    public void FingersGoThroughTheirPhasesAndTheFirstDrivesThePointer()
    {
        var fingers = new Fingers();
        using var host = new HeadlessHost(new WorldOptions { Input = fingers });

        fingers.Down.AddRange([(1, new Vector2(10, 10)), (2, new Vector2(50, 50))]);
        Assert.Equal([(1, TouchPhase.Began), (2, TouchPhase.Began)], Frame(host));
        Assert.True(host.World.Input.PointerPressed);
        Assert.Equal(new Vector2(10, 10), host.World.Input.PointerPosition);

        fingers.Down[1] = (2, new Vector2(60, 50));
        Assert.Equal([(1, TouchPhase.Stationary), (2, TouchPhase.Moved)], Frame(host));
        // Finger 2 went from (50, 50) to (60, 50), and the delta is measured against the previous
        // frame.
        Assert.Equal(new Vector2(10, 0), host.World.Input.Touches[1].DeltaPosition);

        fingers.Down.RemoveAt(0);
        // A lifted finger is reported once more as Ended, listed after those still down, so finger
        // 2 now comes first.
        Assert.Equal([(2, TouchPhase.Stationary), (1, TouchPhase.Ended)], Frame(host));

        fingers.Down.Clear();
        Assert.Equal([(2, TouchPhase.Ended)], Frame(host));
        Assert.True(host.World.Input.PointerReleased);
        Assert.Empty(Frame(host));
    }

    [Fact]
    public void WithMultiTouchOffOnlyTheFirstFingerIsReported()
    {
        var fingers = new Fingers();
        using var host = new HeadlessHost(new WorldOptions { Input = fingers });
        global::Platform.Input.MultiTouchEnabled = false;

        fingers.Down.AddRange([(1, new Vector2(10, 10)), (2, new Vector2(50, 50))]);

        Assert.Equal([(1, TouchPhase.Began)], Frame(host));
        Assert.Equal(1, global::Platform.Input.TouchCount);
    }
}
