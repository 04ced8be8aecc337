namespace Pinfall.Game.Tests.Levels;

/// <summary>Runs a queued action inside the next frame's every-frame hooks, where game code makes its calls.</summary>
public sealed class FrameAction : Component
{
    private readonly Queue<Action> _pending = new();

    public void Enqueue(Action action) => _pending.Enqueue(action);

    protected override void Update()
    {
        while (_pending.TryDequeue(out var action))
            action();
    }
}
