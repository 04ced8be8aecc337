/*
 * Feeds damaged, endless, oversized and self-referring player levels to the game and checks that
 * each is refused with a usable reason, or that what it brought is gone or corrected afterwards.
 * xunit builds a new instance of the class for every case, so each one gets its own HostileLevels:
 * a headless world holding the shipped content and a temporary data folder. Most tests write a
 * changed copy of the example course with Write, then call Play, which appends a list entry and
 * loads it, and check the returned template and the problem text. The others drive the start-up
 * scan, the loader component, a list entry or the templates directly.
 */
using System.Diagnostics;
using System.Numerics;
using Pinfall.Game.Tests.Fuzz;
using Platform.Content;
using Varnel.LevelManager;

namespace Pinfall.Game.Tests.Levels;

/// <summary>
/// A player's level is a stranger's file: whatever it holds, the game starts, the level is refused with a
/// message naming the file and the reason, or it plays to an end, and it leaves nothing behind.
/// </summary>
public sealed class HostileLevelTests : IDisposable
{
    /// <summary>
    /// SPEED stands without quotes so that a test can put in a bare number or a quoted word such as
    /// "NaN"; until it is replaced the text is not valid JSON. One case also replaces the 12, after
    /// the speed, so a speed containing 12 would be changed with it.
    /// </summary>
    private const string Tuning = """{"type": "LevelTuning", "threshold": 12, "speed": SPEED}""";

    private readonly HostileLevels _levels = new();

    public void Dispose() => _levels.Dispose();

    private World World => _levels.World;

    /// <summary>
    /// Read from the shared asset on each use, so it shows what the level loaded last left there.
    /// </summary>
    private float Speed => World.FindAsset<SharedValue<float>>(LevelTuning.SpeedAsset)!.Value;

    /// <summary>
    /// Fills the folder with one good level and many bad entries, then runs the start-up scan once
    /// over all of them: a single entry that throws or blocks would hide the result for the rest.
    /// </summary>
    [Fact]
    public void TheStartUpCheckSkipsEveryFileThatIsNoGoodLevelAndStillStarts()
    {
        var dir = _levels.Levels;
        _levels.Write("good");
        // Opening a FIFO for reading blocks until something opens it for writing, so a scan that
        // simply opened each file would hang here.
        HostileLevels.MakeFifo(Path.Combine(dir, "fifo.json"));
        // Three kinds of link: one that points to itself and can't be resolved, one whose target
        // does not exist, and one that leads out of the data folder.
        File.CreateSymbolicLink(Path.Combine(dir, "loop.json"), "loop.json");
        File.CreateSymbolicLink(Path.Combine(dir, "dangling.json"), "nowhere.json");
        File.CreateSymbolicLink(Path.Combine(dir, "outside.json"), "/etc/hostname");
        Directory.CreateDirectory(Path.Combine(dir, "folder.json"));
        // SetLength gives the file a length of 3,221,225,472 bytes with next to nothing written to
        // disk. That is more than int.MaxValue, so it can't be read into one byte array; the size
        // has to be checked first.
        using (var sparse = File.Create(Path.Combine(dir, "sparse.json")))
            sparse.SetLength(3L * 1024 * 1024 * 1024);
        // The shell makes this name because \377 is the byte 0xFF, which cannot occur in UTF-8,
        // and .NET encodes the paths it is given as UTF-8.
        using (var sh = Process.Start(new ProcessStartInfo("sh", ["-c", "printf '{}' > \"$(printf 'x\\377.json')\""]) { WorkingDirectory = dir })!)
            sh.WaitForExit();
        _levels.Write("stopped", HostileLevels.OnRoot(Tuning.Replace("SPEED", "0")));
        // Template C0 has C1 as its child, C1 has C2, and so on to C5000, which has none: 5,001
        // small templates that nest 5,000 deep when the first is built.
        File.WriteAllText(Path.Combine(dir, "chain.json"), "{\"templates\": [" + string.Join(", ",
            Enumerable.Range(0, 5_000).Select(i => $"{{\"name\": \"C{i}\", \"children\": [{{\"template\": \"C{i + 1}\"}}]}}")) + ", {\"name\": \"C5000\"}]}");
        var before = _levels.List.Count;

        IReadOnlyList<SceneObject> added = [];
        // The lambda's return value is the verdict, null for no complaint, so the loaded levels
        // come out through the captured variable instead.
        Assert.Null(FuzzGuard.Run(() =>
        {
            added = PlayerLevels.Load(World, _levels.Data);
            return null;
        }));

        Assert.Equal(["good"], added.Select(l => l.Name));
        Assert.Equal(before + 1, _levels.List.Count);
        var warnings = World.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        // File and reason must stand in the same warning; looking for them separately would let
        // one file's reason pass for another's.
        foreach (var (file, why) in new[]
        {
            ("fifo.json", "a FIFO"), ("loop.json", "symbolic link"), ("dangling.json", "Could not find"), ("outside.json", "symbolic link"),
            ("sparse.json", "bytes, more than"), ("stopped.json", "speed"), ("chain.json", "ContentLimits.MaxTemplateDepth"),
        })
            Assert.True(warnings.Any(w => w.Contains("levels/" + file, StringComparison.Ordinal) && w.Contains(why, StringComparison.Ordinal)), $"{file}: {why}\n" + string.Join("\n", warnings));
        // The byte after the x has no dependable spelling in a .NET string, so the name is matched
        // up to there.
        Assert.Contains(warnings, w => w.Contains("levels/x", StringComparison.Ordinal) && w.Contains("cannot be read", StringComparison.Ordinal));
        Assert.DoesNotContain(warnings, w => w.Contains("folder.json", StringComparison.Ordinal)); // a folder is no level file
    }

