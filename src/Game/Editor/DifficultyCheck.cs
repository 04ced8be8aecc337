using System.Globalization;
using Platform.Backends;
using Platform.Content;
using Varnel.LevelManager;
using Varnel.TrackBuilder;

namespace Pinfall.Editor;

/// <summary>
/// A level as the difficulty check plays it: a level the content folder starts by its name (one of its levels/),
/// or a player's level, whose files (its document and stored mesh, by file name) each run puts in the levels/ of
/// its own data folder.
/// </summary>
public sealed record CheckedLevel(string ContentDir, string Name, IReadOnlyList<(string File, byte[] Bytes)> PlayerFiles)
{
    /// <summary>A level of <paramref name="contentDir"/>'s levels/, by its file name without ".json".</summary>
    public static CheckedLevel Shipped(string contentDir, string name) => new(contentDir, name, []);

    /// <summary>
    /// The level document <paramref name="file"/>: a level of the content folder when it lies in its levels/, else a
    /// player's level checked as <see cref="FromDocument"/> does. Null, with the reason, when it cannot be played.
    /// </summary>
    public static CheckedLevel? FromFile(string contentDir, string file, out string problem)
    {
        contentDir = Path.GetFullPath(contentDir);
        file = Path.GetFullPath(file);
        problem = "";
        if (LevelShare.ReadBounded(file, LevelShare.MaxDocumentBytes, out var why) is not { } document)
        {
            problem = why;
            return null;
        }
        if (Path.GetDirectoryName(file) == Path.Combine(contentDir, LevelList.Folder))
            return Shipped(contentDir, Path.GetFileNameWithoutExtension(file));
        return FromDocument(contentDir, file, document, out problem);
    }

    /// <summary>
    /// A player's level from its document as it stands (saved or not), named after <paramref name="file"/>: the document is
    /// checked with the content and its course built afresh from its track, so it plays as it would once saved.
    /// </summary>
    public static CheckedLevel? FromDocument(string contentDir, string file, byte[] document, out string problem)
    {
        problem = "";
        contentDir = Path.GetFullPath(contentDir);
        file = Path.GetFullPath(file);
        var name = Path.GetFileNameWithoutExtension(file);
        var template = LevelDocuments.TemplateNames(document).FirstOrDefault(t => string.Equals(t, name, StringComparison.OrdinalIgnoreCase)) ?? name;
        // The folder above the document's, as the editor has it: its stored mesh lies beside it in levels/.
        var root = Path.GetDirectoryName(Path.GetDirectoryName(file)) ?? contentDir;
        var (problems, mesh, meshPath) = LevelDocuments.CheckAndBake(contentDir, root, file, template, document);
        if (problems.Count > 0)
        {
            problem = problems[0];
            return null;
        }
        var meshFile = Path.GetRelativePath(Path.Combine(root, LevelList.Folder), meshPath!).Replace('\\', '/');
        return new CheckedLevel(contentDir, template, [(name + ".json", document), (meshFile, mesh)]);
    }
}

/// <summary>How one run of the check ended: who played, the outcome ("win", "fail", or "none" for a level that did not end), the level's closing figures.</summary>
public sealed record CheckRun(string Player, string Outcome, string Points, string Threshold, int Balls, int Pins, int Frames, string? Problem = null)
{
    public bool Won => Outcome == "win";

    public bool Lost => Outcome == "fail";

    /// <summary>"win 134 &gt; 26", "fail 0 &lt;= 26", or what stopped the run.</summary>
    public string Result => Problem ?? Outcome switch
    {
        "win" => $"win {Points} > {Threshold}",
        "fail" => $"fail {Points} <= {Threshold}",
        _ => "did not end",
    };
}

/// <summary>The runs of one check: the bot first, then no input, then the careless seeds.</summary>
public sealed record DifficultyReport(string Level, IReadOnlyList<CheckRun> Runs)
{
    public CheckRun Bot => Runs[0];

    public CheckRun NoInput => Runs[1];

    public IEnumerable<CheckRun> Careless => Runs.Skip(2);

