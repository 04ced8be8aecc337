/*
 * Checks the input script language and its playback. The first tests parse text and look at the
 * actions, their order and the errors for bad lines; the later ones give a parsed script to a
 * player, step a headless host and read the world's input after each frame. Scripts count frames
 * from 1 and measure y from the top, while the world measures it from the bottom, so expected
 * positions are the player's height minus the written y.
 */
namespace Pinfall.Platform.Tests.Input;

public sealed class InputScriptTests
{
    [Fact]
    public void ReadsEveryActionAndIgnoresCommentsAndBlankLines()
    {
        // Spaces separate the parts of a line, but a screenshot's name runs to the end of the line
        // and may contain them.
        var script = InputScript.Parse("""
            # a stroke
            10 down 100 200

            12 move 110.5 210
            14 up 120 220
            15 key F11
            20 screenshot shots/frame 20.png
            """);

        Assert.Equal(
            [InputActionKind.Down, InputActionKind.Move, InputActionKind.Up, InputActionKind.Key, InputActionKind.Screenshot],
            script.Actions.Select(a => a.Kind));
        Assert.Equal(new Vector2(110.5f, 210f), script.Actions[1].Position);
        Assert.Equal("F11", script.Actions[3].Argument);
        Assert.Equal("shots/frame 20.png", script.Actions[4].Argument);
        Assert.Equal(4, script.Actions[1].Line);
    }

    /// <summary>
    /// Frames 0 and 00 are numbers and fail for being below 1, while "ten" and -3 fail as frame
    /// numbers. NaN is refused as a coordinate even though a float parser can accept it, and the
    /// last row shows the line count going past a blank line and a comment.
    /// </summary>
    [Theory]
    [InlineData("ten down 1 2", 1, "frame number")]
    [InlineData("-3 down 1 2", 1, "frame number")]
    [InlineData("1 down 1", 1, "two pixel coordinates")]
    [InlineData("1 move x 2", 1, "two pixel coordinates")]
    [InlineData("1 up 1 2 3", 1, "two pixel coordinates")]
    [InlineData("1 jump 1 2", 1, "unknown action 'jump'")]
    [InlineData("1 key", 1, "key name")]
    [InlineData("1 key F13", 1, "unknown key 'F13'")]
    [InlineData("1 key Esc", 1, "unknown key 'Esc'")]
    [InlineData("0 down 1 2", 1, "frames count from 1")]
    [InlineData("2 down 1 2\n00 up 1 2", 2, "frames count from 1")]
    [InlineData("1 screenshot", 1, "file name")]
    [InlineData("1 time 0", 1, "above 0")]
    [InlineData("1 time soon", 1, "frame's length in seconds")]
    [InlineData("5", 1, "expected 'FRAME ACTION")]
    [InlineData("1 down 0 0\n\n# fine\n2 move 1 NaN", 4, "two pixel coordinates")]
    public void BadLineIsAnErrorNamingTheFileAndTheLine(string text, int line, string problem)
    {
        // The name passed to Parse serves the message, so an error can be found when several
        // scripts are in use.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "demo.txt"));

        Assert.Equal(line, e.Line);
        Assert.StartsWith($"input script 'demo.txt' line {line}: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// Case is ignored in reading, but the argument keeps one spelling, so later comparisons need
    /// not care how the script wrote it.
    /// </summary>
    [Theory]
    [InlineData("f11", "F11")]
    [InlineData("escape", "Escape")]
    [InlineData("q", "Q")]
    [InlineData("7", "7")]
    [InlineData("ctrl", "Ctrl")]
    [InlineData("SHIFT", "Shift")]
    [InlineData("leftbracket", "LeftBracket")]
    [InlineData("delete", "Delete")]
    public void KeyNamesAreReadInAnyCaseAndKeptAsTheGameSpellsThem(string written, string read)
    {
        var script = InputScript.Parse($"1 key {written}");

        Assert.Equal(read, script.Actions[0].Argument);
    }

    [Fact]
    public void ActionsOfTheSameFrameKeepTheirOrderAndFramesAreSorted()
    {
        // The frames are out of order on purpose. Sorting must be stable: the two moves of frame 5
        // keep their order, so the last action is the one to (2, 2).
        var script = InputScript.Parse("5 move 1 1\n2 down 0 0\n5 move 2 2");

        Assert.Equal([2, 5, 5], script.Actions.Select(a => a.Frame));
        Assert.Equal(new Vector2(2, 2), script.Actions[2].Position);
    }

    [Fact]
    public void PlayingAScriptPressesHoldsAndReleasesThePointerOnItsFramesFromTheBottomLeft()
    {
        var script = InputScript.Parse("3 down 100 900\n5 move 150 860\n7 up 150 860\n8 key Escape");
        // The player gets its own height, 960, and uses it to flip y: 900 becomes 60 and 860
        // becomes 100.
        using var host = new HeadlessHost(new WorldOptions { Input = new InputScriptPlayer(script, () => 960) });
        var seen = new List<(int Frame, bool Pressed, bool Held, bool Released, Vector2 Position, bool Escape)>();

        for (var i = 0; i < 9; i++)
        {
            host.Step();
            var s = host.World.Input;
            seen.Add((host.World.Clock.FrameCount, s.PointerPressed, s.PointerHeld, s.PointerReleased, s.PointerPosition, s.IsKeyPressed("Escape")));
        }

        // The list starts at index 0 and frames at 1, so seen[2] is frame 3. A pointer is pressed
        // and held on the same frame; one frame later it is just held.
        Assert.Equal((3, true, true, false, new Vector2(100, 60), false), seen[2]);
        Assert.Equal((4, false, true, false, new Vector2(100, 60), false), seen[3]);
        Assert.Equal(new Vector2(150, 100), seen[4].Position);
        // On the release frame the pointer no longer counts as held, and it keeps its last
        // position.
        Assert.Equal((7, false, false, true, new Vector2(150, 100), false), seen[6]);
        Assert.True(seen[7].Escape);
        // A key line lasts for one frame and needs no release line.
        Assert.False(seen[8].Escape);
        Assert.Equal(1, seen.Count(x => x.Pressed));
    }

    [Fact]
    public void ReleaseOnThePressFrameIsHeldBackOneFrameSoThePressIsSeen()
    {
        // Press and release are both written for frame 1. Applied together they would cancel out
        // before game code saw the press, so the release waits until frame 2.
        var player = new InputScriptPlayer(InputScript.Parse("1 down 10 10\n1 up 10 10"), () => 100);
        using var host = new HeadlessHost(new WorldOptions { Input = player });

        host.Step();
        Assert.True(host.World.Input.PointerPressed);
        host.Step();
        Assert.True(host.World.Input.PointerReleased);
        // The player is finished once the delayed release has been played, not when the last
        // written frame has passed.
        Assert.True(player.IsFinished);
    }

    [Fact]
    public void TwoClicksOnOneFrameAreTwoPressesOnFramesOfTheirOwn()
    {
        // Five actions for frame 1 spread over four frames: down, up, down, up. Q is written last
        // and waits its turn behind them, then shares frame 4 with the second release, since a key
        // does not clash with it.
        var player = new InputScriptPlayer(InputScript.Parse("1 down 10 10\n1 up 10 10\n1 down 20 20\n1 up 20 20\n1 key Q"), () => 100);
        using var host = new HeadlessHost(new WorldOptions { Input = player });
        var seen = new List<(bool Pressed, bool Released, Vector2 Position, bool Q)>();

        for (var i = 0; i < 5; i++)
        {
            host.Step();
            var s = host.World.Input;
            seen.Add((s.PointerPressed, s.PointerReleased, s.PointerPosition, s.IsKeyPressed("Q")));
        }

        // The fifth frame is quiet: nothing is pressed again and the pointer stays at (20, 80).
        Assert.Equal([
            (true, false, new Vector2(10, 90), false),
            (false, true, new Vector2(10, 90), false),
            (true, false, new Vector2(20, 80), false),
            (false, true, new Vector2(20, 80), true),
            (false, false, new Vector2(20, 80), false)], seen);
    }

    [Fact]
    public void TouchesAreEmulatedFromThePointerWithTheirPhases()
    {
        // Frame 2 has no line and gives a stationary touch. Five steps yield four phases, because
        // after the release on frame 4 there is no touch left.
        var player = new InputScriptPlayer(InputScript.Parse("1 down 10 10\n3 move 20 10\n4 up 20 10"), () => 100);
        using var host = new HeadlessHost(new WorldOptions { Input = player });
        var phases = new List<TouchPhase>();

        for (var i = 0; i < 5; i++)
        {
            host.Step();
            // The global prefix is needed: inside this namespace, plain Platform would mean
            // Pinfall.Platform.
            phases.AddRange(global::Platform.Input.Touches.Select(t => t.Phase));
        }

        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended], phases);
    }

