using Varnel;

namespace Pinfall.Game.Tests.Levels;

/// <summary>An SDK stand-in that keeps every progression event it receives.</summary>
public sealed class RecordingZelcoSdk : IZelcoSdk
{
    public List<(int Status, string Level, int Score)> Events { get; } = [];

    public void ProgressionEvent(int status, string progression, int score) => Events.Add((status, progression, score));

    /// <summary>Installs a recorder as the SDK instance of <paramref name="world"/>.</summary>
    public static RecordingZelcoSdk InstallIn(World world)
    {
        var sdk = new RecordingZelcoSdk();
        world.GetModule<ZelcoSdkAccessor>().Sdk = sdk;
        return sdk;
    }
}
