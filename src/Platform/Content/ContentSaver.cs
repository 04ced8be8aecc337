namespace Platform.Content;

/// <summary>
/// Writes assets, templates and scene objects back as a content file, in a stable order: sections
/// assets, templates, objects; objects as name, tag, layer, active, components, children; components
/// and assets as type (and name), then their fields in declaration order. Only values that differ from
/// a new instance's are written, so load → save → load gives equal data and a diff shows what changed.
/// Objects loaded as instances of a template are written as instances, with their overrides (of the
/// root, and by path of the template's objects inside them), while every object of the template is
/// still there under its name; otherwise in full.
/// </summary>
public sealed class ContentSaver
{
    /// <summary>
    /// May be null; instances are then matched only against the templates of the document itself.
    /// </summary>
    private readonly World? _world;
    private readonly ContentWriteContext _context;
    /// <summary>
    /// A null value means the object is in the document but no path can name it; a missing key
    /// means it is not in the document. Keys are compared by reference.
    /// </summary>
    private readonly Dictionary<SceneObject, string?> _paths = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A stack with the innermost comparison last. Each entry maps a template and its descendants
    /// to the paths of the instance they are compared with.
    /// </summary>
    private readonly List<Dictionary<SceneObject, string?>> _overlays = [];
    /// <summary>
    /// Templates whose comparison is under way. WriteObject does not try the instance form against
    /// them again, which keeps a template that contains its own instance from recursing without
    /// end.
    /// </summary>
    private readonly HashSet<SceneObject> _comparing = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, SceneObject> _documentTemplates = new(StringComparer.Ordinal);
    private readonly List<string> _problems = [];

    /// <param name="world">Where templates named by references and instances are found (its registered templates).</param>
    /// <param name="types">The type names to write; the default registry when null.</param>
    public ContentSaver(World? world = null, TypeRegistry? types = null)
    {
        _world = world;
        Types = types ?? TypeRegistry.Default;
        _context = new ContentWriteContext(Types, this);
    }

    public TypeRegistry Types { get; }

    /// <summary>A scene file with every live root object of <paramref name="world"/>.</summary>
    public static string SaveScene(World world, TypeRegistry? types = null)
        => new ContentSaver(world, types).Save(objects: [.. world.Roots.Where(r => !r.IsDestroyed)]);

    /// <summary>A template file holding <paramref name="template"/>.</summary>
    public static string SaveTemplate(SceneObject template, World? world = null, TypeRegistry? types = null)
        => new ContentSaver(world, types).Save(templates: [template]);

    /// <summary>
    /// Writes a document with the sections that are given. Throws <see cref="ContentSaveException"/>
    /// listing every value that cannot be written.
    /// </summary>
    public string Save(IReadOnlyList<Asset>? assets = null, IReadOnlyList<SceneObject>? templates = null, IReadOnlyList<SceneObject>? objects = null)
    {
        // An earlier Save may have ended in an exception and left entries behind. The overlays and
        // the set of running comparisons need no clearing, as TryWriteInstance undoes its own
        // entries in a finally block.
        _paths.Clear();
        _problems.Clear();
        _documentTemplates.Clear();
        // Templates and objects are numbered as one list of siblings, so a template and a scene
        // root that are both called "Crate" become "Crate[0]" and "Crate[1]".
        var roots = new List<SceneObject>();
        roots.AddRange(templates ?? []);
        roots.AddRange(objects ?? []);
        AssignPaths(roots, "");
        // Of several templates with one name, the first is kept.
        foreach (var t in templates ?? [])
            _documentTemplates.TryAdd(t.Name, t);

        var doc = ContentNode.Object();
        doc.Multiline = true;
        // A null list leaves its section out, while an empty list still writes an empty section.
        if (assets is not null)
            doc.Add("assets", Section(assets.Select(WriteAsset)));
        if (templates is not null)
            doc.Add("templates", Section(templates.Select(WriteObject)));
        if (objects is not null)
            doc.Add("objects", Section(objects.Select(WriteObject)));
        // The list is copied because the next Save clears the field.
        if (_problems.Count > 0)
            throw new ContentSaveException([.. _problems]);
        return ContentJson.Write(doc);
    }

    // ---------------------------------------------------------------- references (value writers call these)

