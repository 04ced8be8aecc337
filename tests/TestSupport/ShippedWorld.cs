using Platform;
using Platform.Backends;
using Platform.Content;

namespace Pinfall.TestSupport;

/// <summary>
/// A headless world over the shipped content, its settings (physics layers) applied, with a data folder of
/// its own; both go when disposed. Load what the test needs into <see cref="World"/>.
/// </summary>
public sealed class ShippedWorld : IDisposable
{
    /// <summary>Makes the world from <paramref name="options"/> (screen, launch choices, seed); <paramref name="name"/> names the data folder.</summary>
    public ShippedWorld(string name, WorldOptions? options = null)
    {
        Data = new TempFolder(name);
        Host = new HeadlessHost((options ?? new WorldOptions()) with { DataDir = Data.Path, ContentDir = ShippedContent.Folder });
        var problems = ContentSettings.Apply(World, ShippedContent.Folder);
        if (problems.Count > 0)
        {
            Dispose();
            throw new InvalidOperationException("The shipped settings do not apply:\n" + string.Join("\n", problems));
        }
    }

    public TempFolder Data { get; }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public void Dispose()
    {
        Host.Dispose();
        Data.Dispose();
    }
}
