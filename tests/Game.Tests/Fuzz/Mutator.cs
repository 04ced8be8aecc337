/*
 * Turns a valid input into one damaged copy plus a short label of the damage. Json parses the
 * seed, lists its nodes and either edits the tree or plants a marker that is exchanged for raw
 * text after writing, so the result may hold text no tree could. Lines works on space-separated
 * tokens. Both hand a third of their cases to Bytes, and Json also hands over what it cannot
 * parse. Nothing is kept between calls, but the order of draws from the random source is part of a
 * case: adding, removing or moving a draw changes what an existing seed reproduces.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pinfall.Game.Tests.Fuzz;

/// <summary>
/// Damages valid inputs the ways files get damaged or hand-edited wrong: byte-level (truncation,
/// flipped bits, stray bytes, lost or repeated spans) and, for JSON, structural (swapped values,
/// deleted and duplicated keys, huge numbers, deep nesting, values of the wrong kind, long strings).
/// Every choice comes from the given random source, so a case is reproduced by its seed.
/// </summary>
public static class Mutator
{
    /// <summary>
    /// Stands in the tree as a string value or a key until the written text is patched. Patching
    /// replaces every quoted occurrence, so a seed must not contain this string itself.
    /// </summary>
    private const string Slot = "__fuzz_slot__";

    private static readonly byte[] StrayBytes = [0x00, 0xFF, (byte)'"', (byte)'\\', (byte)'{', (byte)'}', (byte)'[', (byte)']', (byte)',', (byte)':', (byte)'\n', 0xC3, 0xED, 0x80];

    /// <summary>
    /// Raw JSON text, pasted unparsed: 1e309 is beyond a double, 2147483648 is one past the largest
    /// int. The quoted entries arrive as strings in JSON; Lines strips their quotes.
    /// </summary>
    private static readonly string[] HugeNumbers =
    [
        "1e308", "1e309", "-1e400", "1e-400", "123456789012345678901234567890", "2147483648", "-2147483649",
        "4294967296", "9223372036854775808", "-9223372036854775809", "0.1e999999999", "1" + new string('0', 400),
        "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "-0", "3.4028236e38",
    ];

    private static readonly string[] OtherKinds =
    [
        "\"x\"", "\"\"", "0", "-1", "0.5", "true", "false", "null", "[]", "{}", "[1, 2, 3]", "[0, 0, 0, 0]", "[[1]]",
        "{\"ref\": \"Nowhere\"}", "{\"ref\": \"\"}", "{\"asset\": \"Nowhere\"}", "{\"template\": \"Nowhere\"}", "{\"euler\": [1]}",
        "{\"$type\": \"Nowhere\"}", "\"#GG0000\"", "\"a/b/c[99]\"", "\"\\uD800\"", "\"../../etc/passwd\"", "\"/etc/passwd\"",
        "{\"type\": \"Transform\"}", "{\"template\": \"FuzzPin\"}",
    ];

    /// <summary>One damaged copy of <paramref name="seed"/>, and what was done to it.</summary>
    public static (string Kind, byte[] Bytes) Json(byte[] seed, System.Random random)
    {
        JsonNode? root = null;
        try
        {
            // The default limit is 64 levels; a seed nested deeper than 1024 throws and so gets
            // byte-level damage.
            root = JsonNode.Parse(seed, documentOptions: new JsonDocumentOptions { MaxDepth = 1024 });
        }
        catch (JsonException)
        {
            // An already damaged seed gets byte-level damage only.
        }
        // Root is also null when the whole seed is the JSON literal null. In either case the draw
        // is skipped.
        if (root is null || random.Next(3) == 0)
            return Bytes(seed, random);
        var nodes = new List<JsonNode>();
        Walk(root, nodes);
        // The list holds at least the root, so the range is never empty. Deleting and duplicating
        // keys ignore this target, yet the draw is still consumed.
        var target = nodes[random.Next(nodes.Count)];
        // Six and seven both land in the default, making another kind twice as likely as each
        // other damage.
        switch (random.Next(8))
        {
            case 0:
                return ("swapped values", Swap(root, nodes, target, random));
            case 1:
                return ("deleted key", DeleteKey(root, nodes, random));
            case 2:
                return ("duplicated key", DuplicateKey(root, nodes, random));
            case 3:
                return ("huge number", Replace(root, target, HugeNumbers[random.Next(HugeNumbers.Length)]));
            case 4:
                return ("deep nesting", Replace(root, target, Deep(random)));
            case 5:
                return ("long string", Replace(root, target, random.Next(3) switch
                {
                    0 => "\"" + new string((char)('a' + random.Next(26)), 100_000) + "\"",
                    1 => "\"" + new string((char)('a' + random.Next(26)), 2_000_000) + "\"",
                    _ => "\"" + string.Concat(Enumerable.Repeat("d/", 100_000)) + "x.png\"",
                }));
            default:
                return ("other kind", Replace(root, target, OtherKinds[random.Next(OtherKinds.Length)]));
        }
    }

    /// <summary>One damaged copy of a line-oriented text: byte-level damage, or a token swapped, dropped, repeated or replaced.</summary>
    public static (string Kind, byte[] Bytes) Lines(byte[] seed, System.Random random, IReadOnlyList<string> words)
    {
        if (random.Next(3) == 0)
            return Bytes(seed, random);
        // Even an empty seed gives one line with one empty token, so both draws below have
        // something to pick. Doubled spaces survive as empty tokens; bytes that are not UTF-8
        // become replacement characters.
        var lines = Encoding.UTF8.GetString(seed).Split('\n').Select(l => l.Split(' ').ToList()).ToList();
        var line = lines[random.Next(lines.Count)];
        var at = random.Next(line.Count);
        string kind;
        switch (random.Next(6))
        {
            case 0:
                var other = lines[random.Next(lines.Count)];
                var to = random.Next(other.Count);
                (line[at], other[to]) = (other[to], line[at]);
                kind = "swapped tokens";
                break;
            case 1:
                // Removing a line's only token leaves an empty line, not one line fewer.
                line.RemoveAt(at);
                kind = "deleted token";
                break;
            case 2:
                lines.Insert(random.Next(lines.Count + 1), [.. line]);
                kind = "repeated line";
                break;
            case 3:
                line[at] = HugeNumbers[random.Next(HugeNumbers.Length)].Trim('"');
                kind = "huge number";
                break;
            case 4:
                line.Insert(at, new string('9', random.Next(1, 40)));
                kind = "extra token";
                break;
            default:
                // Needs at least one word; an empty list makes this index throw.
                line[at] = words[random.Next(words.Count)];
                kind = "other word";
                break;
        }
        return (kind, Encoding.UTF8.GetBytes(string.Join('\n', lines.Select(l => string.Join(' ', l)))));
    }

    /// <summary>Byte-level damage.</summary>
    public static (string Kind, byte[] Bytes) Bytes(byte[] seed, System.Random random)
    {
        if (seed.Length == 0)
            return ("stray byte", [StrayBytes[random.Next(StrayBytes.Length)]]);
        var bytes = seed.ToList();
        var at = random.Next(bytes.Count);
        // One to 64 bytes, cut off at the end of the input: with 10 bytes and a start at 8, at
        // most 2.
        var length = Math.Min(bytes.Count - at, 1 + random.Next(64));
        switch (random.Next(5))
        {
            case 0:
                // Loses at least the last byte, and everything when the cut falls at 0.
                return ("truncated", seed[..at]);
            case 1:
                // The bound is drawn afresh on each pass, giving one to four flips. Two flips of
                // the same bit cancel out.
                for (var i = 0; i < 1 + random.Next(4); i++)
                {
                    var j = random.Next(seed.Length);
                    bytes[j] ^= (byte)(1 << random.Next(8));
                }
                return ("flipped bits", [.. bytes]);
            case 2:
                bytes.Insert(at, StrayBytes[random.Next(StrayBytes.Length)]);
                return ("stray byte", [.. bytes]);
            case 3:
                bytes.RemoveRange(at, length);
                return ("deleted span", [.. bytes]);
            default:
                // GetRange copies the span before it is inserted, and the copy lands directly in
                // front of it: abcd with start 1 and length 2 becomes abcbcd.
                bytes.InsertRange(at, bytes.GetRange(at, length));
                return ("repeated span", [.. bytes]);
        }
    }

    /// <summary>
    /// Lists a node before its children, so the root comes first. A JSON null has no node object
    /// and is therefore never a target.
    /// </summary>
    private static void Walk(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, v) in o)
                {
                    if (v is not null)
                        Walk(v, into);
                }
                break;
            case JsonArray a:
                foreach (var v in a)
                {
                    if (v is not null)
                        Walk(v, into);
                }
                break;
        }
    }

    private static byte[] Replace(JsonNode root, JsonNode target, string raw)
    {
        if (target == root)
            return Encoding.UTF8.GetBytes(raw);
        // For {"a": 1} with the 1 as target and 1e309 as raw, the tree is written with the marker
        // under a, and the quoted marker then becomes a bare 1e309.
        SetSlot(target, JsonValue.Create(Slot));
        return Encoding.UTF8.GetBytes(Write(root).Replace($"\"{Slot}\"", raw, StringComparison.Ordinal));
    }

    private static byte[] Swap(JsonNode root, List<JsonNode> nodes, JsonNode a, System.Random random)
    {
        var b = nodes[random.Next(nodes.Count)];
        // With one node inside the other, the first assignment would detach the second node's
        // place from the document, so such pairs, like the root, get a replacement instead, still
        // labelled as a swap.
        if (a == root || b == root || IsWithin(a, b) || IsWithin(b, a))
            return Replace(root, a, OtherKinds[random.Next(OtherKinds.Length)]);
        // A node can have only one parent, and assigning one that is still attached throws; clones
        // have none.
        var (copyA, copyB) = (a.DeepClone(), b.DeepClone());
        SetSlot(a, copyB);
        SetSlot(b, copyA);
        return Encoding.UTF8.GetBytes(Write(root));
    }

    private static byte[] DeleteKey(JsonNode root, List<JsonNode> nodes, System.Random random)
    {
        var objects = nodes.OfType<JsonObject>().Where(o => o.Count > 0).ToList();
        if (objects.Count == 0)
            return Encoding.UTF8.GetBytes(Write(root));
        var o = objects[random.Next(objects.Count)];
        o.Remove(o.ElementAt(random.Next(o.Count)).Key);
        return Encoding.UTF8.GetBytes(Write(root));
    }

    private static byte[] DuplicateKey(JsonNode root, List<JsonNode> nodes, System.Random random)
    {
        var objects = nodes.OfType<JsonObject>().Where(o => o.Count > 0).ToList();
        if (objects.Count == 0)
            return Encoding.UTF8.GetBytes(Write(root));
        var o = objects[random.Next(objects.Count)];
        var (key, value) = o.ElementAt(random.Next(o.Count));
        // An object cannot hold a key twice, so the copy goes in under the marker, which is
        // renamed in the text: {"a": 1, "b": 2} can end as a, b, a. Serializing the key supplies
        // its quotes and escapes.
        o[Slot] = value?.DeepClone();
        return Encoding.UTF8.GetBytes(Write(root).Replace($"\"{Slot}\"", JsonSerializer.Serialize(key), StringComparison.Ordinal));
    }

    private static string Deep(System.Random random)
    {
        int[] depths = [100, 127, 128, 129, 1000, 100_000];
        var depth = depths[random.Next(depths.Length)];
        // One in four is left unclosed: depth 2 gives [[1]] or, unclosed, [[1.
        var closed = random.Next(4) != 0;
        return random.Next(2) == 0
            ? new string('[', depth) + "1" + (closed ? new string(']', depth) : "")
            : string.Concat(Enumerable.Repeat("{\"a\": ", depth)) + "1" + (closed ? new string('}', depth) : "");
    }

    /// <summary>
    /// Puts the value in the node's place within its parent and detaches the node. A node without a
    /// parent changes nothing, which is why callers deal with the root first.
    /// </summary>
    private static void SetSlot(JsonNode node, JsonNode? value)
    {
        switch (node.Parent)
        {
            case JsonObject o:
                o[node.GetPropertyName()] = value;
                break;
            case JsonArray a:
                a[node.GetElementIndex()] = value;
                break;
        }
    }

    /// <summary>
    /// Starts at the parent, so a node does not count as within itself.
    /// </summary>
    private static bool IsWithin(JsonNode node, JsonNode ancestor)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
        {
            if (n == ancestor)
                return true;
        }
        return false;
    }

    private static string Write(JsonNode root)
        => root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
}