    /// <summary>The path a reference to <paramref name="o"/> is written with, or null when it is not in the document.</summary>
    internal string? PathOf(SceneObject o)
    {
        // While a template is being compared, its objects answer with the instance's paths. If the
        // instance is "Room/Lamp" and the template has a child "Bulb", a reference to that child
        // is written "Room/Lamp/Bulb", the same text the instance's own reference gives.
        for (var i = _overlays.Count - 1; i >= 0; i--)
        {
            if (_overlays[i].TryGetValue(o, out var overlaid))
                return overlaid ?? throw Unaddressable(o);
        }
        if (_paths.TryGetValue(o, out var path))
            return path ?? throw Unaddressable(o);
        return null;
    }

    /// <summary>The template name a reference to a root outside the document is written with, or null.</summary>
    internal string? TemplateNameOf(SceneObject o)
    {
        // Only a root can be named this way; a child of a template gives null.
        if (o.Transform.Parent is not null)
            return null;
        // An object that belongs to no world is named without looking it up. One that does belong
        // to a world must be among the registered templates.
        if (o.World is null || (_world is not null && _world.Templates.Contains(o)))
            return o.Name;
        return null;
    }

    /// <summary>
    /// When a codec asks for such a path, WriteFieldsChecked catches this and lists it against the
    /// field being written.
    /// </summary>
    private static ContentException Unaddressable(SceneObject o)
        => new(0, $"refers to '{o.Path}', which no path can name (a name with '/', or one that looks like another's \"Name[k]\")");

    // ---------------------------------------------------------------- paths

    private void AssignPaths(IReadOnlyList<SceneObject> siblings, string prefix)
        => AssignPaths(siblings, prefix, _paths);

