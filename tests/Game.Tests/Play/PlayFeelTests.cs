/*
 * Runs the shipped scene on level01 and checks the points bar, the strokes, the refusal sign, the
 * drawing hint, the pop-ups and the lose words. The constructor waits until the level object is
 * alive and one second more, so each test starts in a running level. Tests then either write the
 * shared StrikePoints and StrikePointsWinThreshold values directly or draw with the simulated
 * pointer, and read what the scene's components show. Channels such as StrokeRefused are
 * registered on before the action under test, so that nothing raised by it is missed.
 */
using System.Globalization;

namespace Pinfall.Game.Tests.Play;

/// <summary>What the player sees and feels in the shipped game at 540×960: the bar, strokes, pop-ups and the lose words.</summary>
public sealed class PlayFeelTests : IDisposable
{
    private readonly GameScene _game = new(new GameOptions { Level = "level01" });

    public PlayFeelTests()
    {
        var level = World.FindAsset<SharedValue<SceneObject>>("CurrentLevelObject")!;
        Assert.True(Host.AdvanceUntil(() => level.Value.IsAlive(), 30));
        Host.AdvanceSeconds(1f);
    }

    private HeadlessHost Host => _game.Host;

    private World World => _game.World;

    private BallSpawner Spawner => World.FindObjectOfType<BallSpawner>()!;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Makes 33 evenly spaced points with both ends included, as i / 32 runs from 0 to 1; from 108
    /// to 432 they are 10.125 px apart.
    /// </summary>
    private static Vector2[] Straight(float fromX, float toX, float y)
        => Enumerable.Range(0, 33).Select(i => new Vector2(fromX + (toX - fromX) * i / 32f, y)).ToArray();

    /// <summary>
    /// Winning takes more points than the threshold, so 8 of 8 and 30 of 30 are not wins and the
    /// bar must stay visibly short of full.
    /// </summary>
    [Theory]
    [InlineData(8f, 8f)]
    [InlineData(0f, 8f)]
    [InlineData(7f, 8f)]
    [InlineData(9f, 8f)]
    [InlineData(30f, 30f)]
    [InlineData(31f, 30f)]
    [InlineData(200f, 30f)]
    public void TheBarIsFullOnlyWhenThePointsWinAndReadsPointsOverThreshold(float points, float threshold)
    {
        World.FindAsset<SharedValue<float>>("StrikePointsWinThreshold")!.Value = threshold;
        World.FindAsset<SharedValue<float>>("StrikePoints")!.Value = points;
        Host.AdvanceSeconds(0.5f); // the fill tweens
        var fill = World.FindObjectOfType<PointsBarFill>()!;
        var image = fill.fill!.image!;
        var won = points > threshold;
        Assert.Equal(won, image.FillAmount >= 1f);
        if (!won)
            Assert.InRange(image.FillAmount, 0f, 0.99f);
        Assert.Equal($"{points:0} / {threshold:0}", fill.label!.Text);
        // The mark leaves room for the one extra point a win needs: with a threshold of 8 it
        // stands at 8 / 9, about 0.889.
        Assert.Equal(threshold / (threshold + 1f), fill.thresholdMark!.AnchorMin.X, 4);
    }

    [Theory]
    [InlineData(45f)]   // the drawing area's bottom edge
    [InlineData(300f)]  // its middle
    [InlineData(550f)]  // its top edge
    public void AStraightStrokeOverSixtyPercentOfTheWidthThrowsAFullRow(float y)
    {
        _game.Draw(Straight(108f, 432f, y)); // 324 px of 540
        var balls = Spawner.instantiated!.Count;
        Assert.InRange(balls, 8, Spawner.maxBallsPerStroke);
        // Neighbours of the row do not overlap by more than a sliver: a row, not a heap.
        var xs = Spawner.instantiated.Select(b => b.Transform.Position.X).Order().ToList();
        // The positions are sorted first, so zipping the list with itself shifted by one compares
        // true neighbours and gives positive gaps.
        Assert.All(xs.Zip(xs.Skip(1)), p => Assert.True(p.Second - p.First > 0.2f, $"{p.First} {p.Second}"));
    }

