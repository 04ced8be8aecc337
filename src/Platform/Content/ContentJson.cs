/*
 * Turns the bytes of a JSON document into a tree of ContentNode and writes such a tree back as
 * text. Parsing makes one pass with Utf8JsonReader: ReadValue recurses over the tokens, a line
 * table built beforehand turns byte offsets into line numbers, and a string cache made for that
 * parse shares short texts. Faults the reader or the decoder raises are rethrown as
 * ContentException with a line and a plainer message. Writing tries each non-empty array or object
 * on one line and, if it does not fit or must be spread out, rolls the text back and writes one
 * member a line.
 */
using System.Text;
using System.Text.Json;

namespace Platform.Content;

/// <summary>
/// Strict JSON in and out: no comments, no trailing commas, no duplicate keys. Reading keeps each
/// value's line; writing puts short values on one line and the rest one member a line, two spaces deep.
/// </summary>
internal static class ContentJson
{
    /// <summary>
    /// Counted in UTF-16 units, with the indentation, the key and a possible comma included. It
    /// decides only whether an array or object stays on one line; a single long string or number
    /// may still pass it, since scalars are never broken.
    /// </summary>
    public const int LineWidth = 100;
    /// <summary>
    /// The reader enforces this depth, which also bounds the recursion of ReadValue on the call
    /// stack.
    /// </summary>
    private const int MaxDepth = 128;