    /// <summary>True when the level can be won (the bot wins) and is not won by doing nothing.</summary>
    public bool Passes => Bot.Won && NoInput.Lost;

    /// <summary>"bot: win 134 &gt; 26 · no input: fail · careless: 2 of 5 win".</summary>
    public string Summary
    {
        get
        {
            var careless = Careless.ToList();
            var noInput = NoInput.Problem ?? (NoInput.Outcome == "none" ? "did not end" : NoInput.Outcome);
            return $"bot: {Bot.Result} · no input: {noInput} · careless: {careless.Count(r => r.Won)} of {careless.Count} win";
        }
    }

    /// <summary>The summary, then a line per run, then what the result means.</summary>
    public void WriteTable(TextWriter output)
    {
        output.WriteLine($"{Level}: {Summary}");
        foreach (var r in Runs)
        {
            var figures = r.Problem is null ? string.Create(CultureInfo.InvariantCulture, $"balls {r.Balls,4}  pins {r.Pins,3}  {r.Frames / 60f,5:0.0} s") : "";
            output.WriteLine($"  {r.Player,-12} {r.Result,-18} {figures}".TrimEnd());
        }
        if (!Bot.Won)
            output.WriteLine($"{Level}: the bot cannot win this level");
        if (!NoInput.Lost)
            output.WriteLine($"{Level}: without any input the level is not lost");
    }
}

/// <summary>
/// The difficulty check of a level: it plays the level headless seven ways — the bot (<c>--autoplay</c>), no input,
/// and the careless bot with seeds 1 to 5 — each in its own world over a private temporary data folder, the runs in
/// parallel, and sums up how they ended. A level passes when the bot wins and no input loses.
/// </summary>
public static class DifficultyCheck
{
    public const int CarelessSeeds = 5;

    /// <summary>The longest a run may take in game time; a level still going then "did not end".</summary>
    public const float MaxSeconds = 150f;

    private const float FrameTime = 1f / 60f;

    /// <summary>Plays <paramref name="level"/> every way, in parallel; <paramref name="flags"/> are the build's, as the game runs with them.</summary>
    public static DifficultyReport Run(CheckedLevel level, BuildFlags? flags = null, CancellationToken cancel = default)
    {
        var ways = new List<(string Player, LaunchOptions Launch, GameOptions Game, int Seed)>
        {
            ("bot", new LaunchOptions(), new GameOptions { Autoplay = true }, 0),
            ("no input", new LaunchOptions { NoInput = true }, new GameOptions(), 0),
        };
        for (var seed = 1; seed <= CarelessSeeds; seed++)
            ways.Add(($"careless {seed}", new LaunchOptions(), new GameOptions { Autoplay = true, AutoplayCareless = true }, seed));
        var runs = new CheckRun[ways.Count];
        // A core is left to whoever waits: the editor's frames go on while it checks.
        var parallel = new ParallelOptions { CancellationToken = cancel, MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
        Parallel.For(0, ways.Count, parallel, i =>
            runs[i] = PlayOnce(level, ways[i].Player, ways[i].Launch with { Headless = true }, ways[i].Game, ways[i].Seed, flags ?? new BuildFlags(), cancel));
        return new DifficultyReport(level.Name, runs);
    }

    /// <summary>One headless run of the level in a world of its own, on this thread, over a data folder deleted afterwards.</summary>
    public static CheckRun PlayOnce(CheckedLevel level, string player, LaunchOptions launch, GameOptions game, int seed, BuildFlags flags, CancellationToken cancel = default)
    {
        var data = Directory.CreateTempSubdirectory("pinfall-check-").FullName;
        var previous = World.CurrentOrNull;
        try
        {
            var own = level.PlayerFiles.Count > 0;
            foreach (var (file, bytes) in level.PlayerFiles)
            {
                var path = ContentPaths.Resolve(Path.Combine(data, LevelList.Folder), file);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, bytes);
            }
            using var host = new HeadlessHost(new WorldOptions
            {
                DataDir = data,
                ContentDir = level.ContentDir,
                Seed = seed,
                ScreenWidth = 540,
                ScreenHeight = 960,
                LogToConsole = false,
                Flags = flags,
                // A player's level is started by its place in the list: a shipped level may have its name.
                Launch = launch,
                Game = game with { Level = own ? null : level.Name },
            });
            var world = host.World;
            if (launch.NoInput)
                world.Input.Source = null;
            if (Load(world, level, own) is { } problem)
                return Stopped(player, problem);
            var win = world.FindAsset<EventChannel>("OnLevelWin");
            var fail = world.FindAsset<EventChannel>("OnLevelFail");
            var skipped = world.FindAsset<EventChannel<string>>("OnLevelLoadFailed");
            if (win is null || fail is null)
                return Stopped(player, "the content has no win and fail channels");
            var ended = false;
            string? notLoaded = null;
            win.Register(() => ended = true);
            fail.Register(() => ended = true);
            skipped?.Register(file => notLoaded = $"{file} does not load");
            var frames = 0;
            while (!ended && notLoaded is null && frames < MaxSeconds / FrameTime)
            {
                cancel.ThrowIfCancellationRequested();
                host.Step(FrameTime);
                frames++;
            }
            if (notLoaded is not null)
                return Stopped(player, notLoaded + (FirstError(world) is { } why ? ": " + why : ""));
            return FromSummary(player, world);
        }
        finally
        {
            if (previous is not null)
                previous.MakeCurrent();
            TryDelete(data);
        }
    }

