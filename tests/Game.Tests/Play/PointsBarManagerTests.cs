/*
 * Checks that the bar component adds offsets to a shared float without clamping it, and that
 * starting a level resets that float. xUnit makes a new instance of the class for each test case,
 * so the host, the shared value and the bar wired to it in the constructor start fresh, and
 * Dispose tears the host down. Three tests call the bar directly; the last loads a scene from JSON
 * and reaches its bar only by raising channels.
 */
using Platform.Content;

namespace Pinfall.Game.Tests.Play;

public class PointsBarManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SharedValue<float> _points = new() { Name = "StrikePoints" };
    private readonly PointsBarManager _bar;

    public PointsBarManagerTests()
    {
        _bar = _host.World.CreateObject("PointsBar").AddComponent<PointsBarManager>();
        _bar.currentPoints = _points;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The comparison has no tolerance, so rows need sums that are exact in floats: 1 + 1 + 0.5 is
    /// 2.5, and doubling 1e30 only raises the exponent.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 1f, 1f, 0.5f }, 2.5f)]
    [InlineData(3f, new[] { -5f }, -2f)]                    // no lower bound
    [InlineData(1e30f, new[] { 1e30f }, 2e30f)]             // no upper bound
    [InlineData(10f, new[] { -10f, 0f }, 0f)]
    public void OffsetsAddUpWithoutBounds(float start, float[] offsets, float expected)
    {
        _points.Value = start;
        foreach (var offset in offsets)
            _bar.AddPointsOffest(offset);
        Assert.Equal(expected, _points.Value);
    }

    [Fact]
    public void InitStartsTheLevelAtZeroAndTellsTheListeners()
    {
        var seen = new List<float>();
        _points.Value = 42f;
        // Added after 42 is written, so the single 0 in the list can only come from Init.
        _points.AddListener(seen.Add);
        _bar.Init();
        Assert.Equal(0f, _points.Value);
        Assert.Equal([0f], seen);
    }

    [Fact]
    public void ASharedOffsetAddsItsCurrentValueAndAnEmptyOrDestroyedOneAddsNothing()
    {
        var pinPoints = new SharedValue<float> { Name = "PinPoints", InitialValue = 2f };
        _bar.AddPointsOffest(pinPoints);
        // Changed between two calls to show that the value is read at each call: 2 is added first,
        // then 3, which gives the 5 asserted below.
        pinPoints.Value = 3f;
        _bar.AddPointsOffest(pinPoints);
        _bar.AddPointsOffest((SharedValue<float>?)null);
        _host.World.DestroyImmediate(pinPoints);
        // The variable still holds a reference after the destroy, so this is a different case from
        // the null above.
        _bar.AddPointsOffest(pinPoints);

        Assert.Equal(5f, _points.Value);
        Assert.Empty(_host.World.Log.Entries);
    }

    [Fact]
    public void AuthoredReactionsReachThePointsThroughChannels()
    {
        // The three responses cover the ways an argument is given: read from an asset, written as
        // a constant, or left out so that the raised value is passed on.
        const string document = """
            {
              "assets": [
                {"type": "FloatValue", "name": "StrikePoints"},
                {"type": "FloatValue", "name": "PinPoints", "initialValue": 1.5},
                {"type": "EventChannel", "name": "OnPinStrike"},
                {"type": "FloatEventChannel", "name": "OnPointsEarned"}
              ],
              "objects": [
                {"name": "PointsBar", "components": [
                  {"type": "PointsBarManager", "currentPoints": {"asset": "StrikePoints"}},
                  {"type": "EventChannelListener", "channel": {"asset": "OnPinStrike"}, "response": [
                    {"target": {"ref": "PointsBar", "component": "PointsBarManager"}, "method": "AddPointsOffest", "arg": {"asset": "PinPoints"}},
                    {"target": {"ref": "PointsBar", "component": "PointsBarManager"}, "method": "AddPointsOffest", "arg": 10}
                  ]},
                  {"type": "FloatChannelListener", "channel": {"asset": "OnPointsEarned"}, "response": [
                    {"target": {"ref": "PointsBar", "component": "PointsBarManager"}, "method": "AddPointsOffest"}
                  ]}
                ]}
              ]
            }
            """;
        var result = new ContentLoader(_host.World).LoadText("scenes/Points.json", document);
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));

        _host.World.FindAsset<EventChannel>("OnPinStrike")!.Raise();
        _host.World.FindAsset<EventChannel<float>>("OnPointsEarned")!.Raise(-4f);

        // One strike raise runs both of its responses, 1.5 and 10, and the float channel passes on
        // its own −4, so the total is 7.5.
        Assert.Equal(1.5f + 10f - 4f, _host.World.FindAsset<SharedValue<float>>("StrikePoints")!.Value);
        Assert.Empty(_host.World.Log.Entries);
    }
}
