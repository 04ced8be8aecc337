using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pinfall.Levels.Generation;

/// <summary>
/// Writes the shipped levels (<c>levels/levelNN.json</c>) and the level list from <see cref="ShippedLevels"/>. The stored
/// meshes are baked afterwards (<c>--bake-all</c>).
/// </summary>
public static class LevelGenerator
{
    /// <summary>The document holding the level list, inside the content folder.</summary>
    public const string LevelListFile = "assets/levels.json";

    /// <summary>Every file the generator writes, by its path inside the content folder, as the generator would write it now.</summary>
    public static IReadOnlyList<(string Path, byte[] Bytes, LevelLayout? Level)> Files(string contentDir)
    {
        List<(string, byte[], LevelLayout?)> files = [];
        List<string> names = [];
        foreach (var level in ShippedLevels.All())
        {
            names.Add(level.Name);
            files.Add(($"levels/{level.Name}.json", Encoding.UTF8.GetBytes(JsonText.Indented(level.Document())), level));
        }
        files.Add((LevelListFile, Encoding.UTF8.GetBytes(LevelList(File.ReadAllText(Path.Combine(contentDir, LevelListFile)), names)), null));
        return files;
    }

    /// <summary>Writes every file into <paramref name="contentDir"/>; returns a line per level.</summary>
    public static IReadOnlyList<string> Write(string contentDir)
    {
        List<string> lines = [];
        foreach (var (path, bytes, level) in Files(contentDir))
        {
            Editor.LevelFile.WriteAtomic(Path.Combine(contentDir, path), bytes);
            if (level is not null)
                lines.Add(FormattableString.Invariant($"{level.Name}: {level.Length:0.0} units, {level.Length / level.Speed:0} s, threshold {level.Threshold}"));
        }
        return lines;
    }

    /// <summary>
    /// The level list document <paramref name="text"/> with its "LevelSet" naming <paramref name="names"/> and the
    /// skippable levels set; every other asset as it was, one a line.
    /// </summary>
    public static string LevelList(string text, IReadOnlyList<string> names)
    {
        var root = JsonNode.Parse(text) as System.Text.Json.Nodes.JsonObject ?? throw new InvalidDataException($"{LevelListFile} is not a JSON object");
        var assets = root["assets"] as JsonArray ?? throw new InvalidDataException($"{LevelListFile} has no assets");
        List<string> lines = [];
        foreach (var asset in assets)
        {
            if (asset is not System.Text.Json.Nodes.JsonObject a)
                throw new InvalidDataException($"{LevelListFile}: an asset is not an object");
            var name = (string?)a["name"];
            if (name == "LevelSet")
            {
                // The list names the level files (levels/NAME.json), each read when its level is played.
                lines.Add(JsonText.Compact(new JsonObject { { "type", "LevelList" }, { "name", "LevelSet" }, { "levels", names } }));
                continue;
            }
            if (name == "SkippableLevelsIndex")
                a["items"] = new JsonArray([.. ShippedLevels.SkippedOnReplay.Select(i => JsonValue.Create(i))]);
            lines.Add(JsonText.Compact(Plain(a)));
        }
        return "{\n  \"assets\": [\n" + string.Join(",\n", lines.Select(l => "    " + l)) + "\n  ]\n}\n";
    }

    // A parsed node as the writer's values, keeping whole numbers whole.
    private static object Plain(JsonNode? node) => node switch
    {
        System.Text.Json.Nodes.JsonObject o => o.Aggregate(new JsonObject(), (acc, m) => { acc.Add(m.Key, Plain(m.Value)); return acc; }),
        JsonArray a => a.Select(Plain).ToList(),
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        JsonValue v when v.GetValueKind() is JsonValueKind.True or JsonValueKind.False => v.GetValue<bool>(),
        JsonValue v when v.GetValueKind() == JsonValueKind.Number => v.ToJsonString() is var s && long.TryParse(s, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var l) ? (object)l : v.GetValue<double>(),
        _ => throw new InvalidDataException($"{LevelListFile}: a value the level list cannot hold"),
    };
}
