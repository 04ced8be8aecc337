/// <summary>
/// Takes the memory collector off its automatic schedule at creation and asks for one small
/// incremental collection step every <see cref="collectInterval"/> frames; an interval of 0 or less
/// never collects.
/// </summary>
public class GCManualControl : Component
{
    public int collectInterval;

    protected override void Awake() => MemoryCollector.Mode = MemoryCollectorMode.Manual;

    protected override void Update()
    {
        if (collectInterval > 0 && Time.FrameCount % collectInterval == 0)
            MemoryCollector.CollectIncremental(0);
    }
}
