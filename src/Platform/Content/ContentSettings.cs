using System.Globalization;
using System.Text;

namespace Platform.Content;

/// <summary>
/// Applies the files under a content folder's settings/ to a world: today the physics layers, collision
/// matrix and gravity of settings/physics.json. Content that names layers must be loaded after this.
/// Settings files are strict JSON like every content file; a fault is reported once, at its line.
/// </summary>
public static class ContentSettings
{
    public const string Folder = "settings";
    public const string PhysicsFile = "physics.json";

    /// <summary>The settings files this applies (whether or not they exist), as full paths.</summary>
    public static IReadOnlyList<string> Files(string contentDir) => [Path.GetFullPath(Path.Combine(contentDir, Folder, PhysicsFile))];

    /// <summary>Applies what is there and returns the problems, one line each ("file:line: message"); a missing file keeps the defaults.</summary>
    public static IReadOnlyList<string> Apply(World world, string contentDir) => [.. Check(world, contentDir).Select(e => e.ToString())];

    /// <summary>Applies what is there and returns the problems, each naming its file and line.</summary>
    public static IReadOnlyList<ContentError> Check(World world, string contentDir)
    {
        var path = Path.Combine(contentDir, Folder, PhysicsFile);
        if (!File.Exists(path))
            return [];
        var name = ContentFolder.DisplayName(contentDir, path);
        byte[] bytes;
        ContentNode root;
        try
        {
            bytes = ContentPaths.ReadFile(path, ContentLimits.MaxDocumentBytes);
            root = ContentJson.Parse(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [new ContentError(name, 0, "", "", $"cannot read the file: {e.Message}")];
        }
        catch (ContentException e)
        {
            return [new ContentError(name, e.Line, "", "", e.Message)];
        }
        try
        {
            var text = Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
            world.GetModule<PhysicsWorld>().Settings = PhysicsSettings.Parse(text, name);
            return [];
        }
        catch (InvalidDataException e)
        {
            var message = e.Message.StartsWith(name + ": ", StringComparison.Ordinal) ? e.Message[(name.Length + 2)..] : e.Message;
            return [new ContentError(name, LineOf(root, message), "", "", message)];
        }
    }

    /// <summary>
    /// The line of the entry a settings message starts with ("gravity[1] must ...", "layers.4: ...",
    /// "layers: '40' is not ...", "unknown setting 'x'"): the deepest part of it that the file has.
    /// </summary>
    private static int LineOf(ContentNode root, string message)
    {
        if (message.StartsWith("unknown setting '", StringComparison.Ordinal))
            return root[Quoted(message)]?.Line ?? root.Line;
        var end = 0;
        while (end < message.Length && char.IsAsciiLetterOrDigit(message[end]))
            end++;
        if (end == 0 || root.Kind != ContentNodeKind.Object || root[message[..end]] is not { } node)
            return root.Line;
        var rest = message[end..];
        ContentNode? inner = null;
        if (rest.StartsWith('.'))
        {
            var key = new string([.. rest[1..].TakeWhile(c => c is not (':' or ' '))]);
            inner = node.Kind == ContentNodeKind.Object ? node[key] : null;
        }
        else if (rest.StartsWith('[') && int.TryParse(new string([.. rest[1..].TakeWhile(char.IsAsciiDigit)]), NumberStyles.None, CultureInfo.InvariantCulture, out var index))
            inner = node.Kind == ContentNodeKind.Array && index < node.Items.Count ? node.Items[index] : null;
        else if (rest.StartsWith(": '", StringComparison.Ordinal))
            inner = node.Kind == ContentNodeKind.Object ? node[Quoted(rest)] : null;
        return (inner ?? node).Line;
    }

    private static string Quoted(string text)
    {
        var start = text.IndexOf('\'', StringComparison.Ordinal) + 1;
        var end = text.IndexOf('\'', start);
        return end > start ? text[start..end] : "";
    }
}
