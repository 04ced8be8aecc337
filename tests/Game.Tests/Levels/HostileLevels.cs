using System.Diagnostics;
using System.Text.Json.Nodes;
using Pinfall.Game.Tests.Fuzz;
using Platform.Content;
using Varnel.TrackBuilder;

namespace Pinfall.Game.Tests.Levels;

/// <summary>
/// The shipped content loaded (without its scenes) into a world, and a data folder whose levels/ a test
/// fills with player levels made from the shipped example course: the shapes of level a stranger shares.
/// </summary>
public sealed class HostileLevels : IDisposable
{
    public static string Content => Path.Combine(FuzzGuard.RepositoryRoot(), "content");

    private static readonly string Course = File.ReadAllText(Path.Combine(Content, "levels", "course.json"));

    public HostileLevels()
    {
        Data = Directory.CreateTempSubdirectory("pinfall-hostile-").FullName;
        Directory.CreateDirectory(Levels);
        Host = new HeadlessHost(new WorldOptions { LogToConsole = false, ContentDir = Content });
        World.MakeCurrent();
        ContentSettings.Apply(World, Content);
        var scenes = Path.Combine(Content, "scenes");
        var load = new ContentLoader(World).LoadFiles(GameContent.Documents(Content).Where(d => !d.StartsWith(scenes, StringComparison.Ordinal)));
        Assert.True(load.Succeeded, string.Join("\n", load.Errors));
    }

    public string Data { get; }

    public string Levels => Path.Combine(Data, StoredMeshPath.LevelsFolder);

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public LevelList List => World.FindAsset<LevelList>(PlayerLevels.LevelList)!;

    public void Dispose()
    {
        Host.Dispose();
        // A file name that is not UTF-8 is beyond the runtime's own delete.
        using var rm = Process.Start(new ProcessStartInfo("rm", ["-rf", Data]) { UseShellExecute = false })!;
        rm.WaitForExit();
    }

    /// <summary>
    /// The example course as the player's level <paramref name="name"/> with its stored mesh beside it;
    /// <paramref name="change"/> edits the level's template first (named <paramref name="name"/>).
    /// </summary>
    public string Write(string name, Action<JsonObject>? change = null, StoredTrackMesh? mesh = null)
    {
        var text = Course.Replace("\"Course\"", "\"" + name + "\"", StringComparison.Ordinal).Replace("\"Course/", "\"" + name + "/", StringComparison.Ordinal)
            .Replace("course.trackmesh", name + ".trackmesh", StringComparison.Ordinal);
        var document = JsonNode.Parse(text)!.AsObject();
        change?.Invoke(document["templates"]![0]!.AsObject());
        File.WriteAllText(Path.Combine(Levels, name + ".json"), document.ToJsonString());
        var meshPath = Path.Combine(Levels, name + ".trackmesh");
        if (mesh is null)
            File.Copy(Path.Combine(Content, "levels", "course.trackmesh"), meshPath, overwrite: true);
        else
            File.WriteAllBytes(meshPath, TrackMeshFile.Write(mesh));
        return name;
    }

    /// <summary>The example course's stored mesh with other parts.</summary>
    public static StoredTrackMesh WithParts(IEnumerable<StoredPart> parts)
    {
        var shipped = TrackMeshFile.Load(Path.Combine(Content, "levels", "course.trackmesh"), "course.trackmesh");
        return new StoredTrackMesh(shipped.Mesh, shipped.Materials, [.. parts]);
    }

    /// <summary>Adds a component (JSON) to the level's root.</summary>
    public static Action<JsonObject> OnRoot(string component) => level => level["components"]!.AsArray().Add(JsonNode.Parse(component));

    /// <summary>Adds a child (JSON) to the level's root.</summary>
    public static Action<JsonObject> Child(string child) => level => level["children"]!.AsArray().Add(JsonNode.Parse(child));

    /// <summary>Replaces the authored track's points.</summary>
    public static Action<JsonObject> Points(string points)
        => level => level["children"]![0]!["components"]![0]!["Track"]!["_points"] = JsonNode.Parse(points);

    /// <summary>The level read as the player's own when it is played: its template, or null and why not.</summary>
    public SceneObject? Play(string name, out string? problem)
        => List.AddFile(name, StoredMeshPath.LevelsFolder + "/" + name + ".json", Data).Load(World, out problem);

    public static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