    /// <summary>Loads the game as the program does; null, or what stops it.</summary>
    private static string? Load(World world, CheckedLevel level, bool own)
    {
        var settings = ContentSettings.Apply(world, level.ContentDir);
        if (settings.Count > 0)
            return settings[0];
        if (!own)
        {
            var result = GameContent.Load(world, level.ContentDir, logErrors: false);
            return result.Succeeded ? null : result.Errors[0].ToString();
        }
        // As GameContent.Load does, with the saved level set to the player's level once it has joined the list.
        var main = Path.GetFullPath(Path.Combine(level.ContentDir, GameContent.MainScene));
        var loader = new ContentLoader(world) { LogErrors = false, FilesRoot = level.ContentDir };
        var documents = GameContent.Documents(level.ContentDir);
        var content = loader.LoadFiles(documents.Where(d => d != main), p => ContentFolder.DisplayName(level.ContentDir, p));
        if (!content.Succeeded)
            return content.Errors[0].ToString();
        var added = PlayerLevels.Load(world, world.Options.DataDir!);
        var list = world.FindAsset<SharedList<SceneObject>>(PlayerLevels.LevelList);
        if (added.Count == 0 || list is null)
        {
            var why = world.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).FirstOrDefault();
            return why ?? $"{level.Name} is not a level the game can play";
        }
        world.Preferences.SetInt(LevelSaveKey, list.Items.ToList().IndexOf(added[0]));
        var scene = loader.LoadFiles([main], p => ContentFolder.DisplayName(level.ContentDir, p));
        return scene.Succeeded ? null : scene.Errors[0].ToString();
    }

    /// <summary>The progress store's key of the saved level.</summary>
    private const string LevelSaveKey = "LevelIndex";

    private static CheckRun FromSummary(string player, World world)
    {
        var output = new StringWriter();
        world.RunSummary.WriteTo(output);
        var summary = output.ToString().Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("summary:", StringComparison.Ordinal));
        if (summary is null)
            return Stopped(player, "the run wrote no summary");
        var values = summary["summary:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        int Int(string key) => values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        string Text(string key) => values.TryGetValue(key, out var v) ? v : "?";
        return new CheckRun(player, Text("outcome"), Text("points"), Text("threshold"), Int("balls"), Int("pins"), Int("frames"));
    }

    private static CheckRun Stopped(string player, string problem) => new(player, "none", "0", "?", 0, 0, 0, problem);

    private static string? FirstError(World world) => world.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).FirstOrDefault();

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary folder harms nothing.
        }
    }
}