    [Fact]
    public void AScribbleThrowsMoreThanAStraightStrokeButNeverMoreThanTheBound()
    {
        _game.Draw(Straight(108f, 432f, 200f));
        // Read before the second stroke, which changes what the spawner's list holds.
        var straight = Spawner.instantiated!.Count;
        // A stroke drawn right after another is refused for cooldown, so the scribble has to wait.
        Host.AdvanceSeconds(1f);
        // x jumps between 60 and 480 while y climbs from 60 to 532, which keeps the whole scribble
        // below the area's top edge at 550.
        var zigzag = Enumerable.Range(0, 60).Select(i => new Vector2(60f + 420f * (i % 2), 60f + 8f * i)).ToArray();
        _game.Draw(zigzag);
        var scribble = Spawner.instantiated!.Count;
        Assert.True(scribble > straight, $"{scribble} <= {straight}");
        Assert.True(scribble <= Spawner.maxBallsPerStroke, $"{scribble}");
    }

    [Fact]
    public void AStrokeCutByAPauseThrowsNothingAndSaysSo()
    {
        var refused = new List<StrokeRefusal>();
        World.FindAsset<StrokeRefusedChannel>("StrokeRefused")!.Register(refused.Add);
        var pause = World.FindObjectOfType<PauseMangerBehaviour>()!;
        var before = Spawner.SpawnedCount;

        // The pointer is driven by hand because the pause has to fall in the middle of the stroke,
        // which a whole drawn stroke does not allow.
        Host.Pointer.Down(100f, 200f);
        Host.Step();
        for (var x = 120f; x <= 300f; x += 20f)
        {
            Host.Pointer.Move(x, 200f);
            Host.Step();
        }
        pause.ClickedPauseButton(); // Escape's path to the panel
        Host.Step();
        Host.Pointer.Move(420f, 200f);
        Host.Step();
        // The release comes while the game is still paused; the second click then resumes it, and
        // the half second after that would reveal balls thrown late.
        Host.Pointer.Up();
        Host.Step();
        pause.ClickedPauseButton();
        Host.AdvanceSeconds(0.5f);

        // SpawnedCount is compared as well as the live balls, so balls that were thrown and
        // already gone would be noticed.
        Assert.Equal(before, Spawner.SpawnedCount);
        Assert.Empty(World.FindObjectsOfType<BallBehaviour>());
        Assert.Contains(refused, r => r.Reason == StrokeRefusalReason.Paused);
        Assert.True(World.FindObjectOfType<StrokeRefusedSign>()!.IsShown || refused.Count > 0);
    }

    /// <summary>
    /// y = 700 lies above the area's top edge at 550. The cooldown row stays inside the area and is
    /// refused only because another stroke was drawn just before it.
    /// </summary>
    [Theory]
    [InlineData(200f, 700f, StrokeRefusalReason.OutsideArea, "draw lower")]
    [InlineData(200f, 200f, StrokeRefusalReason.Cooldown, "wait")]
    public void ARefusedStrokeShowsWhyAtThePointerAndShowsTheArea(float x, float y, StrokeRefusalReason reason, string word)
    {
        var refused = new List<StrokeRefusal>();
        World.FindAsset<StrokeRefusedChannel>("StrokeRefused")!.Register(refused.Add);
        if (reason == StrokeRefusalReason.Cooldown)
        {
            _game.Draw(Straight(100f, 300f, 150f));
            // Drops whatever the first stroke raised, so that the single refusal checked below
            // belongs to the second.
            refused.Clear();
        }
        var before = Spawner.SpawnedCount;
        _game.Draw(new Vector2(x, y), new Vector2(x + 100f, y), new Vector2(x + 200f, y));

        Assert.Equal(before, Spawner.SpawnedCount);
        var r = Assert.Single(refused);
        Assert.Equal(reason, r.Reason);
        // The refusal carries the point where the stroke began, not where it ended 200 px further
        // right.
        Assert.Equal(new Vector2(x, y), r.ScreenPosition);
        var sign = World.FindObjectOfType<StrokeRefusedSign>()!;
        Assert.True(sign.IsShown);
        Assert.Equal(word, sign.ShownText);
        Assert.True(World.FindObjectOfType<DrawAreaHint>()!.IsShown);
        Host.AdvanceSeconds(2f);
        Assert.False(sign.IsShown);
    }

