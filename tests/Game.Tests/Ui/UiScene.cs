namespace Pinfall.Game.Tests.Ui;

/// <summary>A headless world with helpers for building user-interface objects and recording channels.</summary>
public sealed class UiScene : IDisposable
{
    public UiScene(WorldOptions? options = null)
    {
        Host = new HeadlessHost(options);
        Canvas = World.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public Canvas Canvas { get; }

    /// <summary>Names of the channels raised so far, in order.</summary>
    public List<string> Raised { get; } = [];

    public EventChannel Channel(string name)
    {
        var channel = new EventChannel { Name = name };
        channel.Register(() => Raised.Add(name));
        return channel;
    }

    /// <summary>A detached object under the canvas: add its components, set their fields, then <see cref="Live"/>.</summary>
    public static SceneObject Detached(string name) => new(name);

    /// <summary>Makes a detached object live under the canvas (its creation hooks run now).</summary>
    public SceneObject Live(SceneObject detached)
    {
        World.Add(detached, Canvas.Transform);
        return detached;
    }

    public SceneObject Child(string name, SceneObject parent) => World.CreateObject(name, parent.Transform);

    public void Step(float dt = HeadlessHost.DefaultFrameTime) => Host.Step(dt);

    public void AdvanceFramesOf(int frames, float dt)
    {
        for (var i = 0; i < frames; i++)
            Host.Step(dt);
    }

    public void Dispose() => Host.Dispose();
}