    [Fact]
    public void ScreenshotLinesAreHandedOnWhenTheirFrameIsSampled()
    {
        var player = new InputScriptPlayer(InputScript.Parse("2 screenshot a.png\n2 screenshot b.png"), () => 100);
        var asked = new List<(int, string)>();
        using var host = new HeadlessHost(new WorldOptions { Input = player });
        // Set after the host is made because the callback reads its frame count. Both requests
        // must arrive during frame 2, in the order they are written.
        player.ScreenshotRequested = path => asked.Add((host.World.Clock.FrameCount, path));

        host.AdvanceFrames(3);

        Assert.Equal([(2, "a.png"), (2, "b.png")], asked);
    }

    /// <summary>
    /// The whole script decides, not the actions played so far: an input line at frame 9 takes the
    /// pointer from the person from the start, although the test runs two frames. Time lines do not
    /// count as input.
    /// </summary>
    [Theory]
    [InlineData("2 screenshot a.png", true)]
    [InlineData("1 time 0.02\n2 screenshot a.png", true)]
    [InlineData("2 screenshot a.png\n9 key Q", false)]
    [InlineData("9 move 1 1\n2 screenshot a.png", false)]
    public void AScriptThatOnlyTakesScreenshotsLeavesThePointerAndKeysToThePerson(string script, bool personsInput)
    {
        var person = new ScriptedInput();
        // The person's own source is handed to the player, which passes it on when the script has
        // no input of its own.
        var player = new InputScriptPlayer(InputScript.Parse(script), () => 100) { Person = person };
        var asked = new List<string>();
        player.ScreenshotRequested = asked.Add;
        using var host = new HeadlessHost(new WorldOptions { Input = player });

        person.Down(30, 40);
        host.AdvanceFrames(2);

        Assert.Equal(personsInput, !player.TakesInput);
        Assert.Equal(personsInput, host.World.Input.PointerHeld);
        // The person's position arrives unflipped, since it already counts from the bottom left.
        // When the script is in charge, its move at frame 9 has not been played, so the pointer is
        // still at zero.
        Assert.Equal(personsInput ? new Vector2(30, 40) : Vector2.Zero, host.World.Input.PointerPosition);
        // The screenshot is taken in either case, whoever controls the pointer.
        Assert.Equal(["a.png"], asked);
    }
}
