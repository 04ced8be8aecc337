using Pinfall.Levels;
using Platform;
using Platform.Backends;
using Platform.Content;

namespace Pinfall.Bench;

/// <summary>
/// The real game as the frame benchmarks play it: the content folder's assets and templates and the
/// game's own scene, the level played read from its file, in a headless host at 540×960 (a benchmark may swap in a window's graphics),
/// on a chosen level, with a scripted finger that draws a zigzag stroke every half second.
/// </summary>
internal static class GameBench
{
    public const float Dt = 1f / 60f;

    /// <summary>Frames from one stroke's press to the next: a stroke every 0.5 s.</summary>
    public const int StrokeFrames = 30;

    /// <summary>
    /// Loads the game on <paramref name="level"/> (a level template's name). A level outside the level
    /// list (one authored for a benchmark) becomes the only level of the run.
    /// </summary>
    public static HeadlessHost Load(string data, string level)
    {
        var content = ContentFolder.Locate() ?? throw new InvalidOperationException("no content folder");
        var host = new HeadlessHost(new WorldOptions
        {
            DataDir = data,
            ContentDir = content,
            ScreenWidth = 540,
            ScreenHeight = 960,
            Game = new GameOptions { Level = level },
        });
        var problems = ContentSettings.Apply(host.World, content);
        if (problems.Count > 0)
            throw new InvalidOperationException(string.Join("\n", problems));
        // As the game loads: no level file until its level is played.
        var main = Path.GetFullPath(Path.Combine(content, GameContent.MainScene));
        var documents = GameContent.Documents(content);
        Check(new ContentLoader(host.World) { FilesRoot = content }.LoadFiles(documents.Where(d => d != main)));
        var levels = host.World.FindAsset<LevelList>("LevelSet") ?? throw new InvalidOperationException("no level list");
        if (!levels.Items.Any(l => l.Name == level))
        {
            if (!File.Exists(Path.Combine(content, LevelList.Folder, level + ".json")))
                throw new InvalidOperationException($"no level '{level}'");
            levels.Clear();
            levels.AddFile(level, LevelList.Folder + "/" + level + ".json", "");
        }
        Check(new ContentLoader(host.World) { FilesRoot = content }.LoadFiles([main]));
        return host;
    }

    /// <summary>Steps until the level is live, then holds the camera rig still so the balls pile up in view.</summary>
    public static void StartHeld(HeadlessHost host)
    {
        var world = host.World;
        var level = world.FindAsset<SharedValue<SceneObject>>("CurrentLevelObject")!;
        host.AdvanceUntil(() => level.Value.IsAlive(), 60);
        host.Step();
        world.FindAsset<SharedValue<bool>>("RigCanMove")!.Value = false;
    }

    /// <summary>
    /// The finger for <paramref name="frame"/> of a stroke cycle: press, 20 moves zigzagging over a band
    /// of the drawing area, release, then rest until the next stroke. Returns the frame within the cycle.
    /// </summary>
    public static int Finger(ScriptedInput pointer, int frame, bool drawing = true)
    {
        var strokeFrame = frame % StrokeFrames;
        if (strokeFrame == 0 && drawing)
            pointer.Down(40f, 230f);
        else if (strokeFrame <= 20 && pointer.Held)
            pointer.Move(40f + strokeFrame * 23f, 230f + (strokeFrame % 2 == 0 ? 90f : -90f));
        else if (strokeFrame == 21)
            pointer.Up();
        return strokeFrame;
    }

    /// <summary>The value below which <paramref name="fraction"/> of the sorted <paramref name="sorted"/> lie.</summary>
    public static double Percentile(List<double> sorted, double fraction)
        => sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * fraction))];

    private static void Check(ContentLoadResult load)
    {
        if (!load.Succeeded)
            throw new InvalidOperationException(string.Join("\n", load.Errors));
    }
}
