/*
 * Covers the ways one object notifies another without a direct call: event channels, shared values
 * with change listeners, value references, and authored events that call methods by name. Handlers
 * that need a target use the Target component, which writes its calls to a list the tests compare
 * in order. That list outlives a test, so a test clears it before invoking anything.
 */
namespace Pinfall.Platform.Tests.Assets;

public class ChannelTests
{
    [Fact]
    public void ListenersRunInRegistrationOrderAndEditsDuringARaiseWaitForTheNext()
    {
        var channel = new EventChannel();
        var log = new List<string>();
        // Declared before First because First captures it; the delegate is assigned before the
        // raise.
        Action? second = null;
        void First()
        {
            log.Add("first");
            // Edits made during a raise leave that round alone: second still runs although it is
            // removed here, and the late listener is first heard in the second raise. First and
            // second are gone by then.
            channel.Unregister(First);
            channel.Unregister(second!);
            channel.Register(() => log.Add("late"));
        }
        second = () => log.Add("second");
        channel.Register(First);
        channel.Register(second);
        channel.Raise();
        Assert.Equal(["first", "second"], log);
        log.Clear();
        channel.Raise();
        Assert.Equal(["late"], log);
    }

    [Fact]
    public void SharedValueNotifiesOnlyOnChange()
    {
        var value = new SharedValue<int>();
        var seen = new List<int>();
        value.AddListener(seen.Add);
        value.Value = 3;
        value.Value = 3;
        value.Value = 4;
        // The repeated 3 equals the current value and is not reported.
        Assert.Equal([3, 4], seen);
    }

    [Fact]
    public void ValueRefReadsAndWritesThroughItsSource()
    {
        var shared = new SharedValue<float>();
        // The initializer writes through to the shared value, which the next line reads directly.
        // A reference holding an inline value keeps it itself, and one to a constant throws on
        // writing.
        var viaShared = new ValueRef<float>(shared) { Value = 2f };
        Assert.Equal(2f, shared.Value);
        var inline = new ValueRef<float>(5f) { Value = 6f };
        Assert.Equal(6f, inline.Value);
        var viaConstant = new ValueRef<float>(SharedConstant<float>.Of(9f, "Nine"));
        Assert.Equal(9f, viaConstant.Value);
        Assert.Throws<InvalidOperationException>(() => viaConstant.Value = 1f);
        Assert.Equal(2f, viaShared.Value);
    }

    [Fact]
    public void AuthoredEventCallsHandlersInOrderWithArgumentsAndSkipsDestroyedTargets()
    {
        using var host = new HeadlessHost();
        var a = host.World.CreateObject("A").AddComponent<Target>();
        var b = host.World.CreateObject("B").AddComponent<Target>();
        Target.Calls.Clear();
        var e = new AuthoredEvent()
            .Add(a, nameof(Target.Plain))
            .Add(b, nameof(Target.WithInt), 7)
            .Add(a, nameof(Target.WithFloat))
            .Add(b.SceneObject, nameof(SceneObject.SetActive), false);
        // The argument 2.5 reaches only WithFloat; WithInt and SetActive get the values authored
        // with them, and Plain takes none.
        e.Invoke(2.5f);
        Assert.Equal(["A plain", "B int 7", "A float 2.5"], Target.Calls);
        Assert.False(b.SceneObject.ActiveSelf);

        Target.Calls.Clear();
        EngineObject.DestroyImmediate(a.SceneObject);
        e.Invoke(1f);
        // A's handlers are skipped because it is destroyed. B was deactivated by the first Invoke
        // and is still called, so inactivity does not silence a handler.
        Assert.Equal(["B int 7"], Target.Calls);
        Target.Calls.Clear();
        new AuthoredEvent().Invoke();
        Assert.Empty(Target.Calls);
    }

    [Fact]
    public void FailingHandlerIsLoggedAndTheRestStillRun()
    {
        using var host = new HeadlessHost();
        var a = host.World.CreateObject("A").AddComponent<Target>();
        Target.Calls.Clear();
        var e = new AuthoredEvent().Add(a, "NoSuchOperation").Add(a, nameof(Target.Throws)).Add(a, nameof(Target.Plain));
        e.Invoke();
        Assert.Equal(["A plain"], Target.Calls);
        // One error for the method that does not exist and one for the handler that throws;
        // neither stops Plain, which comes last.
        Assert.Equal(2, host.World.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void ListenerComponentInvokesItsResponseWhileEnabled()
    {
        using var host = new HeadlessHost();
        var channel = new IntEventChannelForTest();
        var target = host.World.CreateObject("T").AddComponent<Target>();
        Target.Calls.Clear();
        var template = new SceneObject("Listener");
        var listener = template.AddComponent<IntChannelListener>();
        listener.channel = channel;
        listener.response.Add(target, nameof(Target.WithInt));
        // Channel and response are set before the listener enters the world, so they are in place
        // when it becomes live.
        var live = host.World.Add(template);
        channel.Raise(4);
        // Deactivating the object ends the listening, so the 5 raised next is not recorded.
        live.SetActive(false);
        channel.Raise(5);
        Assert.Equal(["T int 4"], Target.Calls);
    }

    private sealed class IntEventChannelForTest : EventChannel<int>;

    public sealed class Target : Component
    {
        /// <summary>
        /// An initializer on a thread-static field runs for one thread only, so the list is created
        /// on first use in each thread. Tests on parallel threads then do not mix their calls.
        /// </summary>
        [ThreadStatic] private static List<string>? _calls;
        public static List<string> Calls => _calls ??= [];

        public void Plain() => Calls.Add($"{Name} plain");
        public void WithInt(int v) => Calls.Add($"{Name} int {v}");
        /// <summary>
        /// The invariant culture keeps the decimal point, so "2.5" matches on machines with other
        /// settings.
        /// </summary>
        public void WithFloat(float v) => Calls.Add($"{Name} float {v.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        public void Throws() => throw new InvalidOperationException("handler failed");
    }
}

public class EmptyObjectArgumentTests
{
    public sealed class ObjectArgumentReceiver : Component
    {
        /// <summary>
        /// Tells a call that passed null from no call at all, since received is null in both cases.
        /// </summary>
        public bool called;
        public SharedValue<float>? received;

        public void Take(SharedValue<float>? value)
        {
            called = true;
            received = value;
        }
    }

    [Fact]
    public void AHandlerWithAnEmptyObjectArgumentReachesATypedParameter()
    {
        using var host = new HeadlessHost();
        var r = host.World.CreateObject("R").AddComponent<ObjectArgumentReceiver>();
        var e = new AuthoredEvent();
        // The handler is marked as taking an object but none is set, so there is no argument whose
        // type could select the method. It must still find Take and pass null without logging an
        // error.
        e.handlers.Add(new AuthoredEventHandler(r, nameof(ObjectArgumentReceiver.Take)) { argumentKind = ArgumentKind.Object });
        e.Invoke();
        Assert.True(r.called);
        Assert.Null(r.received);
        Assert.Equal(0, host.World.Log.Count(LogLevel.Error));
    }
}
