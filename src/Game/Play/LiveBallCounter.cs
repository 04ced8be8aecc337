/// <summary>
/// Counts the balls alive in the world and holds the cap on them. Every ball that refers to it counts
/// itself in when it is created and out when it is destroyed; the spawner and the gates ask
/// <see cref="HasRoom"/> before making another, so no stroke or gate chain can grow without bound.
/// </summary>
public class LiveBallCounter : Asset
{
    /// <summary>The most balls alive at once; copies beyond it are skipped.</summary>
    public int maxLiveBalls = 2000;

    private int _count;

    /// <summary>The balls alive now.</summary>
    public int Count => _count;

    /// <summary>True while another ball may be made.</summary>
    public bool HasRoom => _count < maxLiveBalls;

    /// <summary>Counts a ball in.</summary>
    public void Add() => _count++;

    /// <summary>Counts a ball out.</summary>
    public void Remove()
    {
        if (_count > 0)
            _count--;
    }

    protected override void OnLoaded() => _count = 0;
}
