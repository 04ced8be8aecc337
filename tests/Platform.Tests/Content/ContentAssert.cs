/*
 * Checks that two content loads gave the same assets, templates and objects, without needing them
 * to be the same instances. Equivalent pairs the items by position, Tree goes down through an
 * object's components and children, and Fields and Value walk the data inside each one. Types and
 * counts are compared before the loops that index both sides, so a mismatch fails as an assertion
 * rather than as an index error.
 */
using System.Collections;
using Platform.Content;

namespace Pinfall.Platform.Tests.Content;

/// <summary>Compares what two loads produced, field by field, with references compared by what they name.</summary>
public static class ContentAssert
{
    public static void Equivalent(ContentLoadResult expected, ContentLoadResult actual)
    {
        Assert.Equal(expected.Assets.Select(a => (a.GetType(), a.Name)), actual.Assets.Select(a => (a.GetType(), a.Name)));
        for (var i = 0; i < expected.Assets.Count; i++)
            Fields(expected.Assets[i], actual.Assets[i], $"asset '{expected.Assets[i].Name}'");
        Assert.Equal(expected.Templates.Count, actual.Templates.Count);
        for (var i = 0; i < expected.Templates.Count; i++)
            Tree(expected.Templates[i], actual.Templates[i]);
        Assert.Equal(expected.Objects.Count, actual.Objects.Count);
        for (var i = 0; i < expected.Objects.Count; i++)
            Tree(expected.Objects[i], actual.Objects[i]);
    }

    public static void Tree(SceneObject expected, SceneObject actual)
    {
        var at = expected.Path;
        Assert.True(expected.Name == actual.Name, $"{at}: name {actual.Name}");
        Assert.True(expected.Tag == actual.Tag, $"{at}: tag {actual.Tag}");
        Assert.True(expected.Layer == actual.Layer, $"{at}: layer {actual.Layer}");
        Assert.True(expected.ActiveSelf == actual.ActiveSelf, $"{at}: active {actual.ActiveSelf}");
        Assert.Equal(expected.Components.Select(c => c.GetType()), actual.Components.Select(c => c.GetType()));
        for (var i = 0; i < expected.Components.Count; i++)
            Fields(expected.Components[i], actual.Components[i], $"{at} #{i}");
        Assert.True(expected.Transform.ChildCount == actual.Transform.ChildCount, $"{at}: child count");
        for (var i = 0; i < expected.Transform.ChildCount; i++)
            Tree(expected.Transform.GetChild(i).SceneObject, actual.Transform.GetChild(i).SceneObject);
    }

    /// <summary>
    /// The field list comes from the expected object's type and is used on both sides, so callers
    /// must first have checked that the types match.
    /// </summary>
    private static void Fields(object expected, object actual, string at)
    {
        foreach (var f in ContentFields.Of(expected.GetType()).Fields)
            Value(f.Get(expected), f.Get(actual), $"{at}.{f.Name}");
    }

    private static void Value(object? expected, object? actual, string at)
    {
        switch (expected)
        {
            case null:
                Assert.True(actual is null, $"{at}: expected null, got {actual}");
                return;
            // This case stands before the general one so that a reference is not followed into the
            // object it names. Separate loads may build separate objects, so keys are compared
            // instead of identity, such as "object Root/Child component 1", where the number
            // counts all the object's components from 0.
            case EngineObject e:
                Assert.True(actual is EngineObject, $"{at}: expected {Key(e)}, got {actual}");
                Assert.True(Key(e) == Key((EngineObject)actual!), $"{at}: expected {Key(e)}, got {Key((EngineObject)actual!)}");
                return;
            // Equals on the boxed values treats NaN as equal to NaN, which == does not, so a field
            // loaded as NaN can match. A struct such as Span is compared whole here.
            case string or ValueType:
                Assert.True(Equals(expected, actual), $"{at}: expected {expected}, got {actual}");
                return;
            // Arrays and generic lists both come through here, and their elements go back through
            // Value, so a list of references is compared by key too.
            case IList list:
                var other = Assert.IsAssignableFrom<IList>(actual);
                Assert.True(list.Count == other.Count, $"{at}: count {other.Count}, expected {list.Count}");
                for (var i = 0; i < list.Count; i++)
                    Value(list[i], other[i], $"{at}[{i}]");
                return;
            default:
                // The exact runtime types must match, so a Circle held in a Shape field is
                // compared with its own fields, radius included.
                Assert.True(actual is not null && expected.GetType() == actual.GetType(), $"{at}: type {actual?.GetType()}");
                Fields(expected, actual!, at);
                return;
        }
    }

    /// <summary>What a reference names: an asset by name, an object by path, a component by path and index.</summary>
    private static string Key(EngineObject o) => o switch
    {
        Asset a => $"asset {a.Name}",
        SceneObject s => $"object {s.Path}",
        Component c => $"object {c.SceneObject.Path} component {c.SceneObject.Components.ToList().IndexOf(c)}",
        _ => o.ToString(),
    };
}
