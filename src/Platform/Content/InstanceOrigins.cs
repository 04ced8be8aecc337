using System.Runtime.CompilerServices;

namespace Platform.Content;

/// <summary>Which template each object loaded as an instance came from, so that saving writes it as an instance again.</summary>
internal static class InstanceOrigins
{
    private static readonly ConditionalWeakTable<SceneObject, string> Origins = new();

    public static void Set(SceneObject instance, string template) => Origins.AddOrUpdate(instance, template);

    public static string? Get(SceneObject obj) => Origins.TryGetValue(obj, out var t) ? t : null;
}
