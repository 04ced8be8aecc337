using Platform.Content;

namespace Pinfall.Game.Tests;

/// <summary>
/// Content names the game's types by their plain names, whatever namespace holds them: moving a class
/// between namespaces must not make a name content uses ambiguous or change what it finds.
/// </summary>
public sealed class GameTypeNamesTests
{
    /// <summary>The one plain name two game types share, each then written with its namespace where it has one.</summary>
    private static readonly string[] Namespaced = ["Varnel.TrackBuilder.PlayerController"];

    public static TheoryData<Type> ContentTypes()
    {
        var data = new TheoryData<Type>();
        foreach (var t in typeof(GameManager).Assembly.GetTypes())
        {
            if (t.IsAbstract || t.IsInterface || t.ContainsGenericParameters || t.Name.Contains('<', StringComparison.Ordinal))
                continue;
            var serializable = t.IsDefined(typeof(SerializableAttribute), false) && (t.IsClass || (t.IsValueType && !t.IsEnum))
                && !typeof(Delegate).IsAssignableFrom(t);
            if (typeof(Component).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t) || serializable)
                data.Add(t);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ContentTypes))]
    public void EachContentTypeIsFoundByItsPlainName(Type type)
    {
        var registry = new TypeRegistry();
        registry.RegisterAssembly(typeof(GameManager).Assembly);

        var name = registry.NameOf(type);

        var expected = Namespaced.Contains(TypeRegistry.FullName(type)) ? TypeRegistry.FullName(type) : TypeRegistry.PlainName(type);
        Assert.Equal(expected, name);
        Assert.Same(type, registry.Find(name!, out var error));
        Assert.Null(error);
    }

    [Fact]
    public void TheSharedNameStillFindsTheGlobalOne()
    {
        var registry = new TypeRegistry();
        registry.RegisterAssembly(typeof(GameManager).Assembly);

        Assert.Same(typeof(global::PlayerController), registry.Find("PlayerController", out var error));
        Assert.Null(error);
    }
}
