namespace Pinfall.Game.Tests.Play;

/// <summary>Records, with the frame's game time, the authored events and channels wired to it.</summary>
public sealed class Journal : Component
{
    public readonly List<(string Name, float Time)> entries = [];

    public IEnumerable<string> Names => entries.Select(e => e.Name);

    public void Pin() => Note("pin");
    public void Spike() => Note("spike");
    public void Hole() => Note("hole");
    public void Water() => Note("water");

    public void Note(string name) => entries.Add((name, (float)World!.Clock.GameTime));

    /// <summary>A channel whose every raise is noted under <paramref name="name"/>.</summary>
    public EventChannel Channel(string name)
    {
        var channel = new EventChannel { Name = name };
        channel.Register(() => Note(name));
        return channel;
    }
}
