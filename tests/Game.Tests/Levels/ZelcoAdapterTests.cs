/*
 * Checks how ZelcoAdapter turns a shared level number into progression reports. The constructor
 * puts the adapter on an object in a headless world and hands it the level value. Each test then
 * changes that value or the SDK instance, calls the adapter and reads the returned string, the
 * recorded events or the log.
 */
using Varnel;

namespace Pinfall.Game.Tests.Levels;

public class ZelcoAdapterTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SharedValue<int> _level = new() { Name = "LevelsPlayed" };
    private readonly ZelcoAdapter _adapter;

    public ZelcoAdapterTests()
    {
        _adapter = _host.World.CreateObject("Zelco").AddComponent<ZelcoAdapter>();
        _adapter.CurrentLevel = _level;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The sign is not counted as a digit: 7 gives 007 and -5 gives -005, while numbers of four or
    /// more digits are written whole.
    /// </summary>
    [Theory]
    [InlineData(0, "Level 000")]
    [InlineData(7, "Level 007")]
    [InlineData(42, "Level 042")]
    [InlineData(999, "Level 999")]
    [InlineData(1234, "Level 1234")]
    [InlineData(123456, "Level 123456")]
    [InlineData(-5, "Level -005")]
    public void TheLevelStringIsThePrefixAndAtLeastThreeDigits(int level, string expected)
    {
        _level.Value = level;
        Assert.Equal(expected, _adapter.GetLevelProgressionString());
    }

    [Fact]
    public void EachReportSendsItsStatusWithTheLevelStringAndScoreZero()
    {
        var sdk = RecordingPublisherSdk.InstallIn(_host.World);
        Assert.Same(sdk, _adapter.ZelcoInstance);
        _level.Value = 5;
        _adapter.Zelco_LevelStart();
        _adapter.Zelco_LevelFail();
        _adapter.Zelco_LevelStart();
        _adapter.Zelco_LevelComplete();
        // Changing the level between reports shows that the string is built from the value at the
        // time of each call.
        _level.Value = 6;
        _adapter.Zelco_LevelStart();
        Assert.Equal(
            [(1, "Level 005", 0), (3, "Level 005", 0), (1, "Level 005", 0), (2, "Level 005", 0), (1, "Level 006", 0)],
            sdk.Events);
    }

    [Fact]
    public void WithoutAnSdkInstanceNothingIsSentAndNothingLogged()
    {
        _level.Value = 5;
        _host.World.GetModule<PublisherSdkService>().Sdk = null;
        Assert.Null(_adapter.ZelcoInstance);
        _adapter.Zelco_LevelStart();
        _adapter.Zelco_LevelComplete();
        _adapter.Zelco_LevelFail();
        Assert.Empty(_host.World.Log.Entries);
    }
}
