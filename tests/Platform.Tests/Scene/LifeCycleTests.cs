/*
 * Drives a headless world one frame at a time and checks the order in which component hooks, fixed
 * steps, destruction and world modules run. Recorder components write entries such as "a:Update"
 * to a list shared within a test, and comparing that whole list makes an extra hook fail as surely
 * as a missing one. The list is cleared between steps so that a comparison covers just what
 * happened since. Frames of 0.001 s keep FixedUpdate out of the expected lists, because they are
 * too short to reach a fixed step. Where only relative order matters, small runner components and
 * a probe module append bare names instead.
 */
namespace Pinfall.Platform.Tests.Scene;

public class LifeCycleTests
{
    private static (HeadlessHost host, List<string> log) Setup()
    {
        var host = new HeadlessHost();
        return (host, []);
    }

    private static Recorder Add(SceneObject obj, List<string> log, string label) => Recorder.AddTo(obj, log, label);

    [Fact]
    public void HooksRunInFrameOrder()
    {
        var (host, log) = Setup();
        // A deconstructed tuple cannot carry a using of its own, so the host is bound a second
        // time here to be disposed when the test ends.
        using var _ = host;
        var obj = host.World.CreateObject("A");
        var r = Add(obj, log, "a");
        // Awake and OnEnable run when the component is added to a live object.
        Assert.Equal(["a:Awake", "a:OnEnable"], log);
        log.Clear();

        // A frame of 0.02 s holds exactly one fixed step, so FixedUpdate shows up once, between
        // Start and Update.
        host.Step(0.02f);
        Assert.Equal(["a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate"], log);

        log.Clear();
        // Destroy only schedules the end: the log stays empty here, and in the next frame the
        // object still gets Update and LateUpdate before OnDisable and OnDestroy.
        EngineObject.Destroy(obj);
        Assert.Empty(log);
        host.Step(0.001f);
        Assert.Equal(["a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy"], log);
        Assert.True(r.IsDestroyed);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void TemplateTreeMadeLiveRunsAwakeAndEnablePerComponentDepthFirst()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);
        Add(root, log, "r1");
        Add(root, log, "r2");
        Add(child, log, "c");
        Assert.Empty(log); // detached trees run no hooks

