using System.Globalization;

namespace Platform.Content;

/// <summary>
/// One JSON value of a content file, with the line it starts on. Value converters read these and build
/// them for writing; numbers keep their text so integers and decimals stay exact.
/// </summary>
public sealed class ContentNode
{
    private static readonly List<ContentNode> NoItems = [];
    private static readonly List<KeyValuePair<string, ContentNode>> NoMembers = [];

    private readonly List<ContentNode>? _items;
    private readonly List<KeyValuePair<string, ContentNode>>? _members;

    private ContentNode(ContentNodeKind kind, string text, int line, List<ContentNode>? items = null, List<KeyValuePair<string, ContentNode>>? members = null)
    {
        Kind = kind;
        Text = text;
        Line = line;
        _items = items;
        _members = members;
    }

    public ContentNodeKind Kind { get; }

    /// <summary>The line (from 1) the value starts on in its file, or 0 for a node built in code.</summary>
    public int Line { get; }

    /// <summary>A string's value, a number's text ("12", "0.5", "1e-3"), "true"/"false", or "" for other kinds.</summary>
    public string Text { get; }

    /// <summary>An array's items (empty for other kinds).</summary>
    public IReadOnlyList<ContentNode> Items => _items ?? NoItems;

    /// <summary>An object's members in file order (empty for other kinds).</summary>
    public IReadOnlyList<KeyValuePair<string, ContentNode>> Members => _members ?? NoMembers;

    /// <summary>Always written across several lines (the saver uses it for sections, objects and components).</summary>
    internal bool Multiline { get; set; }

    public bool IsNull => Kind == ContentNodeKind.Null;

    /// <summary>A number written without a fraction or exponent.</summary>
    public bool IsInteger => Kind == ContentNodeKind.Number && Text.AsSpan().IndexOfAny('.', 'e', 'E') < 0;

    /// <summary>The member named <paramref name="key"/> of an object, or null.</summary>
    public ContentNode? this[string key]
    {
        get
        {
            if (_members is null)
                return null;
            foreach (var m in _members)
            {
                if (m.Key == key)
                    return m.Value;
            }
            return null;
        }
    }

    // ---------------------------------------------------------------- building (writers)

    public static ContentNode Null() => new(ContentNodeKind.Null, "", 0);

    public static ContentNode Bool(bool value) => new(ContentNodeKind.Bool, value ? "true" : "false", 0);

    public static ContentNode String(string value) => new(ContentNodeKind.String, value, 0);

    public static ContentNode Number(long value) => new(ContentNodeKind.Number, value.ToString(CultureInfo.InvariantCulture), 0);

    public static ContentNode Number(ulong value) => new(ContentNodeKind.Number, value.ToString(CultureInfo.InvariantCulture), 0);

    /// <summary>A float in its shortest exact form; NaN and infinities become the strings "NaN", "Infinity", "-Infinity".</summary>
    public static ContentNode Number(float value)
        => float.IsFinite(value)
            ? new(ContentNodeKind.Number, value.ToString("R", CultureInfo.InvariantCulture), 0)
            : String(NonFinite(value));

    /// <inheritdoc cref="Number(float)"/>
    public static ContentNode Number(double value)
        => double.IsFinite(value)
            ? new(ContentNodeKind.Number, value.ToString("R", CultureInfo.InvariantCulture), 0)
            : String(NonFinite(value));

    public static ContentNode Array(IEnumerable<ContentNode> items) => new(ContentNodeKind.Array, "", 0, [.. items]);

    public static ContentNode Array(params ReadOnlySpan<ContentNode> items) => new(ContentNodeKind.Array, "", 0, [.. items]);

    /// <summary>An empty object; fill it with <see cref="Add"/>.</summary>
    public static ContentNode Object() => new(ContentNodeKind.Object, "", 0, members: []);

    /// <summary>Appends a member to an object node built in code and returns the node.</summary>
    public ContentNode Add(string key, ContentNode value)
    {
        if (_members is null)
            throw new InvalidOperationException("Only object nodes have members.");
        _members.Add(new(key, value));
        return this;
    }

    internal static ContentNode Parsed(ContentNodeKind kind, string text, int line) => new(kind, text, line);

    internal static ContentNode ParsedArray(List<ContentNode> items, int line) => new(ContentNodeKind.Array, "", line, items);

