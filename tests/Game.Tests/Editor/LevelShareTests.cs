/*
 * Takes a player's level through export and import between two data folders and checks what
 * arrives, what is refused and what stays untouched. Export builds a real level with the editor
 * and packs it into one JSON file, which holds the level's document as a string and its mesh as
 * base64. Damage spoils that file in one named way, and PlayFrom loads an imported level the way
 * the game does. Both data folders lie under one temporary root, and the importing one does not
 * exist until something is written there, so its absence proves that a refusal wrote nothing.
 */
using System.Text.Json.Nodes;
using Pinfall.Editor;
using Pinfall.Game.Tests.Play;
using Platform.Content;
using Varnel.LevelManager;
using Varnel.TrackBuilder;

namespace Pinfall.Game.Tests.Editor;

/// <summary>A player's level shared as one file: exported whole, imported only when every part of it checks, and then never over another level.</summary>
public sealed class LevelShareTests : IDisposable
{
    private static readonly string Content = ShippedContent.Folder;
    private readonly TempFolder _folder = new("share");

    private string Root => _folder.Path;

    private string From => Path.Combine(Root, "from");

    private string To => Path.Combine(Root, "to");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AnExportedLevelImportsToTheSameFilesAndPlaysFromTheOtherDataFolder()
    {
        var shared = Export("mine");

        var result = LevelShare.Import(Content, To, shared);

        Assert.True(result.Done, result.Message);
        Assert.Equal("mine", result.Name);
        // Bytes are compared, not parsed content, so the import may not reformat the document or
        // rebuild the mesh. The cast gives the collection expression a type to loop over.
        foreach (var file in (string[])["mine.json", "mine.trackmesh"])
            Assert.Equal(File.ReadAllBytes(Path.Combine(From, "levels", file)), File.ReadAllBytes(Path.Combine(To, "levels", file)));
        var course = PlayFrom(To, "mine");
        Assert.NotNull(course.Stored);
        // The first segment has four points and each further one adds three, sharing an anchor:
        // two segments make 7.
        Assert.Equal(7, course.Source!.Track.PointCount);
    }

    [Theory]
    [InlineData("mine", "mine-2")]
    [InlineData("level03", "level03-2")] // a shipped level's name
    public void ALevelWhoseNameIsTakenComesInUnderANewNameAndOverwritesNothing(string name, string renamed)
    {
        var shared = Export("mine");
        // The name gets taken in two ways. 'mine' is imported once beforehand; a shipped name
        // needs no earlier import, so the shared file is rewritten to carry it, in the document as
        // well as in the name field.
        if (name == "mine")
            Assert.True(LevelShare.Import(Content, To, shared).Done);
        else
            File.WriteAllText(shared, File.ReadAllText(shared).Replace("mine", name, StringComparison.Ordinal));
        // In the shipped-name case nothing has made this folder yet, and listing a missing folder
        // throws. The snapshot is then empty and the comparison below has nothing to check.
        Directory.CreateDirectory(To);
        var before = Snapshot(To);

        var result = LevelShare.Import(Content, To, shared);

        Assert.True(result.Done, result.Message);
        Assert.Equal(renamed, result.Name);
        Assert.Contains($"as '{renamed}'", result.Message);
        Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
        var course = PlayFrom(To, renamed);
        // The document's reference to its mesh has to be renamed along with the files, or the
        // level would look for the mesh under the old name.
        Assert.Equal(renamed + TrackMeshFile.Extension, course.MeshFile);
        Assert.NotNull(course.Stored);
    }

