namespace Pinfall.Play;

/// <summary>
/// The live-ball cap, one asset shared by everything that makes balls. Gates can multiply balls into the
/// thousands; with the cap, the ball spawner and the gates skip every ball or copy that would take the
/// live count beyond <see cref="maxLiveBalls"/>, so no stroke or gate can exhaust memory or stall a frame.
/// The live count is kept by the <see cref="LiveBallCounter"/> on each ball: a ball counts while it is
/// active in the scene, from its creation to its removal.
/// </summary>
public class BallCap : Asset
{
    /// <summary>The name of the one cap every spawner, gate and ball uses, whatever its own file names.</summary>
    public const string SharedName = "BallCap";

    /// <summary>
    /// The world's shared cap, or <paramref name="fallback"/> when the world has none (a test world, say). A copy
    /// of a ball already holds the shared cap (asset names are unique), so it is not searched for again.
    /// </summary>
    public static BallCap? Shared(World? world, BallCap? fallback)
        => fallback is { Name: SharedName, IsDestroyed: false } ? fallback : world?.FindAsset<BallCap>(SharedName) ?? fallback;

    /// <summary>The most balls alive at once.</summary>
    public int maxLiveBalls = 2000;

    private int _liveCount;

    /// <summary>How many balls are alive now.</summary>
    public int LiveCount => _liveCount;

    /// <summary>True while one more ball fits under the cap.</summary>
    public bool HasRoom => _liveCount < maxLiveBalls;

    /// <summary>Counts a ball that came alive.</summary>
    public void Add() => _liveCount++;

    /// <summary>Counts a ball that went away.</summary>
    public void Remove() => _liveCount = Math.Max(0, _liveCount - 1);
}