    /// <summary>Parses a whole file; a fault throws <see cref="ContentException"/> with its line.</summary>
    public static ContentNode Parse(byte[] utf8)
    {
        // Utf8JsonReader does not accept a byte order mark, so its three bytes are skipped. The
        // line table starts at the same place, because the reader's token offsets count from
        // there.
        var start = utf8.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        var lines = new LineTable(utf8, start);
        var reader = new Utf8JsonReader(utf8.AsSpan(start), new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
            MaxDepth = MaxDepth,
        });
        var strings = new StringCache();
        try
        {
            if (!reader.Read())
                throw new ContentException(1, "malformed JSON: the file is empty");
            var root = ReadValue(ref reader, lines, strings);
            // This second Read makes the reader look past the root value. Without it, text after
            // the document would go unnoticed; depending on what follows, the reader may throw a
            // JsonException itself.
            if (reader.Read())
                throw new ContentException(lines.LineOf(reader.TokenStartIndex), "malformed JSON: more text after the end of the document");
            return root;
        }
        catch (JsonException e)
        {
            throw new ContentException((int)(e.LineNumber ?? 0) + 1, "malformed JSON: " + Clean(e.Message));
        }
        catch (ArgumentException)
        {
            // StringCache's strict decoder throws a kind of ArgumentException on bad bytes in a
            // short text. Longer or escaped texts go through GetString, whose failures are
            // InvalidOperationException and land in the next handler.
            throw new ContentException(lines.LineOf(reader.TokenStartIndex), "malformed JSON: the text is not valid UTF-8");
        }
        catch (InvalidOperationException e)
        {
            // Strings that do not decode (lone surrogates in escapes) surface here.
            throw new ContentException(lines.LineOf(reader.TokenStartIndex), "malformed JSON: " + Clean(e.Message));
        }
    }

    /// <summary>
    /// Going through bytes gives text the same checks and line numbers as a file. A lone surrogate
    /// in the string becomes U+FFFD on the way.
    /// </summary>
    public static ContentNode Parse(string text) => Parse(Encoding.UTF8.GetBytes(text));

    /// <summary>The text of a node, ending in a newline.</summary>
    public static string Write(ContentNode node, int width = LineWidth)
    {
        var sb = new StringBuilder();
        WriteNode(sb, node, 0, 0, width);
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Expects the reader on the first token of a value and leaves it on the last token of that
    /// value, so the caller's next Read moves on to whatever follows.
    /// </summary>
    private static ContentNode ReadValue(ref Utf8JsonReader reader, LineTable lines, StringCache strings)
    {
        // Taken before anything else is read, because reading the children moves the reader on and
        // the node must carry the line it starts on.
        var line = lines.LineOf(reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var members = new List<KeyValuePair<string, ContentNode>>();
                while (true)
                {
                    // The result of Read can be ignored: the reader was given the whole input as
                    // final, so a cut-off document throws JsonException here instead of returning
                    // false and looping forever.
                    reader.Read();
                    if (reader.TokenType == JsonTokenType.EndObject)
                        break;
                    var keyLine = lines.LineOf(reader.TokenStartIndex);
                    // Checked before the key is compared with the others, which costs a pass over them each.
                    if (members.Count == ContentLimits.MaxKeys)
                        throw new ContentException(keyLine, "an object has " + ContentLimits.Over(ContentLimits.MaxKeys, "keys", nameof(ContentLimits.MaxKeys)));
                    var key = strings.Get(ref reader);
                    foreach (var m in members)
                    {
                        if (m.Key == key)
                            throw new ContentException(keyLine, $"malformed JSON: the key \"{key}\" appears twice in one object");
                    }
                    reader.Read();
                    members.Add(new(key, ReadValue(ref reader, lines, strings)));
                }
                return ContentNode.ParsedObject(members, line);
            }
            case JsonTokenType.StartArray:
            {
                var items = new List<ContentNode>();
                while (true)
                {
                    reader.Read();
                    if (reader.TokenType == JsonTokenType.EndArray)
                        break;
                    items.Add(ReadValue(ref reader, lines, strings));
                }
                return ContentNode.ParsedArray(items, line);
            }
            case JsonTokenType.String:
                return ContentNode.Parsed(ContentNodeKind.String, strings.Get(ref reader), line);
            case JsonTokenType.Number:
                // The number keeps its source spelling, so 1.50 stays "1.50"; conversion and range
                // checks wait until a converter asks for a value.
                return ContentNode.Parsed(ContentNodeKind.Number, strings.Get(ref reader), line);
            case JsonTokenType.True:
                return ContentNode.Parsed(ContentNodeKind.Bool, "true", line);
            case JsonTokenType.False:
                return ContentNode.Parsed(ContentNodeKind.Bool, "false", line);
            case JsonTokenType.Null:
                return ContentNode.Parsed(ContentNodeKind.Null, "", line);
            default:
                throw new ContentException(line, $"malformed JSON: unexpected {reader.TokenType}");
        }
    }

    /// <summary>The reader's messages that a person editing a file would not follow, said plainly.</summary>
    private static readonly (string Part, string Plain)[] PlainMessages =
    [
        ("Expected depth to be zero at the end", "the file ends before every object and array is closed (a '}' or ']' is missing)"),
        ("maximum configured depth", $"values are nested more than {MaxDepth} deep"),
        ("incomplete UTF-16", "a \\u escape holds half of a character (an unpaired surrogate)"),
        ("does not contain any JSON tokens", "the file holds no JSON value"),
        ("trailing comma", "a comma after the last item (JSON allows none there)"),
        ("Expected end of string, but instead reached end of data", "the file ends inside a string (a closing '\"' is missing)"),
        ("but instead reached end of data", "the file ends in the middle of a value (is it cut short?)"),
    ];

    private static string Clean(string message)
    {
        // The first match wins, so order matters in the table: the entry for an unclosed string
        // must stand before the shorter "but instead reached end of data", which its message also
        // contains. A message that matches nothing goes on to the trimming below.
        foreach (var (part, plain) in PlainMessages)
        {
            if (message.Contains(part, StringComparison.Ordinal))
                return plain;
        }
        // The reader's messages end with its own position and path; the error carries the line already.
        foreach (var cut in new[] { " Path: ", " LineNumber: " })
        {
            var i = message.IndexOf(cut, StringComparison.Ordinal);
            if (i >= 0)
                message = message[..i];
        }
        // Quoted text from the file stays on the message's one line.
        return message.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal).Replace("\t", "\\t", StringComparison.Ordinal)
            .TrimEnd(' ', '|', '.');
    }

    /// <summary>
    /// The used argument is how much of the current line is already taken, with one more for a
    /// comma after the value. The caller has written the indentation and key; this adds no newline
    /// after the node.
    /// </summary>
    private static void WriteNode(StringBuilder sb, ContentNode node, int indent, int used, int width)
    {
        switch (node.Kind)
        {
            case ContentNodeKind.Null: sb.Append("null"); return;
            case ContentNodeKind.Bool: sb.Append(node.Text); return;
            case ContentNodeKind.Number: sb.Append(node.Text); return;
            case ContentNodeKind.String: WriteString(sb, node.Text); return;
        }
        var isArray = node.Kind == ContentNodeKind.Array;
        var count = isArray ? node.Items.Count : node.Members.Count;
        // Empty containers are settled before Multiline is looked at, so even a marked one is
        // written as [] or {}.
        if (count == 0)
        {
            sb.Append(isArray ? "[]" : "{}");
            return;
        }
        // TryWriteInline pays no heed to Multiline, so a mark on the node or anywhere below it has
        // to be found here first.
        if (!HasMultiline(node))
        {
            var mark = sb.Length;
            // The limit is a length of the whole builder: with 500 characters written, 12 used and
            // a width of 100, it is 588. The sum is done in long and capped because a width of
            // int.MaxValue would overflow an int.
            if (TryWriteInline(sb, node, (int)Math.Min(int.MaxValue, (long)mark + width - used)))
                return;
            // A failed attempt leaves partial text behind, which is cut off before the spread-out
            // form is written.
            sb.Length = mark;
        }
        sb.Append(isArray ? '[' : '{').Append('\n');
        var inner = indent + 2;
        for (var i = 0; i < count; i++)
        {
            sb.Append(' ', inner);
            // Points at the start of the line, before its indentation. For the key "a" at indent
            // 2, the line holds 2 + 3 + 2 = 7 characters, so 8 are passed as used and an array or
            // object has 92 left.
            var lineStart = sb.Length - inner;
            ContentNode value;
            if (isArray)
                value = node.Items[i];
            else
            {
                WriteString(sb, node.Members[i].Key);
                sb.Append(": ");
                value = node.Members[i].Value;
            }
            // A trailing comma counts against the width too.
            WriteNode(sb, value, inner, sb.Length - lineStart + 1, width);
            if (i < count - 1)
                sb.Append(',');
            sb.Append('\n');
        }
        sb.Append(' ', indent).Append(isArray ? ']' : '}');
    }

    private static bool HasMultiline(ContentNode node)
    {
        if (node.Multiline)
            return true;
        foreach (var item in node.Items)
        {
            if (HasMultiline(item))
                return true;
        }
        foreach (var m in node.Members)
        {
            if (HasMultiline(m.Value))
                return true;
        }
        return false;
    }

    /// <summary>Writes the node on one line; false as soon as the text would pass <paramref name="limit"/>.</summary>
    private static bool TryWriteInline(StringBuilder sb, ContentNode node, int limit)
    {
        switch (node.Kind)
        {
            case ContentNodeKind.Array:
                sb.Append('[');
                for (var i = 0; i < node.Items.Count; i++)
                {
                    if (i > 0)
                        sb.Append(", ");
                    if (!TryWriteInline(sb, node.Items[i], limit))
                        return false;
                }
                sb.Append(']');
                break;
            case ContentNodeKind.Object:
                sb.Append('{');
                for (var i = 0; i < node.Members.Count; i++)
                {
                    if (i > 0)
                        sb.Append(", ");
                    WriteString(sb, node.Members[i].Key);
                    sb.Append(": ");
                    // Stops on a key that is already too long before its value is written.
                    if (sb.Length > limit || !TryWriteInline(sb, node.Members[i].Value, limit))
                        return false;
                }
                sb.Append('}');
                break;
            default:
                // Only scalars get here, and WriteNode returns for them before it uses the indent
                // or width.
                WriteNode(sb, node, 0, 0, int.MaxValue);
                break;
        }
        return sb.Length <= limit;
    }

    private static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20 || c == 0x7F)
                        sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                        sb.Append(c).Append(s[++i]);
                    else if (char.IsSurrogate(c))
                        sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else
                        sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    /// <summary>One string object per distinct short text of a file: keys, type names and numbers repeat thousands of times.</summary>
    private sealed class StringCache
    {
        /// <summary>
        /// Throws on invalid bytes, where Encoding.UTF8 would quietly put in replacement
        /// characters.
        /// </summary>
        private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
        /// <summary>
        /// Lets the dictionary be searched by a span, so a text seen before costs no new string.
        /// </summary>
        private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _lookup;

        public StringCache() => _lookup = _strings.GetAlternateLookup<ReadOnlySpan<char>>();

        public string Get(ref Utf8JsonReader reader)
        {
            // These texts bypass the cache. Numbers are decoded from their bytes because GetString
            // throws on a number token.
            if (reader.ValueIsEscaped || reader.HasValueSequence || reader.ValueSpan.Length > 64)
                return reader.TokenType == JsonTokenType.Number ? Encoding.UTF8.GetString(reader.ValueSpan) : reader.GetString()!;
            // UTF-8 never decodes to more UTF-16 units than it has bytes, so 64 are enough for any
            // text that gets this far.
            Span<char> chars = stackalloc char[64];
            var n = Strict.GetChars(reader.ValueSpan, chars);
            var text = chars[..n];
            if (_lookup.TryGetValue(text, out var known))
                return known;
            var s = text.ToString();
            _strings[s] = s;
            return s;
        }
    }

    /// <summary>Byte offsets of line starts, for turning a token's offset into its line.</summary>
    private readonly struct LineTable
    {
        private readonly List<long> _starts;

        public LineTable(byte[] utf8, int offset)
        {
            _starts = [0];
            for (var i = offset; i < utf8.Length; i++)
            {
                // Counting only '\n' also handles "\r\n", and that byte never occurs inside a
                // multi-byte UTF-8 character. The starts come out in ascending order, as the
                // binary search needs.
                if (utf8[i] == (byte)'\n')
                    _starts.Add(i + 1 - offset);
            }
        }

        public int LineOf(long index)
        {
            var i = _starts.BinarySearch(index);
            return (i >= 0 ? i : ~i - 1) + 1;
        }
    }
}