    /// <summary>
    /// Pairs a damage, as Damage understands it, with a piece of the message it must cause. After
    /// the prefixes 'name ' and 'mesh file ' the rest is the value to write, so 'name ' on its own
    /// gives an empty name.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "name ../../x", "is not a plain name" },
        { "name ", "1 to 64 characters" },
        { "mesh file ../../x.trackmesh", "climbs out of its folder" },
        { "mesh file /tmp/x.trackmesh", "is rooted" },
        { "mesh file sub/mine.trackmesh", "must lie beside it" },
        { "mesh file mine.png", "must end in .trackmesh" },
        { "document larger than a level may be", $"more than the {LevelShare.MaxDocumentBytes} a level may have" },
        { "file larger than a shared level may be", "is larger than" },
        { "mesh larger than a level's mesh may be", "more than the 16777216 bytes" },
        { "mesh damaged", "is damaged" },
        { "mesh not base64", "not base64" },
        { "not JSON", "not JSON" },
        { "version 2", "this program reads version 1" },
        { "extra field", "a field \"extra\"" },
        { "no document", "lacks its level's document" },
        { "two templates", "holds 2 templates" },
        { "template of another name", "holds the level 'other', not 'mine'" },
        { "unknown component", "does not load" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ASharedLevelThatDoesNotCheckIsRefusedAndNothingIsWritten(string damage, string expected)
    {
        var shared = Export("mine");
        Damage(shared, damage);

        var result = LevelShare.Import(Content, To, shared);

        Assert.False(result.Done, damage);
        Assert.Contains(expected, result.Message);
        Assert.StartsWith("Not imported: ", result.Message);
        // Checks that a refusal comes before the first write: not even an empty folder may be
        // left.
        Assert.False(Directory.Exists(To), $"{damage}: the data folder was written to");
        // Where '../../x.trackmesh' would land if followed from to/levels: two steps up is the
        // test's root folder.
        Assert.False(File.Exists(Path.Combine(Root, "x.trackmesh")));
    }

    [Fact]
    public void ALevelDroppedOnTheRunningGameJoinsItsLevelList()
    {
        var shared = Export("mine");
        using var game = new GameScene(new GameOptions(), noInput: true);
        // Looked up before the import, so the same list object must grow; a running game sees the
        // new level without loading its content again.
        var list = game.World.FindAsset<LevelList>(PlayerLevels.LevelList)!;
        var count = list.Count;

        var result = LevelShare.ImportInto(game.World, shared);

        Assert.True(result.Done, result.Message);
        Assert.Equal(count + 1, list.Count);
        var entry = list[^1]!.GetComponent<LevelFileEntry>()!;
        // The entry's path is relative to the data folder and uses a forward slash.
        Assert.Equal(("mine", "levels/mine.json"), (list[^1]!.Name, entry.file));
        Assert.True(entry.Load(game.World, out var problem) is not null, problem);
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("nobody")]
    public void ExportingALevelThePlayerDoesNotHaveWritesNothing(string name)
    {
        var target = Path.Combine(Root, "out.pinlevel");

        // No level was made in this test, so the source folder holds neither name.
        var result = LevelShare.Export(Content, From, name, target);

        Assert.False(result.Done);
        Assert.StartsWith("Not exported: ", result.Message);
        Assert.False(File.Exists(target));
    }

    /// <summary>Makes the player's level <paramref name="name"/> with the editor (a course of two segments) and exports it.</summary>
    private string Export(string name)
    {
        // The editor's world is closed before the export, which therefore works from the saved
        // files and not from anything in memory.
        using (var host = new HeadlessHost(new WorldOptions { LogToConsole = false, ContentDir = Content }))
        {
            var editor = LevelEditor.Open(host.World, Content, Path.Combine(From, "levels", name + ".json"));
            editor.AddSegment(new Vector3(2f, 0f, 9f));
            var saved = editor.Save();
            Assert.True(saved.Saved, string.Join("\n", saved.Problems));
        }
        var file = Path.Combine(Root, name + LevelShare.Extension);
        var result = LevelShare.Export(Content, From, name, file);
        Assert.True(result.Done, result.Message);
        return file;
    }

    /// <summary>Spoils the shared level in <paramref name="file"/> as <paramref name="damage"/> says.</summary>
    private static void Damage(string file, string damage)
    {
        var shared = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        // The document is JSON text inside a JSON string, so it is parsed on its own, and changes
        // to it reach the file only when it is put back at the end.
        var document = JsonNode.Parse((string)shared["document"]!)!.AsObject();
        var template = document["templates"]![0]!.AsObject();
        // Searches the components of the template's children for the stored course, passing over
        // children without components. It throws if there is none, so a damage that changes
        // nothing cannot slip through.
        JsonObject Course() => template["children"]!.AsArray().Select(c => c!.AsObject())
            .SelectMany(c => c["components"]?.AsArray() ?? []).Select(c => c!.AsObject()).First(c => (string?)c["type"] == "StoredCourse");
        // Decodes on demand, as just one damage needs the real bytes.
        byte[] Mesh() => Convert.FromBase64String((string)shared["mesh"]!);
        switch (damage)
        {
            case var d when d.StartsWith("name ", StringComparison.Ordinal):
                shared["name"] = d["name ".Length..];
                break;
            case var d when d.StartsWith("mesh file ", StringComparison.Ordinal):
                Course()["MeshFile"] = d["mesh file ".Length..];
                break;
            case "document larger than a level may be":
                // The padding alone is as long as the limit, so the document around it takes the
                // total over.
                template["padding"] = new string(' ', LevelShare.MaxDocumentBytes);
                break;
            case "file larger than a shared level may be":
                // Sets the length without writing any content. Returning straight after keeps the
                // rewrite at the end from replacing the oversized file.
                using (var stream = File.Create(file))
                    stream.SetLength(LevelShare.MaxFileBytes + 1L);
                return;
            case "mesh larger than a level's mesh may be":
                // Three bytes more, because base64 packs three bytes into four characters.
                // 16777216 and 16777217 bytes both fill 5592406 groups, while 16777219 needs one
                // more, so the excess shows in the text's length too.
                shared["mesh"] = Convert.ToBase64String(new byte[LevelShare.MaxMeshBytes + 3]);
                break;
            case "mesh damaged":
                var mesh = Mesh();
                // XOR with a value other than zero is sure to change the byte, while the mesh
                // keeps its length; it is the content that must be found damaged.
                mesh[mesh.Length / 2] ^= 0x5a;
                shared["mesh"] = Convert.ToBase64String(mesh);
                break;
            case "mesh not base64":
                shared["mesh"] = "this is not base64!";
                break;
            case "not JSON":
                // Cut off in the middle of an object; returning keeps the good text from being
                // written over it.
                File.WriteAllText(file, "{\"pinfallLevel\": 1, \"name\": ");
                return;
            case "version 2":
                shared["pinfallLevel"] = 2;
                break;
            case "extra field":
                shared["extra"] = "x";
                break;
            case "no document":
                shared.Remove("document");
                break;
            case "two templates":
                document["templates"]!.AsArray().Add(new JsonObject { ["name"] = "other" });
                break;
            case "template of another name":
                // The outer name stays 'mine', so the two names disagree.
                template["name"] = "other";
                break;
            case "unknown component":
                template["components"]!.AsArray().Add(new JsonObject { ["type"] = "NoSuchComponent" });
                break;
            default:
                // A misspelt damage fails loudly here; otherwise an unspoilt file would be
                // imported.
                throw new ArgumentException(damage);
        }
        // Putting the document back would undo its removal in that one case.
        if (damage != "no document")
            shared["document"] = document.ToJsonString();
        File.WriteAllText(file, shared.ToJsonString());
    }

    /// <summary>The course of the player's level <paramref name="name"/> in <paramref name="data"/>, as the game reads it when it is played.</summary>
    private static StoredCourse PlayFrom(string data, string name)
    {
        using var game = new HeadlessHost(new WorldOptions { LogToConsole = false, ContentDir = Content });
        // Settings go in before any content is loaded, and must report no problems.
        Assert.Empty(ContentSettings.Apply(game.World, Content));
        var scenes = Path.Combine(Content, "scenes");
        // Loads the shipped content without its scenes; the player's levels are added afterwards.
        Assert.True(new ContentLoader(game.World).LoadFiles(GameContent.Documents(Content).Where(d => !d.StartsWith(scenes, StringComparison.Ordinal))).Succeeded);
        var level = PlayerLevels.Load(game.World, data).Single(l => l.Name == name);
        var template = level.GetComponent<LevelFileEntry>()!.Load(game.World, out var problem);
        Assert.True(template is not null, problem);
        var course = EngineObject.Instantiate(template).GetComponentInChildren<StoredCourse>(true)!;
        // Checked last, so errors logged while loading or instantiating the level count as well.
        Assert.Empty(game.World.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        return course;
    }

    /// <summary>
    /// Full paths and contents. Files added later are not in it, so comparing against it finds
    /// changed files and not new ones.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string folder)
        => Directory.GetFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);
}