    /// <summary>
    /// Each row is a label, an edit of the level and a part of the expected reason. As a float,
    /// 1e-45 becomes the smallest value above zero, about 1.4e-45, so it is not caught as a zero
    /// and has a message of its own. The infinite threshold comes from replacing the 12 in Tuning.
    /// </summary>
    public static TheoryData<string, Action<System.Text.Json.Nodes.JsonObject>, string> Unending => new()
    {
        { "speed 0", HostileLevels.OnRoot(Tuning.Replace("SPEED", "0")), "LevelTuning.speed is 0" },
        { "speed -5", HostileLevels.OnRoot(Tuning.Replace("SPEED", "-5")), "LevelTuning.speed is -5" },
        { "speed 1e-45", HostileLevels.OnRoot(Tuning.Replace("SPEED", "1e-45")), "the rig's speed must be finite" },
        { "speed NaN", HostileLevels.OnRoot(Tuning.Replace("SPEED", "\"NaN\"")), "LevelTuning.speed is NaN" },
        { "threshold infinite", HostileLevels.OnRoot(Tuning.Replace("SPEED", "2").Replace("12", "\"Infinity\"")), "threshold" },
        { "no points", HostileLevels.Points("[]"), "the track has 0 points" },
        { "one point", HostileLevels.Points("[[0, 0, 0]]"), "the track has 1 points" },
        { "a NaN point", HostileLevels.Points("[[0, 0, 0], [0, 0, 4], [\"NaN\", 0, 8], [0, 0, 12]]"), "point 2 is not finite" },
        {
            "a handler stopping the rig",
            HostileLevels.Child("""
                {"name": "Wiring", "components": [{"type": "EventChannelListener", "channel": {"asset": "OnLevelLoaded"},
                  "response": [{"target": {"asset": "RigMoveSpeed"}, "method": "set_Value", "arg": 0.0}]}]}
                """),
            "a handler sets RigMoveSpeed to 0"
        },
    };

