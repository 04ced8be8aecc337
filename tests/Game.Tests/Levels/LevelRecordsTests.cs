/*
 * Covers LevelRecords at three depths: the star rule as a plain calculation, the records kept in
 * the preferences file, and the component that publishes an ended level's result. Record, Best and
 * Stars take no world, so each call works on the host open at that moment, and the tests open one
 * host after another over the same folder to prove that values survive. The component reads
 * points, threshold and current level from shared values, and writes stars, best and the new-best
 * flag to others.
 */
namespace Pinfall.Game.Tests.Levels;

/// <summary>Each level's best points and stars: what an attempt earns, and what the saves keep across restarts and an older file's migration.</summary>
public sealed class LevelRecordsTests
{
    /// <summary>
    /// A star needs a win, so points must first be strictly above the threshold. NaN fails that
    /// comparison and earns none. With a threshold of 0, 1 point passes all three limits at once
    /// and earns 3, while 0 points are not above 0 and earn none.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f, 0)]       // equal to the threshold loses: no star
    [InlineData(12f, 30f, 0)]
    [InlineData(30.5f, 30f, 1)]
    [InlineData(44.9f, 30f, 1)]
    [InlineData(45f, 30f, 2)]       // 1.5 times the threshold
    [InlineData(59.9f, 30f, 2)]
    [InlineData(60f, 30f, 3)]       // twice the threshold
    [InlineData(400f, 30f, 3)]
    [InlineData(float.NaN, 30f, 0)]
    [InlineData(1f, 0f, 3)]
    [InlineData(0f, 0f, 0)]
    public void StarsCountAWinAndThenOneAndAHalfAndTwiceTheThreshold(float points, float threshold, int stars)
        => Assert.Equal(stars, LevelRecords.StarsFor(points, threshold));

    [Fact]
    public void TheBestAndTheMostStarsAreKeptAcrossARestartAndAnOlderFilesMigration()
    {
        using var dir = new TempFolder("data");
        using (var first = new HeadlessHost(new WorldOptions { DataDir = dir.Path }))
        {
            // The result holds this attempt's stars, the best points after it and whether it set a
            // new best. With a threshold of 30 the limits are 45 and 60, so 41 earns one star and
            // 61 earns three.
            Assert.Equal((1, 41f, true), LevelRecords.Record("level03", 41f, 30f, save: true));
            Assert.Equal((3, 61f, true), LevelRecords.Record("level05", 61f, 30f, save: true));
            first.World.Preferences.Save();
        }
        using (var second = new HeadlessHost(new WorldOptions { DataDir = dir.Path }))
        {
            Assert.Equal((41f, 1), (LevelRecords.Best("level03"), LevelRecords.Stars("level03")));
            // A worse attempt leaves the record; a better one raises both.
            Assert.Equal((0, 41f, false), LevelRecords.Record("level03", 20f, 30f, save: true));
            Assert.Equal((2, 50f, true), LevelRecords.Record("level03", 50f, 30f, save: true));
            second.World.Preferences.Save();
        }

        // The same file as an older version wrote it: migrated, the records kept.
        var text = File.ReadAllText(DataFolder.PreferencesFile(dir.Path));
        // Makes sure the text to replace is there; otherwise the Replace below would change
        // nothing and no migration would be tested.
        Assert.Contains("\"version\": 2", text);
        File.WriteAllText(DataFolder.PreferencesFile(dir.Path), text.Replace("\"version\": 2", "\"version\": 1", StringComparison.Ordinal));
        using var third = new HeadlessHost(new WorldOptions { DataDir = dir.Path });
        Assert.Equal((50f, 2), (LevelRecords.Best("level03"), LevelRecords.Stars("level03")));
        Assert.Equal((61f, 3), (LevelRecords.Best("level05"), LevelRecords.Stars("level05")));
        Assert.Equal((0f, 0), (LevelRecords.Best("level04"), LevelRecords.Stars("level04")));
        // Opening the older file also wrote it back with the current version number.
        Assert.Contains("\"version\": 2", File.ReadAllText(DataFolder.PreferencesFile(dir.Path)));
    }

    /// <summary>
    /// The saved best is 33 in each case. 45 beats it and earns two stars; 20 neither beats it nor
    /// wins, so 33 is published. The third case publishes the same as the first and differs only in
    /// what reaches the file.
    /// </summary>
    [Theory]
    [InlineData(null, 45f, 2, 45f, true)]
    [InlineData(null, 20f, 0, 33f, false)]
    [InlineData("level03", 45f, 2, 45f, true)]   // a run started with --level: the attempt is shown, nothing is saved
    public void AnEndedLevelIsRecordedAndWhatItEarnedPublished(string? launchLevel, float points, int stars, float best, bool newBest)
    {
        using var dir = new TempFolder("data");
        using var host = new HeadlessHost(new WorldOptions { DataDir = dir.Path, Game = new GameOptions { Level = launchLevel } });
        host.World.Preferences.SetFloat(LevelRecords.BestKeyPrefix + "level03", 33f);
        host.World.Preferences.Save();
        var saved = File.ReadAllBytes(DataFolder.PreferencesFile(dir.Path));
        var records = host.World.CreateObject("Records").AddComponent<LevelRecords>();
        records.currStrikePoints = new SharedValue<float> { Value = points };
        records.strikePointsWinThreshold = new SharedValue<float> { Value = 30f };
        // The level in play is a clone, and its record is kept under the template's name:
        // "(Clone)" is dropped, so the key ends in "level03".
        records.currentLevelObject = new SharedValue<SceneObject> { Value = host.World.CreateObject("level03(Clone)") };
        records.attemptStars = new SharedValue<int>();
        records.levelBest = new SharedValue<float>();
        records.isNewBest = new SharedValue<bool>();

        records.LevelEnded();
        // Gives a pending save a frame to reach the file, which also makes the unchanged bytes in
        // the --level case mean something.
        host.Step(1f / 60f);

        Assert.Equal((stars, best, newBest), (records.attemptStars.Value, records.levelBest.Value, records.isNewBest.Value));
        if (launchLevel is null)
            Assert.Equal(newBest ? points : 33f, new PreferencesStore(DataFolder.PreferencesFile(dir.Path)).GetFloat(LevelRecords.BestKeyPrefix + "level03"));
        else
            Assert.Equal(saved, File.ReadAllBytes(DataFolder.PreferencesFile(dir.Path)));
    }
}