    [Fact]
    public void TheDrawingAreaShowsWhileTheHintIsUp()
    {
        var hint = World.FindObjectOfType<DrawAreaHint>()!;
        Assert.True(hint.IsShown);
        Assert.True(hint.area!.Alpha > 0f);
        _game.Draw(Straight(100f, 300f, 150f)); // the first touch hides the hint
        Host.AdvanceSeconds(2f);
        Assert.False(hint.IsShown);
        // Compared with exactly zero: the fade has to finish, not merely get close.
        Assert.Equal(0f, hint.area.Alpha);
    }

    [Fact]
    public void TheBarShowsValuesSetWhileItWasOffAsSoonAsItIsOn()
    {
        var fill = World.FindObjectOfType<PointsBarFill>()!;
        fill.Enabled = false;
        World.FindAsset<SharedValue<float>>("StrikePointsWinThreshold")!.Value = 42f;
        World.FindAsset<SharedValue<float>>("StrikePoints")!.Value = 3f;
        // No step runs between enabling and the checks, so the bar must read both values in the
        // act of being enabled.
        fill.Enabled = true;
        Assert.Equal("3 / 42", fill.label!.Text);
        Assert.Equal(42f / 43f, fill.thresholdMark!.AnchorMin.X, 4);
    }

    /// <summary>
    /// Large scores, and a negative threshold in the last row, make sure the label's number writing
    /// does not fall back on new strings.
    /// </summary>
    [Theory]
    [InlineData(26f, 5_000f)]
    [InlineData(1_000f, 250_000f)]
    [InlineData(-1f, 1_000_000f)]
    public void ThePointsBarReadsPointsFarAboveAThousandWithoutMakingGarbage(float threshold, float from)
    {
        World.FindAsset<SharedValue<float>>("StrikePointsWinThreshold")!.Value = threshold;
        var points = World.FindAsset<SharedValue<float>>("StrikePoints")!;
        var label = World.FindObjectOfType<PointsBarFill>()!.label!;
        // Warms up the path, so that one-time allocations of the first updates fall outside the
        // measurement.
        for (var i = 0; i < 5; i++)
        {
            points.Value = i + 0.5f;
            Host.Step();
        }

        // This counter covers the current thread only, so the work of other threads does not
        // disturb the zero expected below.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            // Points grow by 13 each step, so the label has a new number to write every time and
            // cannot pass by standing still.
            points.Value = from + 13f * i + 0.75f;
            Host.Step();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The expected number leaves out the 0.75, so the label must drop the fraction: 7587.75
        // reads 7587, where rounding would give 7588.
        Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"{from + 13f * 199:0} / {threshold:0}"), label.Text);
    }

    [Fact]
    public void PopupsComeFromAPoolMadeOnceAndJoinNearbyPoints()
    {
        var popups = World.FindObjectOfType<PointsPopups>()!;
        var channel = World.FindAsset<PointsPopupChannel>("PointsPopup")!;
        // Keeps the label objects themselves, so the later comparison shows that the pool still
        // holds the same ones in the same order.
        var labels = popups.Labels.ToList();
        var labelCount = World.FindObjectsOfType<TextLabel>(includeInactive: true).Count;
        var dolly = World.FindObjectOfType<PlayerController>()!.Transform.Position;
        var ahead = dolly + new Vector3(0f, 0f, 6f);

        channel.Raise(new PointsPopup(ahead, 1f));
        channel.Raise(new PointsPopup(ahead, 3f)); // the same place at once: one pop-up of 4
        Assert.Equal(1, popups.LiveCount);
        Assert.Contains(labels, l => l.Text == "+4");

        // Many more than the pool, spread across the course: the oldest are reused, nothing is made.
        for (var i = 0; i < 10; i++)
            channel.Raise(new PointsPopup(ahead + new Vector3(-3f + 0.6f * i, 0f, 0.2f * i), 1f));
        // Raises 200 pop-ups without a step in between, so none expires on the way; neighbours lie
        // close enough to join, which makes a range of sums.
        void Burst()
        {
            for (var i = 0; i < 200; i++)
                channel.Raise(new PointsPopup(ahead + new Vector3(-3f + 0.03f * i, 0f, 0.05f * i), 1f));
        }
        Burst(); // the first showing of each sum makes its text once
        // Lets the pop-ups expire, so the measured burst starts from an empty pool and repeats
        // sums whose texts exist by now.
        Host.AdvanceSeconds(popups.lifetime + 0.1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Burst();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.InRange(popups.LiveCount, 1, labels.Count);
        Assert.Equal(labels, popups.Labels.ToList());
        Assert.Equal(labelCount, World.FindObjectsOfType<TextLabel>(includeInactive: true).Count);

        Host.AdvanceSeconds(popups.lifetime + 0.1f);
        Assert.Equal(0, popups.LiveCount);
        Assert.All(labels, l => Assert.Equal("", l.Text));
    }

    [Fact]
    public void ABallStrikingAPinShowsAPopupWhereItStruck()
    {
        var popups = World.FindObjectOfType<PointsPopups>()!;
        var shown = new List<PointsPopup>();
        World.FindAsset<PointsPopupChannel>("PointsPopup")!.Register(shown.Add);
        _game.Draw(Straight(60f, 480f, 300f));
        var points = World.FindAsset<SharedValue<float>>("StrikePoints")!;
        Assert.True(Host.AdvanceUntil(() => points.Value > 0f, 60 * 8));
        // The pop-ups must add up to the score exactly, so no point is scored without being shown
        // or shown twice.
        Assert.Equal(points.Value, shown.Sum(p => p.Points));
        Assert.True(popups.LiveCount > 0);
    }

    /// <summary>
    /// The points still missing are threshold - points + 1, since a tie loses: 25 of 30 needs 6,
    /// and 30 of 30 needs one, which has its own wording. Being 5 short of 30 counts as close,
    /// being 20 short does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, "keep rolling!", "draw longer lines through the gates")]
    [InlineData(10f, 30f, "keep rolling!", "draw longer lines through the gates")]
    [InlineData(25f, 30f, "so close!", "6 more points to win")]
    [InlineData(30f, 30f, "so close!", "one more point to win")]
    [InlineData(8f, 8f, "so close!", "one more point to win")]
    public void TheLoseWordsFitTheResult(float points, float threshold, string title, string subtitle)
    {
        // Both values are set before the ending is reported, because the words are chosen at that
        // moment.
        World.FindAsset<SharedValue<float>>("StrikePointsWinThreshold")!.Value = threshold;
        World.FindAsset<SharedValue<float>>("StrikePoints")!.Value = points;
        World.FindObjectOfType<GameManager>()!.OnPlayerReachEnding(); // a fail: the wiring sets the words
        // Inactive objects are included, so the text is found whether or not its panel is showing
        // yet.
        var text = World.FindObjectsOfType<LosePanelText>(includeInactive: true)[0];
        Assert.Equal(title, text.title!.Text);
        Assert.Equal(subtitle, text.subtitle!.Text);
    }
}