        // Joining the world is what makes the tree live. Each component gets Awake and OnEnable
        // together before the next one gets either, and a parent's components come before its
        // child's, so r1 is already enabled when r2 wakes.
        host.World.Add(root);
        Assert.Equal(["r1:Awake", "r1:OnEnable", "r2:Awake", "r2:OnEnable", "c:Awake", "c:OnEnable"], log);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrameBeforeItsFirstUpdate()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var obj = host.World.CreateObject("A");
        var a = Add(obj, log, "a");
        // The callback runs again in the second frame; without this flag it would add another
        // recorder there and spoil the second list.
        var added = false;
        a.onUpdate = self =>
        {
            if (added)
                return;
            added = true;
            Add(self.SceneObject, log, "b");
        };
        log.Clear();
        host.Step(0.001f);
        // Awake and OnEnable of "b" run inside the Update of "a", as part of adding it, but "b"
        // gets neither Update nor LateUpdate in the frame it arrives.
        Assert.Equal(["a:Start", "a:Update", "b:Awake", "b:OnEnable", "a:LateUpdate"], log);
        log.Clear();
        host.Step(0.001f);
        // Start comes ahead of the whole update pass, not just ahead of the component's own
        // Update: "b:Start" precedes "a:Update".
        Assert.Equal(["b:Start", "a:Update", "b:Update", "a:LateUpdate", "b:LateUpdate"], log);
    }

    [Fact]
    public void ObjectDisabledMidFrameGetsNoLaterHooksThatFrame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var first = Add(host.World.CreateObject("First"), log, "first");
        var second = Add(host.World.CreateObject("Second"), log, "second");
        host.Step(0.001f);
        log.Clear();
        // First was created earlier and so updates earlier, which means Second is switched off
        // before its turn. OnDisable runs inside SetActive, hence its place between the two hooks
        // of First.
        first.onUpdate = _ => second.SceneObject.SetActive(false);
        host.Step(0.001f);
        Assert.Equal(["first:Update", "second:OnDisable", "first:LateUpdate"], log);

        // Left in place, the callback would switch Second off again in the next step.
        first.onUpdate = null;
        second.SceneObject.SetActive(true);
        Assert.Equal("second:OnEnable", log[^1]);
        log.Clear();
        host.Step(0.001f);
        // Start does not run twice after re-enabling.
        Assert.Equal(["first:Update", "second:Update", "first:LateUpdate", "second:LateUpdate"], log);
    }

    [Fact]
    public void InactiveObjectDefersAwakeUntilFirstActivation()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var template = new SceneObject("T");
        template.SetActive(false);
        Add(template, log, "t");
        var obj = host.World.Add(template);
        host.Step(0.001f);
        // A full frame has passed with the object in the world, yet not even Awake has run,
        // because it is still inactive.
        Assert.Empty(log);
        obj.SetActive(true);
        Assert.Equal(["t:Awake", "t:OnEnable"], log);
        host.Step(0.001f);
        // The log was not cleared after activation, so this list also proves that Awake and
        // OnEnable did not run a second time.
        Assert.Equal(["t:Awake", "t:OnEnable", "t:Start", "t:Update", "t:LateUpdate"], log);
    }

    [Fact]
    public void DisabledComponentGetsAwakeButNoEnableOrStart()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var template = new SceneObject("T");
        var r = Add(template, log, "t");
        // Only the component is disabled while its object stays active. Unlike an inactive object,
        // that does not hold back Awake; it holds back OnEnable and Start until Enabled is set.
        r.Enabled = false;
        host.World.Add(template);
        host.Step(0.001f);
        Assert.Equal(["t:Awake"], log);
        r.Enabled = true;
        host.Step(0.001f);
        Assert.Equal(["t:Awake", "t:OnEnable", "t:Start", "t:Update", "t:LateUpdate"], log);
    }

    [Fact]
    public void ObjectCreatedAndDestroyedInTheSameFrameNeverStarts()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var spawner = Add(host.World.CreateObject("Spawner"), log, "s");
        host.Step(0.001f);
        log.Clear();
        // The temporary object wakes at once inside this Update, but its destruction waits until
        // after the frame's LateUpdate pass. OnDisable and OnDestroy still pair with the earlier
        // Awake and OnEnable, though Start never ran.
        spawner.onUpdate = _ =>
        {
            var temp = Add(host.World.CreateObject("Temp"), log, "temp");
            EngineObject.Destroy(temp.SceneObject);
            // Clearing the callback from within itself limits the test to one spawned object, so
            // the next frame shows the spawner alone.
            spawner.onUpdate = null;
        };
        host.Step(0.001f);
        Assert.Equal(["s:Update", "temp:Awake", "temp:OnEnable", "s:LateUpdate", "temp:OnDisable", "temp:OnDestroy"], log);
        log.Clear();
        host.Step(0.001f);
        Assert.Equal(["s:Update", "s:LateUpdate"], log);
    }

    /// <summary>
    /// The counts fit a fixed step of 0.02 s: 0.05 holds two whole steps with 0.01 left over, and
    /// 0.01 holds none. A third of a second would hold sixteen, so the 10 in the last case comes
    /// from the cap and not from the shortened frame.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(0.1f, 5)]
    [InlineData(0.01f, 0)]
    [InlineData(1f, 10)] // the frame is cut to a third of a second and the catch-up capped
    public void FixedStepsFollowGameTime(float frame, int expectedSteps)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Add(host.World.CreateObject("A"), log, "a");
        host.Step(frame);
        Assert.Equal(expectedSteps, log.Count(l => l == "a:FixedUpdate"));
    }

    [Fact]
    public void TimeScaleZeroStopsGameTimeAndPhysicsButNotRealTime()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Add(host.World.CreateObject("A"), log, "a");
        host.World.Clock.TimeScale = 0f;
        // Ten frames of 0.1 s make one second of real time. Update still runs in all ten, since a
        // time scale of zero stops game time and fixed steps but not frames.
        host.AdvanceFrames(10, 0.1f);
        Assert.DoesNotContain("a:FixedUpdate", log);
        Assert.Equal(0.0, host.World.Clock.GameTime);
        // Compared to five decimals because 0.1 has no exact binary form and the sum may be
        // slightly off; game time never moves, so it can be compared exactly.
        Assert.Equal(1.0, host.World.Clock.RealTime, 5);
        Assert.Equal(10, log.Count(l => l == "a:Update"));
    }

    [Fact]
    public void ExecutionOrderRunsLowerFirstThenCreationOrder()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        // The late runner is created first, so creation order alone would give the wrong result.
        // The two plain runners have equal order and can only be told apart by when they were
        // created.
        var late = host.World.CreateObject("late").AddComponent<LateRunner>();
        var early = host.World.CreateObject("early").AddComponent<EarlyRunner>();
        var plainA = host.World.CreateObject("plainA").AddComponent<PlainRunner>();
        var plainB = host.World.CreateObject("plainB").AddComponent<PlainRunner>();
        foreach (var r in new OrderedRunner[] { late, early, plainA, plainB })
            r.order = order;
        host.Step(0.001f);
        Assert.Equal(["early", "plainA", "plainB", "late"], order);
    }

    [Fact]
    public void ThrowingHookIsLoggedWithObjectNameAndOthersRunOn()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var bad = Add(host.World.CreateObject("Broken Pin"), log, "bad");
        // The exception is thrown on both frames. It must cost neither the other object its hooks
        // nor this component its own LateUpdate, which is why each is counted twice below.
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        Add(host.World.CreateObject("Good"), log, "good");
        host.AdvanceFrames(2, 0.001f);
        Assert.Equal(2, log.Count(l => l == "good:Update"));
        Assert.Equal(2, log.Count(l => l == "good:LateUpdate"));
        Assert.Equal(2, log.Count(l => l == "bad:LateUpdate"));
        Assert.True(host.World.Log.Contains(LogLevel.Error, "'Broken Pin'"));
        Assert.True(host.World.Log.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void DelayedDestroyWaitsForGameTime()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Ball");
        EngineObject.Destroy(obj, 0.5f);
        // Four frames bring game time to about 0.4 s, short of the 0.5 s delay; the fifth reaches
        // it, and the object is gone by the end of that step.
        host.AdvanceFrames(4, 0.1f);
        Assert.False(obj.IsDestroyed);
        host.Step(0.1f);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void DestroyImmediateRunsHooksAtOnceAndRemovesFromParent()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var parent = host.World.CreateObject("Parent");
        var child = host.World.CreateObject("Child", parent.Transform);
        Add(child, log, "c");
        // No Step follows: both hooks have run and the parent has lost the child by the time this
        // call returns.
        EngineObject.DestroyImmediate(child);
        Assert.Equal(["c:Awake", "c:OnEnable", "c:OnDisable", "c:OnDestroy"], log);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void HooksThatDestroyOtherTreesDuringADestroyReachEveryComponentOnceDepthFirst()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var a = host.World.CreateObject("A");
        var a1 = host.World.CreateObject("A1", a.Transform);
        var a2 = host.World.CreateObject("A2", a.Transform);
        var b = host.World.CreateObject("B");
        var b1 = host.World.CreateObject("B1", b.Transform);
        Add(a, log, "a");
        // A's first child tears down another tree and grows a child of its own while being disabled
        // and destroyed: walks nest inside walks, and the lists being walked change under them.
        a1.AddComponent<HookAction>().onDisable = () =>
        {
            EngineObject.DestroyImmediate(b);
            host.World.CreateObject("Late", a.Transform);
        };
        a1.AddComponent<HookAction>().onDestroy = () => a2.AddComponent<Recorder>();
        // Added after the HookAction components, so on A1 the teardown of B runs in full before
        // "a1:OnDisable" is written.
        Add(a1, log, "a1");
        Add(a2, log, "a2");
        Add(b, log, "b");
        Add(b1, log, "b1");
        log.Clear();

        EngineObject.DestroyImmediate(a);

        // A tree is disabled whole before any of it is destroyed. B's four entries sit in the
        // middle of A's disable pass because they run inside A1's hook, after which A's pass
        // carries on with A1 and A2. The recorder added to A2 during destruction was given no log
        // and leaves no entry.
        Assert.Equal([
            "a:OnDisable", "b:OnDisable", "b1:OnDisable", "b:OnDestroy", "b1:OnDestroy", "a1:OnDisable", "a2:OnDisable",
            "a:OnDestroy", "a1:OnDestroy", "a2:OnDestroy",
        ], log);
        Assert.True(a2.IsDestroyed && b1.IsDestroyed);
        Assert.Empty(host.World.Roots);
    }

    /// <summary>
    /// Lets a test run its own code in the middle of a disable or destroy walk. A delegate left
    /// null is skipped, so an instance may carry just one of the two.
    /// </summary>
    private sealed class HookAction : Component
    {
        public Action? onDisable;
        public Action? onDestroy;
        protected internal override void OnDisable() => onDisable?.Invoke();
        protected internal override void OnDestroy() => onDestroy?.Invoke();
    }

    [Fact]
    public void KeptAliveRootsSurviveUnload()
    {
        using var host = new HeadlessHost();
        var kept = host.World.CreateObject("Kept");
        var child = host.World.CreateObject("Child", kept.Transform);
        var level = host.World.CreateObject("Level");
        EngineObject.KeepAlive(child); // applies to the root, with a warning
        // Unloading spares the whole tree under a kept root. Child is not itself a root, so Kept
        // is the single entry left.
        host.World.UnloadScene();
        Assert.False(kept.IsDestroyed);
        Assert.True(level.IsDestroyed);
        Assert.Single(host.World.Roots);
        Assert.True(host.World.Log.Contains(LogLevel.Warning, "root"));
    }
}

