/*
 * Checks how content type names map to C# types and back, using types that share plain names on
 * purpose. Find turns a written name into a type or an error text, and NameOf gives the name a
 * saver writes, or null where there is none. The later tests take both directions through a loader
 * and a saver, with the default registry and with one that has an extra name registered.
 */
using Platform.Content;
using Pinfall.Platform.Tests.Content.Track;

namespace Pinfall.Platform.Tests.Content;

public class TypeRegistryTests
{
    /// <summary>
    /// With two Rider types, the plain name belongs to the one in the global namespace and the
    /// other needs its full name. Closed generics such as SharedValue&lt;float&gt; are found by a
    /// content name of their own.
    /// </summary>
    [Theory]
    [InlineData("Rider", typeof(global::Rider))]
    [InlineData("Pinfall.Platform.Tests.Content.Track.Rider", typeof(Track.Rider))]
    [InlineData("Everything", typeof(Everything))]
    [InlineData("Pinfall.Platform.Tests.Content.Everything", typeof(Everything))]
    [InlineData("FloatValue", typeof(SharedValue<float>))]
    [InlineData("ObjectList", typeof(SharedList<SceneObject>))]
    [InlineData("IntEventChannel", typeof(EventChannel<int>))]
    [InlineData("EventChannel", typeof(EventChannel))]
    [InlineData("Stats", typeof(Stats))]
    public void TypesAreFoundByPlainNameOrWithTheirNamespace(string name, Type expected)
    {
        Assert.Equal(expected, TypeRegistry.Default.Find(name, out var error));
        Assert.Null(error);
    }

    /// <summary>
    /// The reverse of the lookup above: Everything has no rival and gets its plain name,
    /// Track.Rider must be qualified, and SharedValue&lt;Vector3&gt; has no name, which gives null
    /// and not an exception.
    /// </summary>
    [Theory]
    [InlineData(typeof(global::Rider), "Rider")]
    [InlineData(typeof(Track.Rider), "Pinfall.Platform.Tests.Content.Track.Rider")]
    [InlineData(typeof(Everything), "Everything")]
    [InlineData(typeof(SharedValue<bool>), "BoolValue")]
    [InlineData(typeof(SharedValue<Vector3>), null)]
    public void TypesAreWrittenWithTheShortestNameThatFindsThem(Type type, string? expected)
        => Assert.Equal(expected, TypeRegistry.Default.NameOf(type));

    /// <summary>
    /// Neither Lamp is in the global namespace, so no type wins: Find returns null and puts the
    /// full names to choose from in the error.
    /// </summary>
    [Fact]
    public void ASharedPlainNameWithoutAGlobalTypeIsAnErrorListingTheChoices()
    {
        Assert.Null(TypeRegistry.Default.Find("Lamp", out var error));
        Assert.Equal("the type name 'Lamp' is ambiguous: write one of Pinfall.Platform.Tests.Content.Rooms.Lamp, Pinfall.Platform.Tests.Content.Track.Lamp", error);
        Assert.Equal("Pinfall.Platform.Tests.Content.Rooms.Lamp", TypeRegistry.Default.NameOf(typeof(Rooms.Lamp)));
    }

    /// <summary>
    /// Both Riders sit on one object, so swapping them would fail on the fields: laps belongs to
    /// one type and speed to the other.
    /// </summary>
    [Fact]
    public void QualifiedNamesLoadAndSaveBack()
    {
        const string text = """
            {
              "objects": [
                {
                  "name": "Bike",
                  "components": [
                    {"type": "Rider", "laps": 3},
                    {"type": "Pinfall.Platform.Tests.Content.Track.Rider", "speed": 2}
                  ]
                }
              ]
            }

            """;
        using var host = new HeadlessHost();
        Assert.True(new ContentLoader(host.World).LoadText("bike.json", text).Succeeded);
        var bike = host.World.Find("Bike")!;
        Assert.Equal(3, bike.GetComponent<global::Rider>()!.laps);
        Assert.Equal(2f, bike.GetComponent<Track.Rider>()!.speed);
        Assert.Equal(text.ReplaceLineEndings("\n"), ContentSaver.SaveScene(host.World));
    }

    [Fact]
    public void NamesRegisteredInCodeServeUnnamedGenericAssets()
    {
        // The name is registered on this instance, so the same registry has to be handed to the
        // loader and to the saver.
        var types = new TypeRegistry();
        types.Register(typeof(SharedValue<Vector3>), "Vector3Value");
        using var host = new HeadlessHost();
        var result = new ContentLoader(host.World, types).LoadText("v.json", """{"assets": [{"type": "Vector3Value", "name": "Spawn", "initialValue": [1, 2, 3]}]}""");
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        Assert.Equal(new Vector3(1, 2, 3), host.World.FindAsset<SharedValue<Vector3>>("Spawn")!.Value);
        Assert.Contains("\"type\": \"Vector3Value\"", new ContentSaver(host.World, types).Save(assets: [.. host.World.Assets]));

        // This saver gets no registry and does not know the name registered above. The save throws
        // and reports the asset among its problems instead of writing it without a usable type.
        var unnamed = Assert.Throws<ContentSaveException>(() => new ContentSaver(host.World).Save(assets: [.. host.World.Assets]));
        Assert.Contains("SharedValue<Vector3> has no content name", Assert.Single(unnamed.Problems));
    }

    [Fact]
    public void AssembliesBesideTheProgramThatBuildOnTheEngineAreLoadedWhateverTheirNames()
    {
        // The crash test's preferences writer lies beside the tests and references the engine; only the scan loads it.
        _ = new TypeRegistry(scanAssemblies: true);

        // The registry is built for its side effect. Loaded assemblies belong to the whole
        // process, so the check looks through the application domain.
        Assert.Contains(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "PreferencesWriter");
    }
}
