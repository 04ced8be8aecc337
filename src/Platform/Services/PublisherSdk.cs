namespace Platform;

/// <summary>The publisher's SDK for game code: its single live instance, made when none exists.</summary>
public static class PublisherSdk
{
    /// <summary>The instance of the world running on this thread; null without a world or when switched off.</summary>
    public static IPublisherSdk? Instance => World.CurrentOrNull?.GetModule<PublisherSdkService>().Sdk;
}
