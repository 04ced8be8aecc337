/*
 * Records the input of a headless run as a script, replays the script in a fresh world and
 * compares what both worlds saw frame by frame. Record runs one action before each step and takes
 * a snapshot after it; Replay steps a new host from the parsed script for the same number of
 * frames. Snapshots hold the coordinates as raw bits, so the comparison allows no rounding. Other
 * tests look at the script text itself, which Lines reduces to its actions.
 */
namespace Pinfall.Platform.Tests.Input;

/// <summary>A recorded run's input, played back from its script, gives every frame the same input, bit for bit.</summary>
public sealed class InputRecorderTests
{
    /// <summary>
    /// Recorder, player and world must agree on this height, because scripts count y from the top
    /// and the world from the bottom.
    /// </summary>
    private const int Height = 960;

    // Positions as their bits, so that -0 and 0 or one float step apart are told apart.
    private readonly record struct Seen(bool Pressed, bool Held, bool Released, int X, int Y, string Keys);

    // Pointer positions from the bottom left: whole pixels, fractions the bot's arithmetic makes, the edges,
    // and heights too small or too close to the top for a float to carry through "height minus y".
    public static TheoryData<float, float> Positions => new()
    {
        { 81f, 631.0891723632812f },
        { 0.1f, 0.1f },
        { 270.33334f, 1e-4f },
        { 539.99994f, 959.99994f },
        { 0f, 0f },
        { 12.5f, Height },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void AStrokeReplaysToTheSameFloatsOnTheSameFrames(float x, float y)
    {
        var source = new ScriptedInput();
        // One action per frame. The empty ones are frames without input, where a held pointer must
        // stay held on replay too.
        var steps = new List<Action>
        {
            () => { },
            () => source.Down(x, y),
            () => source.Move(x + 0.25f, y * 0.5f),
            () => { },
            () => source.Key("Escape"),
            () => source.Up(x * 0.75f, y),
            () => source.Move(x, y),
            () => source.Down(x, y),
            () => source.Up(x, y),
        };

        var (recorded, script) = Record(source, steps);
        var replayed = Replay(script, steps.Count);

        Assert.Equal(recorded, replayed);
    }

    /// <summary>
    /// The recorder hangs on the world's input and not on one source, so replacing the source
    /// during the run must leave no gap.
    /// </summary>
    [Fact]
    public void WhicheverSourceDrivesTheWorldIsRecorded()
    {
        // The bot takes the input over from the window part-way through a run.
        var window = new ScriptedInput();
        var bot = new ScriptedInput();
        var steps = new List<Action>
        {
            () => window.Move(100f, 200f),
            () => { },
            () => World.Current.Input.Source = bot,
            () => bot.Down(300.5f, 400.25f),
            () => bot.Move(310.5f, 420.75f),
            () => bot.Up(320f, 430f),
        };

        var (recorded, script) = Record(window, steps);
        var replayed = Replay(script, steps.Count);

        Assert.Equal(recorded, replayed);
        // Without this check, a recorder and a replay that both missed the bot could still agree.
        // The press at x 300.5 shows that its input was really seen.
        Assert.Contains(recorded, s => s.Pressed && s.X == BitConverter.SingleToInt32Bits(300.5f));
    }

    [Fact]
    public void OnlyChangesAreWrittenOnePointerLineAFrame()
    {
        var source = new ScriptedInput();
        var steps = new List<Action> { () => { }, () => source.Down(10f, 950f), () => { }, () => source.Move(20f, 940f), () => source.Up(20f, 940f) };

        var (_, script) = Record(source, steps);

        // Frames count from 1 and the first is empty, so the press is on frame 2; frame 3 changes
        // nothing and writes nothing. The y values are flipped: 960 - 950 = 10 and 960 - 940 = 20.
        Assert.Equal(["2 down 10 10", "4 move 20 20", "5 up 20 20"], Lines(script));
    }

    [Fact]
    public void AWindowRunsFrameTimesAreRecordedWhenTheyChangeAndStepTheReplay()
    {
        // The first time equals the starting 1/60 and needs no line, the repeated 0.031 is written
        // once, and 0.016666668 is the same float as 1f / 60f, so the last frame adds nothing.
        float[] times = [1f / 60f, 0.031f, 0.031f, 1.7556925f, 0.016666668f, 1f / 60f];
        var text = new StringWriter();
        var recordedClock = new List<double>();
        using (var host = new HeadlessHost(new WorldOptions { ScreenHeight = Height }))
        {
            // The third argument supplies the frame's length; the recorder made in Record goes
            // without it.
            var recorder = new InputRecorder(text, () => Height, () => host.World.Clock.UnscaledDeltaTime);
            host.World.Input.Recorder = recorder;
            foreach (var t in times)
            {
                host.Step(t);
                recordedClock.Add(host.World.Clock.GameTime);
            }
            recorder.Flush();
        }

        var player = new InputScriptPlayer(InputScript.Parse(text.ToString()), () => Height);
        var replayedClock = new List<double>();
        using (var host = new HeadlessHost(new WorldOptions { Input = player, ScreenHeight = Height }))
        {
            for (var frame = 1; frame <= times.Length; frame++)
            {
                // The frame's length is asked for before the step that uses it. Until a time line
                // applies, the player gives back the default passed in.
                host.Step(player.FrameTime(frame, HeadlessHost.DefaultFrameTime));
                replayedClock.Add(host.World.Clock.GameTime);
            }
        }

        Assert.Equal(["2 time 0.031", "4 time 1.7556925", "5 time 0.016666668"], Lines(text.ToString()));
        // The clocks are compared as exact doubles after each frame, so a small error in one
        // frame's length would carry on into the later ones and show.
        Assert.Equal(recordedClock, replayedClock);
    }

    /// <summary>
    /// Returns one snapshot per step plus one for a closing frame, along with the script text.
    /// </summary>
    private static (List<Seen> Seen, string Script) Record(ScriptedInput source, List<Action> steps)
    {
        var text = new StringWriter();
        var seen = new List<Seen>();
        using (var host = new HeadlessHost(new WorldOptions { Input = source, ScreenHeight = Height }))
        {
            // A step may reach the world through World.Current, as the one that swaps the input
            // source does.
            host.World.MakeCurrent();
            var recorder = new InputRecorder(text, () => Height);
            recorder.Comment("test");
            host.World.Input.Recorder = recorder;
            foreach (var step in steps)
            {
                // What the code sets during a frame is sampled at the start of the next one.
                step();
                host.Step();
                seen.Add(Snapshot(host.World.Input));
            }
            // One more frame without an action shows that a press or release from the last step
            // does not linger.
            host.Step();
            seen.Add(Snapshot(host.World.Input));
            // The text is read after this, so lines still held by the recorder must be written out
            // first.
            recorder.Flush();
        }
        return (seen, text.ToString());
    }

    private static List<Seen> Replay(string script, int steps)
    {
        var seen = new List<Seen>();
        var player = new InputScriptPlayer(InputScript.Parse(script), () => Height);
        using var host = new HeadlessHost(new WorldOptions { Input = player, ScreenHeight = Height });
        // The bound is inclusive to match the closing frame in Record; otherwise the lists would
        // differ in length.
        for (var i = 0; i <= steps; i++)
        {
            host.Step();
            seen.Add(Snapshot(host.World.Input));
        }
        return seen;
    }

    /// <summary>
    /// Escape is the one key watched, which is enough for the strokes in these tests. The raw bits
    /// also tell -0 from 0, which == on floats does not.
    /// </summary>
    private static Seen Snapshot(InputState s)
        => new(s.PointerPressed, s.PointerHeld, s.PointerReleased, BitConverter.SingleToInt32Bits(s.PointerPosition.X), BitConverter.SingleToInt32Bits(s.PointerPosition.Y), s.IsKeyPressed("Escape") ? "Escape" : "");

    /// <summary>
    /// Drops blank lines and '#' comments, so the header comment that Record writes does not appear
    /// in the expected text.
    /// </summary>
    private static string[] Lines(string script)
        => [.. script.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => !l.StartsWith('#'))];
}
