namespace Varnel;

/// <summary>
/// Where the running world keeps the publisher's SDK instance: the program installs it, tests install a
/// recorder. Without one, progression reports are not sent.
/// </summary>
public sealed class ZelcoSdkAccessor : WorldModule
{
    /// <summary>The SDK instance of this world, or null.</summary>
    public IZelcoSdk? Sdk { get; set; }

    /// <summary>The SDK instance of the world running on this thread, or null when there is none.</summary>
    public static IZelcoSdk? Instance => World.CurrentOrNull?.FindModule<ZelcoSdkAccessor>()?.Sdk;
}