    /// <summary>
    /// Fills the given map, so the same numbering serves the document's paths and the overlays; the
    /// two must agree for references to compare equal.
    /// </summary>
    private static void AssignPaths(IReadOnlyList<SceneObject> siblings, string prefix, Dictionary<SceneObject, string?> into)
    {
        // Names are counted before any path is made, because the first of several equal names
        // already needs its index: A, B, A become A[0], B, A[1].
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var s in siblings)
            counts[s.Name] = counts.GetValueOrDefault(s.Name) + 1;
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var s in siblings)
        {
            var k = seen.GetValueOrDefault(s.Name);
            seen[s.Name] = k + 1;
            var segment = counts[s.Name] == 1 ? s.Name : $"{s.Name}[{k}]";
            // An indexed segment must not equal a sibling's real name. With siblings A, A and
            // "A[1]", the second A would also be called "A[1]", so it gets null, while the sibling
            // really named so keeps its path.
            var clean = !s.Name.Contains('/', StringComparison.Ordinal) && (counts[s.Name] == 1 || !counts.ContainsKey(segment));
            var path = prefix.Length == 0 ? segment : prefix + "/" + segment;
            into[s] = clean ? path : null;
            AssignPaths(Children(s), path, into);
        }
    }

    /// <summary>
    /// Leaves out destroyed children, so path indexes count only the children that are written.
    /// </summary>
    private static List<SceneObject> Children(SceneObject o)
    {
        var list = new List<SceneObject>(o.Transform.ChildCount);
        for (var i = 0; i < o.Transform.ChildCount; i++)
        {
            var child = o.Transform.GetChild(i).SceneObject;
            if (!child.IsDestroyed)
                list.Add(child);
        }
        return list;
    }

    // ---------------------------------------------------------------- entries

    private static ContentNode Section(IEnumerable<ContentNode> items)
    {
        // ContentNode.Array runs the lazy sequence here, so the problems of a section are recorded
        // before Save checks for them.
        var node = ContentNode.Array(items);
        node.Multiline = true;
        return node;
    }

    private ContentNode WriteAsset(Asset asset)
    {
        var type = asset.GetType();
        var node = ContentNode.Object()
            .Add("type", ContentNode.String(TypeName(type, $"asset '{asset.Name}'")))
            .Add("name", ContentNode.String(asset.Name));
        // The node is still completed, so one Save can report this together with later problems.
        if (string.IsNullOrEmpty(asset.Name))
            _problems.Add($"an asset of type {type.Name} has no name");
        WriteFieldsChecked(node, asset, type, $"asset '{asset.Name}'", ["type", "name"]);
        return node;
    }

    /// <summary>
    /// Falls back to the full form when no origin is recorded, the template is not found, the
    /// object is the template itself, that template is already being compared, or the two no longer
    /// match.
    /// </summary>
    private ContentNode WriteObject(SceneObject o)
    {
        if (InstanceOrigins.Get(o) is { } origin && FindTemplate(origin) is { } template
            && !ReferenceEquals(template, o) && !_comparing.Contains(template) && TryWriteInstance(o, template) is { } instance)
            return instance;
        return WriteFull(o);
    }

    /// <summary>
    /// Children go back through WriteObject, so an object written in full can still hold children
    /// written as instances.
    /// </summary>
    private ContentNode WriteFull(SceneObject o)
    {
        var node = Header(o);
        var components = new List<ContentNode>();
        for (var i = 0; i < o.Components.Count; i++)
        {
            var c = o.Components[i];
            if (c.IsDestroyed)
                continue;
            var entry = WriteComponent(c, o.Path);
            // A plain transform at rest needs no entry.
            if (i == 0 && c.GetType() == typeof(Transform) && entry.Members.Count == 1)
                continue;
            components.Add(entry);
        }
        if (components.Count > 0)
            node.Add("components", ContentNode.Array(components));
        var children = Children(o);
        if (children.Count > 0)
            node.Add("children", ContentNode.Array(children.Select(WriteObject)));
        return node;
    }

    /// <summary>
    /// The name is always written; the others are left out at the values tested here.
    /// </summary>
    private static ContentNode Header(SceneObject o)
    {
        var node = ContentNode.Object();
        node.Add("name", ContentNode.String(o.Name));
        if (o.Tag != "Untagged")
            node.Add("tag", ContentNode.String(o.Tag));
        if (o.Layer != 0)
            node.Add("layer", ContentNode.Number(o.Layer));
        if (!o.ActiveSelf)
            node.Add("active", ContentNode.Bool(false));
        return node;
    }

    /// <summary>
    /// The path only labels problems. An entry that ends up with "type" as its single member has no
    /// field that differs from its default, which WriteFull uses to drop a resting transform.
    /// </summary>
    private ContentNode WriteComponent(Component c, string path)
    {
        var type = c.GetType();
        var node = ContentNode.Object().Add("type", ContentNode.String(TypeName(type, path)));
        WriteFieldsChecked(node, c, type, path, ["type"]);
        return node;
    }

    private void WriteFieldsChecked(ContentNode node, object instance, Type type, string path, string[] reserved)
    {
        (instance as Component)?.OnBeforeFieldsRead();
        var label = ValueCodec.TypeLabel(type, Types);
        var defaults = ValueCodec.Defaults(type);
        foreach (var f in ContentFields.Of(type).Fields)
        {
            var codec = ValueCodec.For(f.Type);
            if (!codec.Supported)
                continue;
            if (Array.IndexOf(reserved, f.Name) >= 0)
            {
                _problems.Add($"{path}: {label}.{f.Name}: a field cannot be called \"{f.Name}\" in a content file");
                continue;
            }
            ContentNode written;
            try
            {
                written = codec.Write(f.Get(instance), _context);
            }
            catch (ContentException e)
            {
                _problems.Add($"{path}: {label}.{f.Name}{e.FieldSuffix}: {e.Message}");
                continue;
            }
            if (defaults.TryGetValue(f.Name, out var d) && ContentNode.DeepEquals(d, written))
                continue;
            node.Add(f.Name, written);
        }
    }

    private string TypeName(Type type, string path)
    {
        if (Types.NameOf(type) is { } name)
            return name;
        // The short name returned below only lets the writing go on. The recorded problem makes
        // Save throw, or makes TryWriteInstance give up, before the name reaches any output.
        _problems.Add($"{path}: the type {ValueCodec.TypeLabel(type, null)} has no content name (give it one with TypeRegistry.Register)");
        return type.Name;
    }

    // ---------------------------------------------------------------- instances

    private SceneObject? FindTemplate(string name)
    {
        // The document's own templates win over registered ones of the same name.
        if (_documentTemplates.TryGetValue(name, out var t))
            return t;
        if (_world is null)
            return null;
        foreach (var w in _world.Templates)
        {
            if (w.Name == name && !w.IsDestroyed)
                return w;
        }
        return null;
    }

    /// <summary>
    /// The instance form of <paramref name="o"/>: the template's name, then what differs at the root
    /// (name, tag, layer, active, component fields) and what was added (components, children). Null
    /// when the object no longer matches its template below the root, so it is written in full.
    /// </summary>
    private ContentNode? TryWriteInstance(SceneObject o, SceneObject template)
    {
        var problemsBefore = _problems.Count;
        var here = PathOf(o) ?? o.Name;
        var overlay = new Dictionary<SceneObject, string?>(ReferenceEqualityComparer.Instance) { [template] = here };
        AssignPaths(Children(template), here, overlay);
        _overlays.Add(overlay);
        _comparing.Add(template);
        try
        {
            var node = ContentNode.Object();
            node.Add("template", ContentNode.String(template.Name));
            if (o.Name != template.Name)
                node.Add("name", ContentNode.String(o.Name));
            if (!WriteDifferences(node, o, template))
                return null;
            var children = new List<ContentNode>();
            if (!WriteChildDifferences(children, o, template, ""))
                return null;
            children.AddRange(Children(o).Skip(Children(template).Count).Select(WriteObject));
            if (children.Count > 0)
                node.Add("children", ContentNode.Array(children));
            return _problems.Count > problemsBefore ? null : node;
        }
        finally
        {
            _overlays.RemoveAt(_overlays.Count - 1);
            _comparing.Remove(template);
            // Problems met while comparing are reported again by the full form, which is written instead.
            if (_problems.Count > problemsBefore)
                _problems.RemoveRange(problemsBefore, _problems.Count - problemsBefore);
        }
    }

    /// <summary>
    /// Adds to <paramref name="node"/> what differs on the object itself (tag, layer, active, component
    /// fields) and the components added; false when that cannot be said as overrides.
    /// </summary>
    private bool WriteDifferences(ContentNode node, SceneObject o, SceneObject template)
    {
        if (o.Tag != template.Tag)
            node.Add("tag", ContentNode.String(o.Tag));
        if (o.Layer != template.Layer)
            node.Add("layer", ContentNode.Number(o.Layer));
        if (o.ActiveSelf != template.ActiveSelf)
            node.Add("active", ContentNode.Bool(o.ActiveSelf));

        var mine = o.Components.Where(c => !c.IsDestroyed).ToList();
        var theirs = template.Components.Where(c => !c.IsDestroyed).ToList();
        if (mine.Count < theirs.Count)
            return false;
        var overrides = new List<ContentNode>();
        for (var i = 0; i < theirs.Count; i++)
        {
            var type = mine[i].GetType();
            if (type != theirs[i].GetType())
                return false;
            var a = WriteComponent(mine[i], o.Path);
            var b = WriteComponent(theirs[i], o.Path);
            var defaults = ValueCodec.Defaults(type);
            var entry = ContentNode.Object().Add("type", a["type"]!);
            var sameType = mine.Take(i).Count(c => c.GetType() == type);
            if (sameType > 0)
                entry.Add("index", ContentNode.Number(sameType));
            var changed = false;
            foreach (var f in ContentFields.Of(type).Fields)
            {
                var va = a[f.Name] ?? defaults.GetValueOrDefault(f.Name);
                var vb = b[f.Name] ?? defaults.GetValueOrDefault(f.Name);
                if (va is null || ContentNode.DeepEquals(va, vb))
                    continue;
                entry.Add(f.Name, va);
                changed = true;
            }
            if (changed)
                overrides.Add(entry);
        }
        if (overrides.Count > 0)
            node.Add("components", ContentNode.Array(overrides));
        if (mine.Count > theirs.Count)
            node.Add("addComponents", ContentNode.Array(mine.Skip(theirs.Count).Select(c => WriteComponent(c, o.Path))));
        return true;
    }

    /// <summary>
    /// Adds a <c>"path"</c> entry for each object of the template below <paramref name="o"/> that was
    /// changed (<paramref name="prefix"/> leads to <paramref name="o"/> inside the instance); objects
    /// added below a changed one go in its entry's children. False when a change cannot be said so.
    /// </summary>
    private bool WriteChildDifferences(List<ContentNode> entries, SceneObject o, SceneObject template, string prefix)
    {
        var mine = Children(o);
        var theirs = Children(template);
        if (mine.Count < theirs.Count)
            return false;
        for (var i = 0; i < theirs.Count; i++)
        {
            var (m, t) = (mine[i], theirs[i]);
            if (m.Name != t.Name)
                return false;
            if (ContentNode.DeepEquals(WriteObject(m), WriteObject(t)))
                continue;
            var sameName = theirs.Count(c => c.Name == t.Name);
            var path = prefix + (sameName > 1 ? $"{t.Name}[{theirs.Take(i).Count(c => c.Name == t.Name)}]" : t.Name);
            var entry = ContentNode.Object().Add("path", ContentNode.String(path));
            if (!WriteDifferences(entry, m, t))
                return false;
            var added = Children(m).Skip(Children(t).Count).Select(WriteObject).ToList();
            if (added.Count > 0)
                entry.Add("children", ContentNode.Array(added));
            if (entry.Members.Count > 1)
                entries.Add(entry);
            if (!WriteChildDifferences(entries, m, t, path + "/"))
                return false;
        }
        return true;
    }
}
