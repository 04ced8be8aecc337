/*
 * Turns content documents into assets, templates and scene objects in phases that `Run` calls in a
 * fixed order. `Parse` and `Declare` collect the names of all files first; the build steps then
 * make object trees and queue a `Fill` for each component or asset entry; `Apply` writes field
 * values last, when names and paths resolve across files. Faults go to `Error` and the work
 * continues, so one run reports many, while a passed limit ends a document through
 * `LimitException`. `Commit` touches the world after a pass without errors. State gathers in the
 * fields and is not reset, so a batch serves a single `Run`.
 */
namespace Platform.Content;

/// <summary>
/// One load: parse every file, create every asset and object detached, fill their fields and check
/// every reference, and only when nothing was wrong register the assets and templates and add the
/// scene roots to the world. On any error nothing is registered.
/// </summary>
internal sealed class ContentBatch
{
    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "components", "children"];
    private static readonly string[] InstanceKeys = ["template", "name", "tag", "layer", "active", "components", "addComponents", "children"];
    private static readonly string[] ChildOverrideKeys = ["path", "tag", "layer", "active", "components", "addComponents", "children"];
    /// <summary>
    /// The reserved lists name keys that `Apply` skips because the declare or build step has read
    /// them already. Any other key of a component or asset entry is looked up as a field of the
    /// target, so a new structural key must be added here too.
    /// </summary>
    private static readonly string[] ComponentReserved = ["type"];
    private static readonly string[] OverrideReserved = ["type", "index"];
    private static readonly string[] AssetReserved = ["type", "name"];

    private readonly World _world;
    private readonly TypeRegistry _types;
    private readonly string? _filesRoot;
    private readonly ContentReadContext _context;
    private readonly List<ContentError> _errors = [];
    private readonly HashSet<(string, int, string, string)> _errorKeys = [];
    private readonly List<ContentFileState> _files = [];
    private readonly Dictionary<string, AssetEntry> _assets = new(StringComparer.Ordinal);
    private readonly List<AssetEntry> _assetOrder = [];
    private readonly Dictionary<string, Asset> _worldAssets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TemplateEntry> _templates = new(StringComparer.Ordinal);
    private readonly List<TemplateEntry> _templateOrder = [];
    private readonly Dictionary<string, SceneObject> _worldTemplates = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _sceneRoots = [];
    /// <summary>
    /// Field values waiting to be written, in build order. The order matters: a template's own
    /// values are queued before the overrides of the instance that uses it, so the later write
    /// wins.
    /// </summary>
    private readonly List<Fill> _fills = [];
    /// <summary>
    /// A stack of the template names now being expanded, outermost first. It detects a template
    /// that contains itself and measures the nesting depth, so each name added must be removed when
    /// its expansion ends.
    /// </summary>
    private readonly List<string> _expanding = [];
    /// <summary>
    /// The clock of the time limit starts when the batch is constructed, not when `Run` is called.
    /// </summary>
    private readonly long _started = System.Diagnostics.Stopwatch.GetTimestamp();
    /// <summary>
    /// The file whose object count `Made` raises. It stays the file that asked for the build even
    /// while templates of another file are expanded.
    /// </summary>
    private ContentFileState? _charged;
    private int _unlisted;
    /// <summary>
    /// Once true it stays true, and it stops the remaining builds of all files as well as the fill
    /// loop. A refusal for too many objects marks just its own file.
    /// </summary>
    private bool _outOfTime;

    /// <summary>The most errors one load lists; the rest are counted in one line.</summary>
    private const int MaxErrors = 100;

    public ContentBatch(World world, TypeRegistry types, string? filesRoot = null)
    {
        _world = world;
        _types = types;
        _filesRoot = filesRoot;
        _context = new ContentReadContext(this, types);
        // Names already in the world are captured once, here. Destroyed assets and templates are
        // left out, so their names are free again, and when two share a name the first one is
        // kept.
        foreach (var a in world.Assets)
        {
            if (!a.IsDestroyed)
                _worldAssets.TryAdd(a.Name, a);
        }
        foreach (var t in world.Templates)
        {
            if (!t.IsDestroyed)
                _worldTemplates.TryAdd(t.Name, t);
        }
    }

    /// <summary>
    /// With `commit` false the documents are checked and built in full but the world gets nothing;
    /// the result then lists detached assets and objects. When there are errors the result's lists
    /// are empty, whatever `commit` says.
    /// </summary>
    public ContentLoadResult Run(IReadOnlyList<ContentSource> sources, bool commit)
    {
        foreach (var source in sources)
            Parse(source);
        // Declaring all files before anything is built lets a template or object use a template
        // that stands later in its file or in another file.
        foreach (var file in _files)
            Declare(file);
        foreach (var entry in _templateOrder)
            BuildTemplate(entry);
        foreach (var file in _files)
            BuildSceneObjects(file);
        // Values are read after the last tree is built, so a reference may point to an object that
        // appears further down or in another root. Running out of time ends the loop, and the
        // error that `Refuse` recorded makes the load fail.
        foreach (var fill in _fills)
        {
            if (_outOfTime)
                break;
            Apply(fill);
        }

        var assets = _assetOrder.Select(e => e.Asset).ToList();
        var templates = _templateOrder.Where(e => e.Root is not null).Select(e => e.Root!).ToList();
        if (_errors.Count > 0)
        {
            // Reported file by file, top to bottom, whichever step found them.
            var order = _files.Select((f, i) => (f.Name, i)).GroupBy(p => p.Name).ToDictionary(g => g.Key, g => g.First().i);
            // Sorting goes by the file's place in the sources, then by line; `OrderBy` is stable,
            // so faults on one line keep the order in which they were found. If two sources share
            // a name, the first one's place counts for both.
            var sorted = _errors.OrderBy(e => order.GetValueOrDefault(e.File)).ThenBy(e => e.Line).ToList();
            if (_unlisted > 0)
                sorted.Add(new ContentError(sorted[^1].File, 0, "", "", $"{_unlisted} more errors are not listed"));
            return new ContentLoadResult(sorted, [], [], [], sources.Count);
        }
        if (commit)
            Commit(assets, templates);
        return new ContentLoadResult(_errors, assets, templates, _sceneRoots, sources.Count);
    }

    // ---------------------------------------------------------------- resolving (value readers call these)

    public Asset ResolveAsset(string name, ContentNode node)
    {
        // Assets of this load are searched before those of the world. `DeclareAsset` refuses a
        // name the world already has, so the two cannot compete.
        if (_assets.TryGetValue(name, out var entry))
            return entry.Asset;
        if (_worldAssets.TryGetValue(name, out var asset))
            return asset;
        throw new ContentException(node, $"no asset named '{name}'");
    }

    /// <summary>The root of a template by name; null (without an error) when that template failed to build.</summary>
    public SceneObject? ResolveTemplate(string name, ContentNode node)
    {
        // A declared template whose build failed has a null root. Its own fault is already in the
        // error list, so the caller gets null and no second error arises from the reference.
        if (_templates.TryGetValue(name, out var entry))
            return entry.Root;
        if (_worldTemplates.TryGetValue(name, out var template))
            return template;
        throw new ContentException(node, $"no template named '{name}'");
    }

    /// <summary>An object by a path from the roots of the file ("Canvas/Pause/Button"); "Pin[2]" is the third of several named "Pin".</summary>
    public SceneObject ResolvePath(string path, ContentScope scope, ContentNode node)
    {
        const int start = 0;
        var end = NextSlash(path, 0);
        var segment = path[..end];
        SceneObject? current;
        // Inside an instance the template's own name stands for that instance's root, whatever the
        // instance is called. With a template `Pin` placed as `Pin3`, the path `Pin/Head` written
        // in the template leads to the head of `Pin3`, and in another instance to that one's head.
        if (scope.TemplateName is not null && segment == scope.TemplateName && scope.InstanceRoot is not null)
            current = scope.InstanceRoot;
        else
        {
            // The quick case is one root of that name in the file. With none or several,
            // `PickSlow` either resolves an indexed name or throws, so `current` is never null
            // after this step.
            current = scope.File.Trees.TryGetValue(segment, out var roots) && roots.Count == 1 ? roots[0] : null;
            current ??= PickSlow(null, scope.File.Trees, segment, path, start, node);
        }
        return end < path.Length ? Descend(current, path, end + 1, node) : current;
    }

    /// <summary>The object reached from <paramref name="current"/> by the rest of <paramref name="path"/>, from <paramref name="from"/> on.</summary>
    private static SceneObject Descend(SceneObject current, string path, int from, ContentNode node)
    {
        // Starting one before `from` lets the loop treat the first segment like the others. For
        // `from` 0 `end` is -1 and the first segment starts at 0; for `A/B` with `from` 2 `end` is
        // 1, the slash, and the segment starts at 2.
        var end = from - 1;
        while (end < path.Length)
        {
            var start = end + 1;
            end = NextSlash(path, start);
            var t = current.Transform;
            SceneObject? found = null;
            var count = 0;
            var length = end - start;
            for (var c = 0; c < t.ChildCount; c++)
            {
                var child = t.GetChild(c).SceneObject;
                // Compares the name with the segment in place, by length and then ordinally, so no
                // substring is made unless the slow path is needed.
                if (child.Name.Length == length && string.CompareOrdinal(child.Name, 0, path, start, length) == 0)
                {
                    found = child;
                    count++;
                }
            }
            // A second match must not be taken silently, so the loop above counts matches instead
            // of stopping at the first. Any count but one goes to `PickSlow`.
            current = count == 1 ? found! : PickSlow(current, null, path[start..end], path, start, node);
        }
        return current;
    }

    /// <summary>
    /// The end of the segment that starts at `from`: the next slash, or the length of the path when
    /// it is the last segment.
    /// </summary>
    private static int NextSlash(string path, int from)
    {
        var i = path.IndexOf('/', from);
        return i < 0 ? path.Length : i;
    }

    /// <summary>
    /// A path segment that is not one unique name: "Name[k]" picks among several of that name;
    /// otherwise the path is ambiguous or leads nowhere.
    /// </summary>
    private static SceneObject PickSlow(SceneObject? parent, Dictionary<string, List<SceneObject>>? roots, string segment, string path, int segmentStart, ContentNode node)
    {
        // Finds the candidates either among the file's roots or among the children of `parent`.
        // Callers pass exactly one of the two, which is why `parent` may be used here without a
        // check.
        List<SceneObject> Named(string name)
        {
            if (roots is not null)
                return roots.TryGetValue(name, out var list) ? list : [];
            var result = new List<SceneObject>();
            for (var c = 0; c < parent!.Transform.ChildCount; c++)
            {
                var child = parent.Transform.GetChild(c).SceneObject;
                if (child.Name == name)
                    result.Add(child);
            }
            return result;
        }
        // Cuts the path just before the slash in front of the segment: for `A/B/C` with the
        // segment at 4, the message says under `A/B`.
        var under = segmentStart == 0 ? "at the top of the file" : $"under '{path[..(segmentStart - 1)]}'";
        // The literal name is tried before the index form, so an object really named `Pin[2]` is
        // found by that text even if several objects are named `Pin`.
        var exact = Named(segment);
        if (exact.Count == 1)
            return exact[0];
        if (exact.Count > 1)
            throw new ContentException(node, $"the path '{path}' is ambiguous: {exact.Count} objects named '{segment}' {under}; write '{segment}[0]' to '{segment}[{exact.Count - 1}]'");
        // The bracket must not be the first character, so the name part is never empty, and
        // `NumberStyles.None` refuses signs and spaces. For `Pin[2]` the bracket is at 3 and the
        // length is 6, which leaves 6 - 3 - 2 = 1 character, the `2`.
        if (segment.EndsWith(']') && segment.LastIndexOf('[') is > 0 and var open
            && int.TryParse(segment.AsSpan(open + 1, segment.Length - open - 2), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index))
        {
            var named = Named(segment[..open]);
            // Indexes count from 0 in child order, or in the order the roots were added. `Pin[0]`
            // also works when there is a single `Pin`; an index past the end falls through to the
            // error below.
            if (index < named.Count)
                return named[index];
        }
        throw new ContentException(node, $"the path '{path}' leads nowhere: no object named '{segment}' {under}");
    }

    // ---------------------------------------------------------------- phases

    private void Parse(ContentSource source)
    {
        var file = new ContentFileState(source.Name);
        // The file is listed before it is parsed so that its errors can be sorted by its place. If
        // parsing fails `Root` stays null, the later phases skip the file, and the other files are
        // still checked.
        _files.Add(file);
        try
        {
            file.Root = ContentJson.Parse(source.Utf8);
        }
        catch (ContentException e)
        {
            Error(file, e.Line, "", "", e.Message);
        }
    }

    /// <summary>
    /// Registers the names of assets and templates and reports unknown or malformed sections.
    /// Entries under `objects` pass through the loop untouched; `BuildSceneObjects` handles them
    /// once the templates are known.
    /// </summary>
    private void Declare(ContentFileState file)
    {
        var root = file.Root;
        if (root is null)
            return;
        if (root.Kind != ContentNodeKind.Object)
        {
            Error(file, root.Line, "", "", $"expected an object with \"assets\", \"templates\" or \"objects\", found {root.Describe()}");
            return;
        }
        foreach (var (key, value) in root.Members)
        {
            if (key is not ("assets" or "templates" or "objects"))
            {
                Error(file, value.Line, "", "", $"unknown section \"{key}\" (expected assets, templates or objects)");
                continue;
            }
            if (value.Kind != ContentNodeKind.Array)
            {
                Error(file, value.Line, "", "", $"\"{key}\" must be an array, found {value.Describe()}");
                continue;
            }
            foreach (var item in value.Items)
            {
                if (key == "assets")
                    DeclareAsset(file, item);
                else if (key == "templates")
                    DeclareTemplate(file, item);
            }
        }
    }

    private void DeclareAsset(ContentFileState file, ContentNode node)
    {
        if (node.Kind != ContentNodeKind.Object)
        {
            Error(file, node.Line, "", "", $"expected an asset {{\"type\": ..., \"name\": ...}}, found {node.Describe()}");
            return;
        }
        var nameNode = node["name"];
        var name = nameNode?.Kind == ContentNodeKind.String ? nameNode.Text : null;
        var path = name is null ? "asset" : $"asset '{name}'";
        // An asset whose name is missing or taken is still read through, so that its other faults
        // are reported too; it is not registered.
        var register = true;
        if (name is null || name.Length == 0)
        {
            Error(file, (nameNode ?? node).Line, path, "name", nameNode is null ? "an asset needs a \"name\"" : $"expected a name, found {nameNode.Describe()}");
            register = false;
        }
        else if (_assets.TryGetValue(name, out var first))
        {
            Error(file, nameNode!.Line, path, "name", $"duplicate asset name '{name}' (first in {first.File.Name}:{first.Node.Line})");
            register = false;
        }
        else if (_worldAssets.ContainsKey(name))
        {
            Error(file, nameNode!.Line, path, "name", $"duplicate asset name '{name}': an asset of that name is already loaded");
            register = false;
        }
        // Without a usable type there is no target whose fields could be checked, so the entry
        // ends here, unlike an entry whose name alone is bad.
        var type = ResolveType(file, node, path, typeof(Asset), "asset");
        if (type is null)
            return;
        Asset asset;
        try
        {
            asset = (Asset)ValueCodec.Create(type);
        }
        catch (Exception e)
        {
            // An exception from the asset's creation becomes an error of this entry, and the rest
            // of the load is still checked.
            Error(file, node.Line, path, "type", $"creating a {type.Name} failed: {e.Message}");
            return;
        }
        // The placeholder is for an asset without a readable name. Such an asset has an error
        // recorded, so the load fails and it never reaches the world.
        asset.Name = name ?? "?";
        if (register)
        {
            var entry = new AssetEntry(file, node, asset);
            _assets[name!] = entry;
            _assetOrder.Add(entry);
        }
        // Queued even when the asset was not registered. The scope has no template name, so object
        // paths in an asset start from the roots of its file.
        _fills.Add(new Fill(asset, node, new ContentScope(file), AssetReserved, path));
    }

    private void DeclareTemplate(ContentFileState file, ContentNode node)
    {
        if (node.Kind != ContentNodeKind.Object)
        {
            Error(file, node.Line, "", "", $"expected a template object, found {node.Describe()}");
            return;
        }
        var nameNode = node["name"] ?? node["template"];
        if (nameNode is null || nameNode.Kind != ContentNodeKind.String)
        {
            Error(file, (nameNode ?? node).Line, "", "name", nameNode is null ? "a template needs a \"name\"" : $"expected a name, found {nameNode.Describe()}");
            return;
        }
        var name = nameNode.Text;
        if (_templates.TryGetValue(name, out var first))
        {
            Error(file, nameNode.Line, name, "name", $"duplicate template name '{name}' (first in {first.File.Name}:{first.Node.Line})");
            return;
        }
        if (_worldTemplates.ContainsKey(name))
        {
            Error(file, nameNode.Line, name, "name", $"duplicate template name '{name}': a template of that name is already loaded");
            return;
        }
        // Just the node is kept. Instances are built anew from this node and do not copy `Root`,
        // so templates can be built in any order.
        var entry = new TemplateEntry(file, node, name);
        _templates[name] = entry;
        _templateOrder.Add(entry);
    }

    private void BuildTemplate(TemplateEntry entry)
    {
        if (!TryBuildRoot(entry.File, entry.Node, entry.Name, out var root))
            return;
        entry.Root = root;
        // Enters the template's root among the file's trees, where `ResolvePath` looks up the
        // first segment of a path. A root that failed is left out.
        if (root is not null)
            entry.File.AddTree(root);
    }

    /// <summary>
    /// Builds one root object of <paramref name="file"/> (a template's, expanding under its name, when
    /// <paramref name="template"/> is given); false when a limit was passed and the document is refused.
    /// </summary>
    private bool TryBuildRoot(ContentFileState file, ContentNode node, string? template, out SceneObject? root)
    {
        root = null;
        // A file that was refused, or a load that is out of time, gets no further objects and no
        // further error; the refusal was reported when it happened.
        if (!Charge(file))
            return false;
        try
        {
            // Pushing the template's own name first catches a template that contains itself at the
            // first repetition. Scene objects are not templates, so nothing is pushed for them.
            if (template is not null)
                _expanding.Add(template);
            // A null root still returns true: the entry had faults, but the next entry of the file
            // should be checked. False is kept for limits.
            root = BuildObject(node, null, new ContentScope(file), "", isInstanceRoot: false);
            if (template is not null)
                _expanding.RemoveAt(_expanding.Count - 1);
            return true;
        }
        catch (LimitException e)
        {
            Refuse(file, node.Line, e.Message);
            // The exception skipped the removals of the expansions it passed through. Names left
            // behind would make later builds report loops that do not exist.
            _expanding.Clear();
            return false;
        }
    }

    private void BuildSceneObjects(ContentFileState file)
    {
        // A section of another kind was reported by `Declare`, so it is passed over here without a
        // second error.
        if (file.Root?["objects"] is not { Kind: ContentNodeKind.Array } objects)
            return;
        foreach (var item in objects.Items)
        {
            // False means the document was refused, so its remaining entries are skipped. The
            // other files still get their turn unless time has run out.
            if (!TryBuildRoot(file, item, null, out var root))
                return;
            if (root is null)
                continue;
            file.AddTree(root);
            _sceneRoots.Add(root);
        }
    }

    // ---------------------------------------------------------------- limits (ContentLimits)

    /// <summary>Makes <paramref name="file"/> the one the objects built next count against; false when it is already refused.</summary>
    private bool Charge(ContentFileState file)
    {
        _charged = file;
        return !file.Refused && !_outOfTime;
    }

    /// <summary>Counts <paramref name="count"/> objects made for the charged file, stopping the build when it or the clock is over its limit.</summary>
    private void Made(int count)
    {
        if (_charged is not { } file)
            return;
        // Expanded instances count in full: a template of 10 objects placed 50 times adds 500 to
        // the file that places it. Since this runs for new objects and template copies alike, it
        // is also where the time limit is checked during a build.
        file.Objects += count;
        if (file.Objects > ContentLimits.MaxObjects)
            throw new LimitException($"the document makes {ContentLimits.Over(ContentLimits.MaxObjects, "objects, instances expanded", nameof(ContentLimits.MaxObjects))}");
        CheckTime();
    }

    private void CheckTime()
    {
        if (PastTime)
            throw new LimitException(TimeMessage);
    }

    private bool PastTime => System.Diagnostics.Stopwatch.GetElapsedTime(_started) > ContentLimits.MaxLoadTime;

    private static string TimeMessage
        => $"loading takes {ContentLimits.Over((long)ContentLimits.MaxLoadTime.TotalSeconds, "seconds", nameof(ContentLimits.MaxLoadTime))}";

    private void Refuse(ContentFileState file, int line, string message)
    {
        file.Refused = true;
        // Looks at the clock again instead of at the message, so a refusal for time stops the
        // whole load and a refusal for object count stops one document.
        _outOfTime |= PastTime;
        Error(file, line, "", "", message + "; the document is refused");
    }

    /// <summary>A limit of <see cref="ContentLimits"/> passed: the build of the document stops at once.</summary>
    private sealed class LimitException(string message) : Exception(message);

    /// <summary>Creates an object, its components (fields are filled later) and its children.</summary>
    private SceneObject? BuildObject(ContentNode node, SceneObject? parent, ContentScope scope, string parentPath, bool isInstanceRoot)
    {
        var file = scope.File;
        if (node.Kind != ContentNodeKind.Object)
        {
            Error(file, node.Line, parentPath, "", $"expected an object {{\"name\": ..., \"components\": [...]}}, found {node.Describe()}");
            return null;
        }
        // A `template` key makes the entry an instance, which has its own set of allowed keys and
        // builds its object by expanding the template.
        if (node["template"] is not null)
            return BuildInstance(node, parent, scope, parentPath, isInstanceRoot);
        var nameNode = node["name"];
        var named = nameNode is { Kind: ContentNodeKind.String };
        var path = Join(parentPath, named ? nameNode!.Text : "?");
        if (!named)
            Error(file, (nameNode ?? node).Line, path, "name", nameNode is null ? "an object needs a \"name\"" : $"expected a name, found {nameNode.Describe()}");
        else if (!CheckName(file, nameNode!, path))
            named = false;
        // An object with a bad name is still checked through, so that every fault of it is reported
        // (the load fails in any case).
        CheckKeys(file, node, ObjectKeys, path, "object");
        // Counted before the object is created, so the limit stops the build ahead of the object
        // that would pass it.
        Made(1);
        var obj = new SceneObject(named ? nameNode!.Text : "?");
        // Fills hold the scope itself and not a copy, so the root set here is known to all values
        // queued with this scope when `Apply` resolves their paths later.
        if (isInstanceRoot && scope.InstanceRoot is null)
            scope.InstanceRoot = obj;
        if (parent is not null)
            obj.Transform.SetParentRaw(parent.Transform);
        ApplyObjectSettings(file, node, obj, path);
        if (Section(file, node, "components", path) is { } components)
        {
            // The transform is accepted as the first entry alone; anywhere else in the list
            // `BuildComponent` reports it.
            for (var i = 0; i < components.Count; i++)
                BuildComponent(file, components[i], obj, scope, path, transformAllowed: i == 0);
        }
        BuildChildren(file, node, obj, scope, path);
        // An object with a bad name has been attached and checked, but null tells the caller not
        // to use it. For a template this leaves `Root` null and sends its instances to
        // `CheckWithoutTemplate`.
        return named ? obj : null;
    }

    /// <summary>An instance of a template: the template's tree, then this entry's overrides and additions.</summary>
    private SceneObject? BuildInstance(ContentNode node, SceneObject? parent, ContentScope scope, string parentPath, bool isInstanceRoot)
    {
        var file = scope.File;
        var templateNode = node["template"]!;
        var templateName = templateNode.Kind == ContentNodeKind.String ? templateNode.Text : null;
        // The path used in messages takes the instance's own name, then the template's name, then
        // a question mark, so an instance without a name can still be located.
        var path = Join(parentPath, node["name"] is { Kind: ContentNodeKind.String } n ? n.Text : templateName ?? "?");
        CheckKeys(file, node, InstanceKeys, path, "instance");
        SceneObject? obj;
        if (templateName is null)
        {
            Error(file, templateNode.Line, path, "template", $"expected a template name, found {templateNode.Describe()}");
            obj = null;
        }
        else if (_templates.TryGetValue(templateName, out var entry))
        {
            // Checked before the template is entered, so the recursion stays bounded. The message
            // shows the first four names of the chain at most.
            if (_expanding.Count > ContentLimits.MaxTemplateDepth)
                throw new LimitException($"instances are nested {ContentLimits.Over(ContentLimits.MaxTemplateDepth, "deep", nameof(ContentLimits.MaxTemplateDepth))}: {string.Join(" → ", _expanding.Take(4))} → …");
            if (_expanding.Contains(templateName))
            {
                // Shows the loop without the way into it: with `A`, `B`, `C` being expanded and
                // `B` asked for again, the message reads B → C → B.
                var chain = string.Join(" → ", _expanding.SkipWhile(t => t != templateName).Append(templateName));
                Error(file, templateNode.Line, path, "template", $"the template '{templateName}' contains itself ({chain})");
                return null;
            }
            _expanding.Add(templateName);
            // The template is built from its node once more, in the scope of the file that
            // declares it, so its paths and error lines refer to that file. The new scope gives
            // this instance a root of its own.
            obj = BuildObject(entry.Node, null, new ContentScope(entry.File, templateName), "", isInstanceRoot: true);
            _expanding.RemoveAt(_expanding.Count - 1);
        }
        else if (_worldTemplates.TryGetValue(templateName, out var loaded))
        {
            // The whole tree is counted before it is copied, so a copy that would pass the object
            // limit is not made.
            Made(CountObjects(loaded));
            obj = CopyLoadedTemplate(loaded);
        }
        else
        {
            Error(file, templateNode.Line, path, "template", $"no template named '{templateName}'");
            obj = null;
        }
        if (obj is null)
        {
            CheckWithoutTemplate(file, node, parent, scope, path);
            return null;
        }
        // Needed when a template is itself an instance of another template: the outer scope takes
        // the object the inner expansion made as its root, so the outer template's name leads to
        // it as well.
        if (isInstanceRoot && scope.InstanceRoot is null)
            scope.InstanceRoot = obj;
        // The new name is set after the expansion. Paths written in the template are not affected,
        // because `ResolvePath` compares with the template's name and not with the object's.
        if (node["name"] is { } nameNode)
        {
            if (nameNode.Kind != ContentNodeKind.String)
                Error(file, nameNode.Line, path, "name", $"expected a name, found {nameNode.Describe()}");
            else if (CheckName(file, nameNode, path))
                obj.Name = nameNode.Text;
        }
        if (parent is not null)
            obj.Transform.SetParentRaw(parent.Transform);
        // Settings present in the entry replace those from the template; absent ones leave the
        // template's tag, layer and active state as they are.
        ApplyObjectSettings(file, node, obj, path);
        // Overrides run before the additions below, so an override's index counts components the
        // template brought and not those this entry adds.
        if (Section(file, node, "components", path) is { } overrides)
        {
            foreach (var o in overrides)
                BuildOverride(file, o, obj, scope, path, templateName!);
        }
        if (Section(file, node, "addComponents", path) is { } added)
        {
            foreach (var a in added)
                BuildComponent(file, a, obj, scope, path, transformAllowed: false);
        }
        BuildInstanceChildren(file, node, obj, scope, path, templateName!);
        // Records which template the object came from. When a template is an instance of another,
        // this runs for the inner name first and for the outer name last, on the same object.
        InstanceOrigins.Set(obj, templateName!);
        return obj;
    }

    /// <summary>An instance's "children": entries with a "path" change objects of the template inside the instance; the others are added.</summary>
    private void BuildInstanceChildren(ContentFileState file, ContentNode node, SceneObject obj, ContentScope scope, string path, string templateName)
    {
        if (Section(file, node, "children", path) is not { } children)
            return;
        foreach (var child in children)
        {
            // Entries that are not objects go to `BuildObject` too, which reports them.
            if (child.Kind == ContentNodeKind.Object && child["path"] is { } pathNode)
                OverrideChild(file, child, pathNode, obj, scope, path, templateName);
            else
                BuildObject(child, obj, scope, path, isInstanceRoot: false);
        }
    }

    /// <summary>Changes an object inside an instance, found by its path below <paramref name="obj"/>, as an instance entry changes its root.</summary>
    private void OverrideChild(ContentFileState file, ContentNode node, ContentNode pathNode, SceneObject obj, ContentScope scope, string path, string templateName)
    {
        // Empty text and a slash at either end would give an empty segment, which names no object,
        // so they are refused before the search.
        if (pathNode.Kind != ContentNodeKind.String || pathNode.Text.Length == 0 || pathNode.Text.StartsWith('/') || pathNode.Text.EndsWith('/'))
        {
            Error(file, pathNode.Line, path, "path", $"expected a path inside the instance like \"Body/Head\", found {pathNode.Describe()}");
            return;
        }
        var childPath = Join(path, pathNode.Text);
        CheckKeys(file, node, ChildOverrideKeys, childPath, "child override");
        SceneObject target;
        try
        {
            // The search starts among the children of `obj`, so the path leaves out the instance's
            // own name: `Body/Head`, not `Pin3/Body/Head`.
            target = Descend(obj, pathNode.Text, 0, pathNode);
        }
        catch (ContentException e)
        {
            Error(file, pathNode.Line, path, "path", $"{e.Message} inside the instance of '{templateName}'");
            return;
        }
        ApplyObjectSettings(file, node, target, childPath);
        if (Section(file, node, "components", childPath) is { } overrides)
        {
            foreach (var o in overrides)
                BuildOverride(file, o, target, scope, childPath, templateName);
        }
        if (Section(file, node, "addComponents", childPath) is { } added)
        {
            foreach (var a in added)
                BuildComponent(file, a, target, scope, childPath, transformAllowed: false);
        }
        // The entry's own children are handled as an instance's are, so path entries can be
        // nested, with each path starting from the object found here.
        BuildInstanceChildren(file, node, target, scope, childPath, templateName);
    }

    /// <summary>
    /// The rest of an instance whose template cannot be had: its own settings, added components and
    /// children are still checked (on a stand-in that is thrown away), so that no fault of it hides
    /// behind the missing template. Overrides cannot be checked without the template's components.
    /// </summary>
    private void CheckWithoutTemplate(ContentFileState file, ContentNode node, SceneObject? parent, ContentScope scope, string path)
    {
        // Takes the last part of the path as the name: `Level/Pin3` gives `Pin3`, and a path
        // without a slash is used whole, because `LastIndexOf` returns -1 and the slice starts at
        // 0.
        var standIn = new SceneObject(path[(path.LastIndexOf('/') + 1)..]);
        if (parent is not null)
            standIn.Transform.SetParentRaw(parent.Transform);
        if (node["name"] is { } nameNode)
        {
            if (nameNode.Kind != ContentNodeKind.String)
                Error(file, nameNode.Line, path, "name", $"expected a name, found {nameNode.Describe()}");
            else
                CheckName(file, nameNode, path);
        }
        ApplyObjectSettings(file, node, standIn, path);
        // Called for its error alone: it reports a `components` value that is not an array, and
        // the returned list is not needed.
        Section(file, node, "components", path);
        if (Section(file, node, "addComponents", path) is { } added)
        {
            foreach (var a in added)
                BuildComponent(file, a, standIn, scope, path, transformAllowed: false);
        }
        // Entries that change the template's own objects cannot be checked without it; added children can.
        if (Section(file, node, "children", path) is { } children)
        {
            foreach (var child in children)
            {
                if (child.Kind != ContentNodeKind.Object || child["path"] is null)
                    BuildObject(child, standIn, scope, path, isInstanceRoot: false);
            }
        }
    }

    /// <summary>
    /// Counts the root as well as its descendants, so a template without children counts as 1.
    /// </summary>
    private static int CountObjects(SceneObject root)
    {
        var count = 1;
        for (var i = 0; i < root.Transform.ChildCount; i++)
            count += CountObjects(root.Transform.GetChild(i).SceneObject);
        return count;
    }

    private static SceneObject CopyLoadedTemplate(SceneObject template)
    {
        // The map links each original to its copy, which the loop below needs to carry template
        // origins over. It is rented, so `finally` returns it even if the copy fails, and nothing
        // may hold on to it afterwards.
        var map = ObjectCopier.RentMap();
        try
        {
            var copy = ObjectCopier.CopyTree(template, map);
            // Nested instances stay instances in the copy.
            foreach (var (original, copied) in map)
            {
                if (original is SceneObject o && copied is SceneObject c && InstanceOrigins.Get(o) is { } origin)
                    InstanceOrigins.Set(c, origin);
            }
            return copy;
        }
        finally
        {
            ObjectCopier.ReturnMap(map);
        }
    }

    private void BuildChildren(ContentFileState file, ContentNode node, SceneObject obj, ContentScope scope, string path)
    {
        if (Section(file, node, "children", path) is not { } children)
            return;
        // The result is ignored because the child has attached itself to `obj`, and a failed child
        // has reported its fault.
        foreach (var child in children)
            BuildObject(child, obj, scope, path, isInstanceRoot: false);
    }

    /// <summary>
    /// Shared by plain objects, instances and child overrides. A key that is absent changes
    /// nothing, and a value of the wrong kind is reported and leaves the object's current setting.
    /// </summary>
    private void ApplyObjectSettings(ContentFileState file, ContentNode node, SceneObject obj, string path)
    {
        if (node["tag"] is { } tag)
        {
            if (tag.Kind == ContentNodeKind.String)
                obj.Tag = tag.Text;
            else
                Error(file, tag.Line, path, "tag", $"expected a string, found {tag.Describe()}");
        }
        if (node["layer"] is { } layer)
        {
            // Both the parse and the range must hold: 0 and 31 are accepted, while -1, 32 and
            // numbers too large for an `int` end in the error.
            if (layer.IsInteger && int.TryParse(layer.Text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var l) && l is >= 0 and <= 31)
                obj.Layer = l;
            else
                Error(file, layer.Line, path, "layer", $"expected a layer number from 0 to 31, found {layer.Describe()}");
        }
        if (node["active"] is { } active)
        {
            if (active.Kind == ContentNodeKind.Bool)
                obj.SetActive(active.Text == "true");
            else
                Error(file, active.Line, path, "active", $"expected true or false, found {active.Describe()}");
        }
    }

    private void BuildComponent(ContentFileState file, ContentNode node, SceneObject obj, ContentScope scope, string path, bool transformAllowed)
    {
        if (node.Kind != ContentNodeKind.Object)
        {
            Error(file, node.Line, path, "components", $"expected a component {{\"type\": ...}}, found {node.Describe()}");
            return;
        }
        var type = ResolveType(file, node, path, typeof(Component), "component");
        if (type is null)
            return;
        Component component;
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (!transformAllowed)
            {
                Error(file, node["type"]!.Line, path, "type", "the transform must be the first component, and there is only one");
                return;
            }
            // An entry of exactly the type `Transform` describes the transform the object already
            // has, so none is added; a derived type goes through `AddComponent`.
            component = type == typeof(Transform) ? obj.Transform : obj.AddComponent(type);
        }
        else
        {
            try
            {
                component = obj.AddComponent(type);
            }
            catch (Exception e)
            {
                Error(file, node.Line, path, "type", $"creating a {type.Name} failed: {e.Message}");
                return;
            }
        }
        // Nothing is read from the other keys yet. The fill keeps the scope, so that paths are
        // later resolved as seen from the file or instance that wrote this entry.
        _fills.Add(new Fill(component, node, scope, ComponentReserved, path));
    }

    private void BuildOverride(ContentFileState file, ContentNode node, SceneObject obj, ContentScope scope, string path, string templateName)
    {
        if (node.Kind != ContentNodeKind.Object)
        {
            Error(file, node.Line, path, "components", $"expected a component override {{\"type\": ...}}, found {node.Describe()}");
            return;
        }
        var type = ResolveType(file, node, path, typeof(Component), "component");
        if (type is null)
            return;
        var index = 0;
        if (node["index"] is { } indexNode)
        {
            // A negative index, or one that is not a whole number, is reported at its own line and
            // the override is dropped, so it cannot land on the wrong component.
            try
            {
                index = (int)indexNode.AsInteger(0, int.MaxValue);
            }
            catch (ContentException e)
            {
                Error(file, e.Line, path, "index", e.Message);
                return;
            }
        }
        var seen = 0;
        foreach (var c in obj.Components)
        {
            // The type must match exactly; a derived component does not count. The counter rises
            // on matches alone: with index 1 the first match sees 0 < 1 and is passed over, and
            // the second sees 1 < 1, which is false, and is taken.
            if (c.GetType() != type || seen++ < index)
                continue;
            // This fill comes after the one the template's build queued for the same component, so
            // the keys written here replace its values and the others remain.
            _fills.Add(new Fill(c, node, scope, OverrideReserved, path));
            return;
        }
        Error(file, node["type"]!.Line, path, "components", index == 0
            ? $"the template '{templateName}' has no {type.Name} component to override (add one with \"addComponents\")"
            : $"the template '{templateName}' has no {type.Name} component at index {index}");
    }

    /// <summary>
    /// Returns a type that can be created and belongs in this kind of entry, or null after
    /// reporting why not. Callers can therefore stop on null without adding an error.
    /// </summary>
    private Type? ResolveType(ContentFileState file, ContentNode node, string path, Type baseType, string what)
    {
        var typeNode = node["type"];
        if (typeNode is null || typeNode.Kind != ContentNodeKind.String)
        {
            Error(file, (typeNode ?? node).Line, path, "type", typeNode is null ? $"{ValueCodec.A(what)} needs a \"type\"" : $"expected a type name, found {typeNode.Describe()}");
            return null;
        }
        var type = _types.Find(typeNode.Text, out var error);
        if (type is null)
        {
            Error(file, typeNode.Line, path, "type", error!);
            return null;
        }
        if (!baseType.IsAssignableFrom(type) || type.IsAbstract)
        {
            Error(file, typeNode.Line, path, "type", $"{typeNode.Text} is not {ValueCodec.A(what)} type");
            return null;
        }
        if (type.IsDefined(typeof(NotAuthoredAttribute), inherit: false))
        {
            Error(file, typeNode.Line, path, "type", $"{typeNode.Text} is made by the game alone; content cannot write one");
            return null;
        }
        return type;
    }

    /// <summary>
    /// Null means there is nothing to go through, either because the key is absent, which is
    /// allowed, or because its value is no array, which is reported here.
    /// </summary>
    private IReadOnlyList<ContentNode>? Section(ContentFileState file, ContentNode node, string key, string path)
    {
        if (node[key] is not { } section)
            return null;
        if (section.Kind == ContentNodeKind.Array)
            return section.Items;
        Error(file, section.Line, path, key, $"expected an array, found {section.Describe()}");
        return null;
    }

    /// <summary>
    /// Reports misspelt or misplaced keys that would otherwise be ignored without notice. Component
    /// and asset entries are not checked here; for them `Apply` reports keys that match no field.
    /// </summary>
    private void CheckKeys(ContentFileState file, ContentNode node, string[] allowed, string path, string what)
    {
        foreach (var (key, value) in node.Members)
        {
            if (Array.IndexOf(allowed, key) < 0)
                Error(file, value.Line, path, key, $"{ValueCodec.A(what)} has no key \"{key}\" (expected {string.Join(", ", allowed)})");
        }
    }

    private bool CheckName(ContentFileState file, ContentNode nameNode, string path)
    {
        if (!nameNode.Text.Contains('/', StringComparison.Ordinal))
            return true;
        Error(file, nameNode.Line, path, "name", "an object name cannot contain '/', which separates the parts of a path");
        return false;
    }

    /// <summary>Reads the field values of one component or asset entry.</summary>
    private void Apply(Fill fill)
    {
        // The clock is checked once per fill, so a single long value is not interrupted. `Refuse`
        // sets the flag that ends the loop in `Run`.
        if (PastTime)
        {
            Refuse(fill.Scope.File, fill.Node.Line, TimeMessage);
            return;
        }
        var target = fill.Target;
        var type = target.GetType();
        var fields = ContentFields.Of(type);
        var file = fill.Scope.File;
        // The context is one shared object that value readers use to resolve names and paths.
        // Scope, owner and field name must be set before each read, or a reference would be
        // resolved from the previous entry's place.
        _context.Scope = fill.Scope;
        _context.Owner = target;
        // Names for messages are worked out only when there is something to report.
        string Path() => target is Component c ? c.SceneObject.Path : fill.Path;
        string Label() => ValueCodec.TypeLabel(type, _types);
        foreach (var (key, value) in fill.Node.Members)
        {
            if (Array.IndexOf(fill.Reserved, key) >= 0)
                continue;
            var field = fields.Find(key);
            if (field is null)
            {
                Error(file, value.Line, Path(), $"{Label()}.{key}", $"{Label()} has no field '{key}'");
                continue;
            }
            _context.FieldName = key;
            try
            {
                var read = field.Codec.Read(value, _context);
                // The path is checked before the field is set, so a refused path is never stored.
                // An empty string skips the check.
                if (field.IsFilePath && read is string { Length: > 0 } relative && FileProblem(relative) is { } problem)
                    throw new ContentException(value, problem);
                field.Set(target, read);
            }
            catch (ContentException e)
            {
                // A fault inside a nested value carries its own line and a suffix for the field;
                // without a line, the line of the whole value is used.
                Error(file, e.Line > 0 ? e.Line : value.Line, Path(), $"{Label()}.{key}{e.FieldSuffix}", e.Message);
            }
            catch (Exception e)
            {
                // Covers readers and setters that throw anything else, so one bad value is
                // reported and the remaining fields are still read.
                Error(file, value.Line, Path(), $"{Label()}.{key}", $"cannot read the value: {e.Message}");
            }
        }
    }

    /// <summary>Why a file path in the content cannot be used, or null: see <see cref="ContentPaths"/>.</summary>
    private string? FileProblem(string relative)
    {
        // Without a root directory there is nothing to resolve the path against, so the path text
        // is all that can be checked; with one, the resolved file is checked as well.
        if (_filesRoot is null)
            return ContentPaths.Check(relative);
        if (!ContentPaths.TryResolve(_filesRoot, relative, out var full, out var problem))
            return problem;
        return ContentPaths.CheckFile(full);
    }

    private void Commit(List<Asset> assets, List<SceneObject> templates)
    {
        // All assets are added before the first `OnLoaded` runs, so an asset's hook can find the
        // others of this load in the world.
        foreach (var a in assets)
            _world.AddAsset(a);
        foreach (var a in assets)
        {
            try
            {
                a.OnLoaded();
            }
            catch (Exception e)
            {
                // The assets are in the world by now and are not taken back: a failing hook is
                // logged for its asset, and the load goes on and still counts as a success.
                _world.Log.Exception(e, a);
            }
        }
        foreach (var t in templates)
            _world.AddTemplate(t);
        _world.AddRoots(_sceneRoots);
        // Validation waits until templates and scene roots have been added, so it sees the load
        // complete.
        foreach (var t in templates)
            ValidateTree(t);
        foreach (var root in _sceneRoots)
            ValidateTree(root);
    }

    private void ValidateTree(SceneObject o)
    {
        if (o.IsDestroyed)
            return;
        // Runs on a copy of the list, so a validation that adds or removes components does not
        // break the loop. The check inside skips those destroyed in the meantime.
        foreach (var c in o.Components.ToArray())
        {
            if (!c.IsDestroyed)
                _world.Validate(c);
        }
        for (var i = 0; i < o.Transform.ChildCount; i++)
            ValidateTree(o.Transform.GetChild(i).SceneObject);
    }

    /// <summary>
    /// Two reports count as the same when file, line, field and message agree. The path is not
    /// compared, since instances of one template differ in it, and the path of the first report is
    /// the one shown.
    /// </summary>
    private void Error(ContentFileState file, int line, string path, string field, string message)
    {
        // An expanded template repeats its own faults once per instance; one report is enough.
        if (!_errorKeys.Add((file.Name, line, field, message)))
            return;
        // The list keeps the first faults found, not the first by line, because sorting comes
        // later. Repeats were turned away above, so the count of unlisted errors holds distinct
        // ones.
        if (_errors.Count < MaxErrors)
            _errors.Add(new ContentError(file.Name, line, path, field, message));
        else
            _unlisted++;
    }

    /// <summary>
    /// An empty parent marks a root, whose path is its name without a leading slash: an empty
    /// parent and `Pin` give `Pin`, and `Level` and `Pin` give `Level/Pin`.
    /// </summary>
    private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;

    private sealed record AssetEntry(ContentFileState File, ContentNode Node, Asset Asset);

    /// <summary>
    /// `Root` stays null until the template is built, and for good when its build fails or is
    /// refused; `Run` leaves such entries out of the result.
    /// </summary>
    private sealed class TemplateEntry(ContentFileState file, ContentNode node, string name)
    {
        public ContentFileState File { get; } = file;
        public ContentNode Node { get; } = node;
        public string Name { get; } = name;
        public SceneObject? Root { get; set; }
    }

    /// <summary>
    /// One entry whose keys are to be written to `Target`. `Path` is the location noted during the
    /// build; `Apply` uses it for assets and asks a component's object for its current path.
    /// </summary>
    private sealed record Fill(EngineObject Target, ContentNode Node, ContentScope Scope, string[] Reserved, string Path);
}
