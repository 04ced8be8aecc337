using Varnel.TrackBuilder;

namespace Pinfall.Game.Tests.Track;

// The folder's namespace shares the spline's name; inside it, Track is the spline.
using Track = Varnel.TrackBuilder.Track;

/// <summary>A headless world with one track object, for the track components' tests.</summary>
internal sealed class TrackScene : IDisposable
{
    public TrackScene(Track track, Vector3 trackObjectPosition = default)
    {
        TrackObject = Host.World.CreateObject("Track");
        TrackObject.Transform.Position = trackObjectPosition;
        Info = TrackObject.AddComponent<TrackInfo>();
        Info.Track = track;
    }

    public HeadlessHost Host { get; } = new();

    public World World => Host.World;

    public SceneObject TrackObject { get; }

    public TrackInfo Info { get; }

    public Track Track => Info.Track;

    /// <summary>A follower made live after <paramref name="configure"/> set it up; its first frame has run.</summary>
    public TrackFollow AddFollower(Action<TrackFollow>? configure = null, Vector3 position = default)
    {
        var obj = new SceneObject("Follower");
        obj.Transform.Position = position;
        var follow = obj.AddComponent<TrackFollow>();
        configure?.Invoke(follow);
        World.Add(obj);
        Host.Step(0f);
        return follow;
    }

    /// <summary>A template object with a marker component to count copies by.</summary>
    public static SceneObject Template(string name = "Marker") => new(name);

    public IEnumerable<LogEntry> Logged(LogLevel level) => World.Log.Entries.Where(e => e.Level == level);

    public void Dispose() => Host.Dispose();
}