/// <summary>
/// Appends its object's name on each Update, so the object names given in the test become the
/// expected list.
/// </summary>
public abstract class OrderedRunner : Component
{
    /// <summary>
    /// An instance begins with a list of its own. The test has to replace it with the shared list
    /// before the first step, or the names would end up scattered over several lists.
    /// </summary>
    public List<string> order = [];

    protected internal override void Update() => order.Add(Name);
}

public sealed class PlainRunner : OrderedRunner;

/// <summary>
/// Places this runner ahead of those without the attribute, which in turn run ahead of the one
/// marked 1000.
/// </summary>
[ExecutionOrder(-5)]
public sealed class EarlyRunner : OrderedRunner;

[ExecutionOrder(1000)]
public sealed class LateRunner : OrderedRunner;

public class ModuleOrderTests
{
    /// <summary>
    /// Writes its name once per frame from AfterUpdate; the order is fixed at construction.
    /// </summary>
    private sealed class Probe(int order, string name, List<string> log) : WorldModule
    {
        public override int Order => order;

        protected internal override void AfterUpdate() => log.Add(name);
    }

    [Fact]
    public void ModulesRunByOrderAndEqualOrdersInTheOrderTheyWereAdded()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        // Eighteen names matter here: up to 16 elements the framework's List.Sort uses insertion
        // sort, which leaves equal items in place, so a shorter list could pass even with an
        // unstable sort.
        var names = new[] { "a", "b", "c", "d", "e", "f", "g", "h", "i", "j", "k", "l", "m", "n", "o", "p", "q", "r" };
        foreach (var n in names)
            host.World.AddModule(new Probe(n == "q" ? -1 : 0, n, log));
        host.Step();
        // "q" was added seventeenth but has order -1, so it moves to the front while the seventeen
        // modules of order 0 keep the order they were added in.
        Assert.Equal(["q", .. names.Where(n => n != "q")], log);
    }
}