    internal static ContentNode ParsedObject(List<KeyValuePair<string, ContentNode>> members, int line)
        => new(ContentNodeKind.Object, "", line, members: members);

    // ---------------------------------------------------------------- reading (converters)

    /// <summary>The value as a float; integers and decimals are accepted, as are "NaN", "Infinity" and "-Infinity".</summary>
    public float AsFloat()
    {
        if (Kind == ContentNodeKind.Number
            && float.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
        {
            if (!float.IsFinite(f))
                throw new ContentException(this, $"the number {Text} is out of range for a float");
            return f;
        }
        if (Kind == ContentNodeKind.String && TryNonFinite(Text, out var d))
            return (float)d;
        throw Expected("a number");
    }

    /// <summary>The value as a double (see <see cref="AsFloat"/>).</summary>
    public double AsDouble()
    {
        if (Kind == ContentNodeKind.Number
            && double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
        {
            if (!double.IsFinite(d))
                throw new ContentException(this, $"the number {Text} is out of range");
            return d;
        }
        if (Kind == ContentNodeKind.String && TryNonFinite(Text, out d))
            return d;
        throw Expected("a number");
    }

    /// <summary>The value as a whole number within [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public long AsInteger(long min = long.MinValue, long max = long.MaxValue)
    {
        if (!IsInteger)
            throw Expected("a whole number");
        if (!long.TryParse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new ContentException(this, $"{Text} is out of range ({min} to {max})");
        return v;
    }

    public int AsInt() => (int)AsInteger(int.MinValue, int.MaxValue);

    public bool AsBool() => Kind == ContentNodeKind.Bool ? Text == "true" : throw Expected("true or false");

    public string AsString() => Kind == ContentNodeKind.String ? Text : throw Expected("a string");

    /// <summary>The items of an array, checking the count when <paramref name="count"/> is given.</summary>
    public IReadOnlyList<ContentNode> AsArray(int count = -1)
    {
        if (Kind != ContentNodeKind.Array)
            throw Expected(count < 0 ? "an array" : $"an array of {count} numbers");
        if (count >= 0 && Items.Count != count)
            throw new ContentException(this, $"expected {count} numbers, found {Items.Count}");
        return Items;
    }

    /// <summary>The error for a value of the wrong kind: "expected X, found Y".</summary>
    public ContentException Expected(string what) => new(this, $"expected {what}, found {Describe()}");

    /// <summary>A short description of the value for messages: "a string", "the number 3", "an object" ...</summary>
    public string Describe() => Kind switch
    {
        ContentNodeKind.Null => "null",
        ContentNodeKind.Bool => Text,
        ContentNodeKind.Number => "the number " + Text,
        ContentNodeKind.String => Text.Length <= 40 ? $"the string \"{Text}\"" : "a string",
        ContentNodeKind.Array => "an array",
        _ => "an object",
    };

    /// <summary>True when both nodes hold the same JSON (numbers compared by text, members in order).</summary>
    public static bool DeepEquals(ContentNode? a, ContentNode? b)
    {
        if (ReferenceEquals(a, b))
            return true;
        if (a is null || b is null || a.Kind != b.Kind || a.Text != b.Text)
            return false;
        switch (a.Kind)
        {
            case ContentNodeKind.Array:
                if (a.Items.Count != b.Items.Count)
                    return false;
                for (var i = 0; i < a.Items.Count; i++)
                {
                    if (!DeepEquals(a.Items[i], b.Items[i]))
                        return false;
                }
                return true;
            case ContentNodeKind.Object:
                if (a.Members.Count != b.Members.Count)
                    return false;
                for (var i = 0; i < a.Members.Count; i++)
                {
                    if (a.Members[i].Key != b.Members[i].Key || !DeepEquals(a.Members[i].Value, b.Members[i].Value))
                        return false;
                }
                return true;
            default:
                return true;
        }
    }

    /// <summary>The node as compact JSON (for messages and tests).</summary>
    public override string ToString() => ContentJson.Write(this, int.MaxValue).TrimEnd('\n');

    private static string NonFinite(double v) => double.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity";

    private static bool TryNonFinite(string s, out double value)
    {
        value = s switch
        {
            "NaN" => double.NaN,
            "Infinity" => double.PositiveInfinity,
            "-Infinity" => double.NegativeInfinity,
            _ => 0,
        };
        return s is "NaN" or "Infinity" or "-Infinity";
    }
}
