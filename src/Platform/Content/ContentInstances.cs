namespace Platform.Content;

/// <summary>
/// Detached copies for the authoring tools: an object placed inside a template from another template is
/// saved as an instance of it (with its changes), as if it had been loaded that way.
/// </summary>
public static class ContentInstances
{
    /// <summary>
    /// A detached copy of <paramref name="source"/>: a template (the copy is saved as an instance of it), or an
    /// object of a template (the copy is saved as an instance of whatever the source was one of). Nested
    /// instances stay instances.
    /// </summary>
    public static SceneObject CopyDetached(SceneObject source, bool isTemplate)
    {
        var map = ObjectCopier.RentMap();
        try
        {
            var copy = ObjectCopier.CopyTree(source, map);
            foreach (var (original, copied) in map)
            {
                if (original is SceneObject o && copied is SceneObject c && InstanceOrigins.Get(o) is { } origin)
                    InstanceOrigins.Set(c, origin);
            }
            if (isTemplate)
                InstanceOrigins.Set(copy, source.Name);
            return copy;
        }
        finally
        {
            ObjectCopier.ReturnMap(map);
        }
    }

    /// <summary>The template <paramref name="obj"/> is an instance of, or null.</summary>
    public static string? TemplateOf(SceneObject obj) => InstanceOrigins.Get(obj);
}
