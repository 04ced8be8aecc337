/*
 * Checks routines and delayed calls on components by stepping a headless host frame by frame.
 * Steps is the usual probe: an iterator that logs its start, its resumes and its end, so a list
 * shows how far a routine got. Invoked does the same for calls made by name, by counting hits. A
 * test starts work on a component, steps the host with a chosen frame time, and compares the log
 * or the count.
 */
using System.Collections;

namespace Pinfall.Platform.Tests.Time;

public class RoutineTests
{
    private sealed class Host : Component;

    private static (HeadlessHost host, Host component) Setup()
    {
        var host = new HeadlessHost();
        return (host, host.World.CreateObject("Host").AddComponent<Host>());
    }

    /// <summary>
    /// The last "after" and "end" are logged in one resume, since nothing is yielded between them:
    /// two waits need two resumes, not three. Without waits, "start" and "end" both come in the
    /// first step.
    /// </summary>
    private static IEnumerator Steps(List<string> log, params object?[] waits)
    {
        log.Add("start");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add($"after {i}");
        }
        log.Add("end");
    }

    [Fact]
    public void FirstStepRunsBeforeStartReturnsThenOneResumePerFrame()
    {
        var (host, c) = Setup();
        using var _ = host;
        var log = new List<string>();
        var routine = c.StartRoutine(Steps(log, null, null));
        Assert.Equal(["start"], log);
        host.Step();
        Assert.Equal(["start", "after 0"], log);
        host.Step();
        Assert.Equal(["start", "after 0", "after 1", "end"], log);
        Assert.True(routine!.IsFinished);
    }

    [Fact]
    public void RoutineStartedDuringUpdateResumesNextFrame()
    {
        using var host = new HeadlessHost();
        // The routine starts inside the first frame's Update; its null wait must not be met in
        // that same frame, or "after 0" would already show after one step.
        var starter = host.World.CreateObject("S").AddComponent<StartsInUpdate>();
        host.Step();
        Assert.Equal(["start"], starter.log);
        host.Step();
        Assert.Equal(["start", "after 0", "end"], starter.log);
    }

    /// <summary>
    /// With 0.1 s frames, a wait of 0.25 s has seen 0.1, 0.2 and then 0.3 s, so the third frame is
    /// the first one past it. A wait of zero still costs one frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.1f, 5)]
    [InlineData(0.25f, 0.1f, 3)]
    [InlineData(0f, 0.1f, 1)]
    public void GameTimeWaitResumesOnFirstFrameAtOrPastTheDuration(float seconds, float frame, int framesUntilResume)
    {
        var (host, c) = Setup();
        using var _ = host;
        var log = new List<string>();
        c.StartRoutine(Steps(log, new WaitForSeconds(seconds)));
        for (var i = 1; i < framesUntilResume; i++)
        {
            host.Step(frame);
            Assert.DoesNotContain("end", log);
        }
        host.Step(frame);
        Assert.Contains("end", log);
    }

    [Fact]
    public void RealTimeWaitRunsWhilePausedAndGameTimeWaitDoesNot()
    {
        var (host, c) = Setup();
        using var _ = host;
        var real = new List<string>();
        var game = new List<string>();
        c.StartRoutine(Steps(real, new WaitForSecondsRealtime(0.3f)));
        c.StartRoutine(Steps(game, new WaitForSeconds(0.3f)));
        // Game time stands still at scale 0, while four frames of 0.1 s give 0.4 s of real time,
        // past the 0.3 s wait.
        host.World.Clock.TimeScale = 0f;
        host.AdvanceFrames(4, 0.1f);
        Assert.Contains("end", real);
        Assert.DoesNotContain("end", game);
    }

    [Fact]
    public void StoppingIsSilentAndDeactivatingTheHostStopsItsRoutines()
    {
        var (host, c) = Setup();
        using var _ = host;
        var a = new List<string>();
        var b = new List<string>();
        var ra = c.StartRoutine(Steps(a, null, null));
        c.StartRoutine(Steps(b, null, null));
        c.StopRoutine(ra);
        host.Step();
        Assert.Equal(["start"], a);
        Assert.Equal(["start", "after 0"], b);
        // The object is active again before the next frame, so a routine that was merely paused
        // would go on; b staying at "after 0" shows that deactivation ended it.
        c.SceneObject.SetActive(false);
        c.SceneObject.SetActive(true);
        host.AdvanceFrames(3);
        Assert.Equal(["start", "after 0"], b);
        Assert.Equal(0, host.World.Routines.ActiveCount);
    }

    /// <summary>
    /// The switch in the test matches these strings and treats deactivation as its default, so a
    /// new ending needs a case of its own there.
    /// </summary>
    public static TheoryData<string> Endings => ["destroy the object", "destroy the component", "deactivate the object"];

    [Theory]
    [MemberData(nameof(Endings))]
    public void RoutinesAndCallsStartedAfterEarlierOnesFinishedStillEndWithTheirHost(string ending)
    {
        using var host = new HeadlessHost();
        var c = host.World.CreateObject("Host").AddComponent<Invoked>();
        var other = host.World.CreateObject("Other").AddComponent<Invoked>();
        var log = new List<string>();
        var otherLog = new List<string>();
        // A routine and a call that end by themselves first, on the host and on another component.
        c.StartRoutine(Steps(log));
        c.Invoke("Hit", 0f);
        other.StartRoutine(Steps(otherLog));
        // The routines without waits ended inside StartRoutine; these frames are for the call with
        // zero delay, which gives the single hit.
        host.AdvanceFrames(2);
        Assert.Equal(1, c.hits);
        log.Clear();

        var later = new List<string>();
        c.StartRoutine(Steps(later, null, null, null));
        other.StartRoutine(Steps(otherLog, null, null, null));
        // The first repeat is due in 0.5 s, so the host ends with the count still at 1, and any
        // later hit must come from a call that outlived the ending.
        c.InvokeRepeating("Hit", 0.5f, 0.5f);
        Assert.True(c.IsInvoking("Hit"));
        switch (ending)
        {
            case "destroy the object": host.World.DestroyImmediate(c.SceneObject); break;
            case "destroy the component": host.World.DestroyImmediate(c); break;
            default: c.SceneObject.SetActive(false); break;
        }
        // Six seconds leave room for many half-second repeats and for all three waits of the other
        // component's routine.
        host.AdvanceFrames(60, 0.1f);

        Assert.Equal(["start"], later);
        // Both routines of the other component wrote to this list; the second one runs to its end,
        // untouched by what happened to c.
        Assert.Equal(["start", "end", "start", "after 0", "after 1", "after 2", "end"], otherLog);
        // Delayed calls go on while their object is inactive, and end with the component.
        if (ending == "deactivate the object")
            Assert.True(c.hits > 1 && c.IsInvoking("Hit"));
        else
            Assert.True(c.hits == 1 && !c.IsInvoking());
    }

    [Fact]
    public void StartingOnAnInactiveObjectLogsAndReturnsNull()
    {
        var (host, c) = Setup();
        using var _ = host;
        c.SceneObject.SetActive(false);
        Assert.Null(c.StartRoutine(Steps([], new object?[] { null })));
        Assert.True(host.World.Log.Contains(LogLevel.Error, "inactive"));
    }

    [Fact]
    public void EndOfFrameWaitResumesAfterLateUpdateOfTheSameFrame()
    {
        var (host, c) = Setup();
        using var _ = host;
        var log = new List<string>();
        c.StartRoutine(Steps(log, WaitForEndOfFrame.Instance));
        Assert.Equal(["start"], log);
        host.Step();
        Assert.Equal(["start", "after 0", "end"], log);
    }

    [Fact]
    public void NestedRoutinesAndWaitUntilCompose()
    {
        var (host, c) = Setup();
        using var _ = host;
        var log = new List<string>();
        var flag = false;
        IEnumerator Outer()
        {
            // The array is spelled out because a lone null would be taken as the params array
            // itself, and reading its length would throw.
            yield return Steps(log, new object?[] { null });
            log.Add("outer after nested");
            yield return new WaitUntil(() => flag);
            log.Add("outer done");
        }
        c.StartRoutine(Outer());
        host.Step();
        // One frame finishes the nested routine and also resumes the outer one, with no extra
        // frame between them.
        Assert.Equal(["start", "after 0", "end", "outer after nested"], log);
        host.AdvanceFrames(3);
        Assert.DoesNotContain("outer done", log);
        flag = true;
        host.Step();
        Assert.Contains("outer done", log);
    }

    [Fact]
    public void ThrowingRoutineIsLoggedAndEnds()
    {
        var (host, c) = Setup();
        using var _ = host;
        IEnumerator Bad()
        {
            // This yield moves the throw into a resume made by the frame loop, so the test shows
            // that Step itself does not throw.
            yield return null;
            throw new InvalidOperationException("broken routine");
        }
        var r = c.StartRoutine(Bad());
        host.Step();
        Assert.True(r!.IsFinished);
        Assert.True(host.World.Log.Contains(LogLevel.Error, "broken routine"));
    }

    [Fact]
    public void DelayedCallByNameRunsOnceAfterTheDelayAndCanBeCancelled()
    {
        using var host = new HeadlessHost();
        var c = host.World.CreateObject("I").AddComponent<Invoked>();
        c.Invoke("Hit", 0.25f);
        // Two calls wait under one name. The first is due on the third 0.1 s frame; CancelInvoke
        // then drops the second, which the 20 s that follow would otherwise reach.
        c.Invoke("Hit", 10f);
        host.AdvanceFrames(2, 0.1f);
        Assert.Equal(0, c.hits);
        host.Step(0.1f);
        Assert.Equal(1, c.hits);
        c.CancelInvoke("Hit");
        host.AdvanceFrames(200, 0.1f);
        Assert.Equal(1, c.hits);
        c.Invoke("Missing", 0f);
        Assert.True(host.World.Log.Contains(LogLevel.Error, "Missing"));
    }

    [Fact]
    public void FinishedDelayedCallsAreReusedWithTheirNewTargetTimeAndRepeat()
    {
        using var host = new HeadlessHost();
        var a = host.World.CreateObject("A").AddComponent<Invoked>();
        var b = host.World.CreateObject("B").AddComponent<Invoked>();
        var c = host.World.CreateObject("C").AddComponent<DerivedInvoked>();
        a.Invoke("Hit", 0f);
        a.InvokeRepeating("Hit", 0f, 0.1f);
        host.Step(0.1f);
        // One hit comes from the single call and one from the first run of the repeating call,
        // both due at once.
        Assert.Equal(2, a.hits);
        a.CancelInvoke("Hit");
        host.Step(0.1f); // both of a's calls are done and kept for reuse

        // Calls made now take the finished ones: each must run on its own target, at its own time, once
        // or repeating as asked, and a method of a base type runs on the derived target.
        b.Invoke("Hit", 0.35f);
        c.InvokeRepeating("Hit", 0.05f, 0.2f);
        // Hit counts after each 0.1 s step. The call on b is due at 0.35 s and lands on step 4;
        // those on c are due at 0.05, 0.25 and 0.45 s and land on steps 1, 3 and 5.
        var expected = new (int A, int B, int C)[] { (2, 0, 1), (2, 0, 1), (2, 0, 2), (2, 1, 2), (2, 1, 3), (2, 1, 3) };
        foreach (var (ha, hb, hc) in expected)
        {
            host.Step(0.1f);
            Assert.Equal((ha, hb, hc), (a.hits, b.hits, c.hits));
        }
        Assert.True(c.IsInvoking("Hit"));
        Assert.False(b.IsInvoking("Hit"));
        Assert.False(a.IsInvoking());
    }

    [Fact]
    public void DelayedCallsReachingANewHighTakeRoomMadeAsObjectsJoinedTheWorld()
    {
        using var host = new HeadlessHost();
        // ToList matters: a lazy query would create new objects each time pins is enumerated.
        var pins = Enumerable.Range(0, 10).Select(i => host.World.CreateObject($"Pin {i}").AddComponent<Invoked>()).ToList();
        host.Step(0.02f);
        foreach (var p in pins)
            p.Invoke("Hit", 5f); // Invoke on first use finds the caller once
        host.World.CreateObject("Ball"); // an object joins: room for as many calls again and then some

        // Keep only the Invoke calls between the two readings, since whatever else allocates on
        // this thread would count too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Two rounds over ten pins raise the waiting calls from 10 to 30.
        for (var round = 0; round < 2; round++)
        {
            foreach (var p in pins)
                p.Invoke("Hit", 5f); // every hit schedules one more call
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Six seconds pass the 5 s delay, so three hits per pin prove that no call was lost or
        // overwritten.
        host.AdvanceFrames(60, 0.1f);
        Assert.All(pins, p => Assert.Equal(3, p.hits));
    }

    private class Invoked : Component
    {
        public int hits;

        /// <summary>
        /// It is found by name although it is protected, and also when the caller is a
        /// DerivedInvoked that inherits it.
        /// </summary>
        protected void Hit() => hits++;
    }

    private sealed class DerivedInvoked : Invoked;

    private sealed class StartsInUpdate : Component
    {
        public readonly List<string> log = [];
        private bool _started;

        protected internal override void Update()
        {
            // Without this guard, each frame would start another routine and log "start" again.
            if (_started)
                return;
            _started = true;
            StartRoutine(Steps(log, new object?[] { null }));
        }
    }
}