    /// <summary>
    /// The refusal has to show in three places: the problem text from Play, the world's templates
    /// and the reason kept on the list entry. The label doubles as the file name, with dashes for
    /// spaces.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unending))]
    public void ALevelThatWouldNeverEndIsRefusedNamingTheReason(string name, Action<System.Text.Json.Nodes.JsonObject> change, string reason)
    {
        var level = _levels.Write(name.Replace(' ', '-'), change);

        Assert.Null(_levels.Play(level, out var problem));
        Assert.Contains($"levels/{level}.json cannot be played", problem, StringComparison.Ordinal);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
        // Write gives the template the file's name, so a template left behind by the refused load
        // would be found under it.
        Assert.DoesNotContain(World.Templates, t => t.Name == level);
        // The error panel shows the first reason, without the file's heading.
        var entry = _levels.List[^1].GetComponent<LevelFileEntry>()!;
        // Play appends its entry, so the last one in the list belongs to this level.
        Assert.Contains(reason, entry.Reason, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', entry.Reason!);
    }

    [Theory]
    [InlineData("""{"type": "LevelFileEntry", "root": "/etc", "file": "passwd"}""", "LevelFileEntry")]
    [InlineData("""{"type": "PlayerLevel", "root": "/"}""", "PlayerLevel")]
    [InlineData("""{"type": "LevelFolder", "root": "/"}""", "LevelFolder")]
    public void ALevelCannotSayWhereFilesAreReadFrom(string component, string type)
    {
        // The component goes on a child of the level's root. In a $$ string the double braces are
        // the hole and the single ones are plain JSON.
        var level = _levels.Write("redirect", HostileLevels.Child($$"""{"name": "Entry", "components": [{{component}}]}"""));

        Assert.Null(_levels.Play(level, out var problem));
        Assert.Contains($"{type} is made by the game alone", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void ALevelCannotAddToTheLevelListOrRepointAFile()
    {
        // Once OnLevelLoaded was raised, the first call would append to LevelSet and the second
        // would point KnockSound at another file. The level has to be refused at load, before any
        // event can run them.
        var level = _levels.Write("wiring", HostileLevels.Child("""
            {"name": "Wiring", "components": [{"type": "EventChannelListener", "channel": {"asset": "OnLevelLoaded"}, "response": [
              {"target": {"asset": "LevelSet"}, "method": "Add", "arg": {"ref": "wiring/Wiring"}},
              {"target": {"asset": "KnockSound"}, "method": "set_File", "arg": "/etc/passwd"}
            ]}]}
            """));
        var count = _levels.List.Count;

        Assert.Null(_levels.Play(level, out var problem));
        Assert.Contains(AuthoredEventHandler.NotWired, problem, StringComparison.Ordinal);
        Assert.Equal(count + 1, _levels.List.Count); // the entry Play added, no more
    }

    [Fact]
    public void APartThatNamesItsOwnLevelIsRefused()
    {
        // The stored part carries the name of the level's own template, so building the level
        // would place the level inside itself without end.
        var level = _levels.Write("selfish", mesh: HostileLevels.WithParts([new StoredPart("", "selfish", Vector3.Zero, Quaternion.Identity)]));

        var refused = FuzzGuard.Run(() =>
        {
            Assert.Null(_levels.Play(level, out var problem));
            // Null means the expected refusal; any other problem text is returned so that the
            // failing assertion shows it.
            return problem!.Contains("the stored part 'selfish' is a level", StringComparison.Ordinal) ? null : problem;
        });

        Assert.Null(refused);
    }

    [Fact]
    public void PartsThatMakeTooManyObjectsAreRefused()
    {
        // One Big is 41 objects, the root and its 40 children, so the parts multiply far beyond
        // their own number.
        var big = "{\"name\": \"Big\", \"children\": [" + string.Join(", ", Enumerable.Range(0, 40).Select(i => $"{{\"name\": \"B{i}\"}}")) + "]}";
        File.WriteAllText(Path.Combine(_levels.Levels, "big-parts.json"), $$"""{"templates": [{{big}}]}""");
        // Big is loaded into the world beforehand, so the level can name it while its own document
        // stays small.
        Assert.True(new ContentLoader(World) { LogErrors = false }.LoadFile(Path.Combine(_levels.Levels, "big-parts.json")).Succeeded);
        // Exactly as many parts as are allowed, so the refusal must come from the count of objects
        // and not from the count of parts.
        var parts = Enumerable.Repeat(new StoredPart("Parts", "Big", Vector3.Zero, Quaternion.Identity), ContentLimits.MaxMeshParts);
        var level = _levels.Write("crowded", mesh: HostileLevels.WithParts(parts));

        Assert.Null(_levels.Play(level, out var problem));
        Assert.Contains("ContentLimits.MaxObjects", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void AStoredMeshOfTooManyPartsIsRefusedBeforeItsPartsAreRead()
    {
        // One part over the limit. The part names a template other than the level itself, and the
        // message must name the mesh file rather than the level document.
        var parts = Enumerable.Repeat(new StoredPart("", "TrackStartLine", Vector3.Zero, Quaternion.Identity), ContentLimits.MaxMeshParts + 1);
        var level = _levels.Write("many-parts", mesh: HostileLevels.WithParts(parts));

        Assert.Null(_levels.Play(level, out var problem));
        Assert.Contains("levels/many-parts.trackmesh' is refused", problem, StringComparison.Ordinal);
        Assert.Contains("ContentLimits.MaxMeshParts", problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Unknown part names do not stop the level from loading; they are reported when the template
    /// is instantiated, in one line for each name with its count.
    /// </summary>
    [Fact]
    public void PartsNamingNoTemplateAreReportedOnceForEachName()
    {
        // Even indexes name Ghost and odd ones Phantom, so the 500 expected below is half of the
        // parts.
        var parts = Enumerable.Range(0, ContentLimits.MaxMeshParts).Select(i => new StoredPart("", i % 2 == 0 ? "Ghost" : "Phantom", Vector3.Zero, Quaternion.Identity));
        var level = _levels.Write("haunted", mesh: HostileLevels.WithParts(parts));
        var template = _levels.Play(level, out var problem);
        Assert.True(template is not null, problem);
        // Errors logged up to here are counted so that they can be skipped, leaving those from
        // Instantiate.
        var errors = World.Log.Entries.Count(e => e.Level == LogLevel.Error);

        EngineObject.Instantiate(template);

        var lines = World.Log.Entries.Where(e => e.Level == LogLevel.Error).Skip(errors).Select(e => e.Message).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Contains(lines, l => l.Contains("500 stored parts name 'Ghost'", StringComparison.Ordinal));
    }

    [Fact]
    public void EverythingALevelFileMadeGoesWithIt()
    {
        // The change passed to Write sees just the level's template, but objects belong to the
        // document around it, so the file is read back, extended and written again.
        var level = _levels.Write("leaky", document => { });
        var path = Path.Combine(_levels.Levels, level + ".json");
        var document = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        document["objects"] = System.Text.Json.Nodes.JsonNode.Parse("[" + string.Join(", ", Enumerable.Range(0, 300).Select(i => $"{{\"name\": \"Pin{i}\"}}")) + "]");
        document["templates"]!.AsArray().Add(System.Text.Json.Nodes.JsonNode.Parse("""{"name": "Extra"}"""));
        File.WriteAllText(path, document.ToJsonString());
        var roots = World.Roots.Count;
        var templates = World.Templates.Count;
        // The entry is kept here, unlike with Play, because the same one must load and unload
        // several times.
        var entry = _levels.List.AddFile(level, "levels/" + level + ".json", _levels.Data);

        // Three rounds, so that anything one round leaves behind shows as a count that drifts in
        // the next. Each load adds the 300 pins as roots and two templates, the level and Extra.
        for (var round = 0; round < 3; round++)
        {
            Assert.True(entry.Load(World, out var problem) is not null, problem);
            Assert.Equal(roots + 300, World.Roots.Count);
            Assert.Equal(templates + 2, World.Templates.Count);
            entry.Unload(World);
            Assert.Equal(roots, World.Roots.Count);
            Assert.Equal(templates, World.Templates.Count);
        }
    }

    /// <summary>
    /// Plays a level with a speed of 7 and then one without added tuning, through the real loader,
    /// to show that the 7 does not carry over.
    /// </summary>
    [Fact]
    public void EachLevelPlaysWithItsOwnTuningOrTheDefaultsNeverThePrevious()
    {
        var fast = _levels.Write("fast", HostileLevels.OnRoot(Tuning.Replace("SPEED", "7")));
        var plain = _levels.Write("plain");
        var loaded = new EventChannel { Name = "Loaded" };
        var loader = World.CreateObject("Loader").AddComponent<LevelLoaderAsync>();
        loader.levelSet = _levels.List;
        loader.onLevelLoaded = loaded;
        loader.currentLevelObject = new SharedValue<SceneObject> { Name = "Current" };
        loader.winThreshold = World.FindAsset<SharedValue<float>>(LevelTuning.ThresholdAsset);
        // The loader gets the same asset that Speed reads, so the assertions see what the loader
        // sets.
        loader.rigSpeed = World.FindAsset<SharedValue<float>>(LevelTuning.SpeedAsset);
        _levels.List.AddFile(fast, "levels/fast.json", _levels.Data);
        _levels.List.AddFile(plain, "levels/plain.json", _levels.Data);
        var initial = World.FindAsset<SharedValue<float>>(LevelTuning.SpeedAsset)!.InitialValue;

        // The two files were added last, so fast is at Count - 2 and plain at Count - 1.
        loader.StartLoadingLevel(_levels.List.Count - 2);
        _levels.Host.AdvanceFrames(3);
        Assert.Equal(7f, Speed);
        loader.StartLoadingLevel(_levels.List.Count - 1);
        _levels.Host.AdvanceFrames(3);

        Assert.Equal("plain(Clone)", loader.currentLevelObject.Value.Name);
        Assert.Equal(initial, Speed);
    }

    [Fact]
    public void ASpeedSetPastEveryCheckGoesBackToTheDefaultOnceTheLevelIsIn()
    {
        var speed = World.FindAsset<SharedValue<float>>(LevelTuning.SpeedAsset)!;
        // Writing the shared value directly bypasses the checks made when a level file is read,
        // which leaves KeepPlayable to notice the zero.
        speed.Value = 0f;

        LevelTuning.KeepPlayable(World);

        Assert.Equal(speed.InitialValue, speed.Value);
        Assert.True(World.Log.Contains(LogLevel.Error, "RigMoveSpeed is 0"));
    }

    [Theory]
    [InlineData("GatePair")]
    [InlineData("Ball")]
    public void EveryGateAndBallCountsInTheSharedCapWhateverItsFileNames(string template)
    {
        var shared = World.FindAsset<BallCap>(BallCap.SharedName)!;
        // A cap of int.MaxValue would in effect be no cap, which is what a level could gain by
        // bringing its own.
        var own = new BallCap { Name = "LevelsOwnCap", maxLiveBalls = int.MaxValue };
        var original = World.Templates.First(t => t.Name == template);
        // The template itself is changed, so the copy made below would keep the foreign cap unless
        // instantiating puts the shared one back. The world belongs to this case alone, so no
        // other test sees the change.
        foreach (var gate in original.GetComponentsInChildren<MultiplierGatesBehaviour>(true))
            gate.ballCap = own;
        foreach (var counter in original.GetComponentsInChildren<LiveBallCounter>(true))
            counter.cap = own;

        var copy = EngineObject.Instantiate(original);

        Assert.All(copy.GetComponentsInChildren<MultiplierGatesBehaviour>(true), g => Assert.Same(shared, g.ballCap));
        Assert.All(copy.GetComponentsInChildren<LiveBallCounter>(true), c => Assert.Same(shared, c.cap));
        // Assert.All passes on an empty collection, so this makes sure the copy holds at least one
        // gate or counter to check.
        Assert.Contains(copy.GetComponentsInChildren<Component>(true), c => c is MultiplierGatesBehaviour or LiveBallCounter);
    }
}
