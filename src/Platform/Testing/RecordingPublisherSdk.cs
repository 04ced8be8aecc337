namespace Platform;

/// <summary>The publisher's SDK for tests: keeps every progression event in order.</summary>
public sealed class RecordingPublisherSdk : IPublisherSdk
{
    public List<(int Status, string Progression, int Score)> Events { get; } = [];

    /// <summary>Installs a recorder as the SDK instance of <paramref name="world"/> and returns it.</summary>
    public static RecordingPublisherSdk InstallIn(World world)
    {
        var sdk = new RecordingPublisherSdk();
        world.GetModule<PublisherSdkService>().Sdk = sdk;
        return sdk;
    }

    public void ProgressionEvent(int status, string progression, int score) => Events.Add((status, progression, score));
}
