/*
 * Checks that physics contacts on an object reach the callbacks of its component, with the other
 * object's collider as the argument. Box builds a trigger or solid volume whose callbacks write a
 * line each to the shared _calls list, and Ball sends a sphere towards it along z. Gravity is
 * switched off first, so the ball flies straight and the timings follow from its speed.
 */
namespace Pinfall.Game.Tests.Play;

public class Engine3DCollisionCallbacksTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _calls = [];

    public Engine3DCollisionCallbacksTests() => _host.World.GetModule<PhysicsWorld>().Gravity = Vector3.Zero;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each line starts with the box's own name and ends with the name of the object it met, so a
    /// callback handed its own collider would show. With listen false the callbacks keep no
    /// subscribers.
    /// </summary>
    private Engine3DCollisionCallbacks Box(string name, Vector3 position, bool trigger, bool listen)
    {
        var o = _host.World.CreateObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 0.5f);
        box.IsTrigger = trigger;
        var callbacks = o.AddComponent<Engine3DCollisionCallbacks>();
        if (listen)
        {
            callbacks.CollisionEnterCallback += c => _calls.Add($"{name} collision enter {c.SceneObject.Name}");
            callbacks.CollisionStayCallback += c => _calls.Add($"{name} collision stay {c.SceneObject.Name}");
            callbacks.CollisionExitCallback += c => _calls.Add($"{name} collision exit {c.SceneObject.Name}");
            callbacks.TriggerEnterCallback += c => _calls.Add($"{name} trigger enter {c.SceneObject.Name}");
            callbacks.TriggerStayCallback += c => _calls.Add($"{name} trigger stay {c.SceneObject.Name}");
            callbacks.TriggerExitCallback += c => _calls.Add($"{name} trigger exit {c.SceneObject.Name}");
        }
        return callbacks;
    }

    private Rigidbody Ball(Vector3 position, Vector3 velocity)
    {
        var o = _host.World.CreateObject("Ball");
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = 0.15f;
        var body = o.AddComponent<Rigidbody>();
        body.Velocity = velocity;
        return body;
    }

    [Theory]
    [InlineData(true, "trigger")]
    [InlineData(false, "collision")]
    public void EachHookOfTheObjectReachesItsCallbackWithTheOtherSide(bool trigger, string kind)
    {
        Box("Volume", new Vector3(0f, 0f, 2f), trigger, listen: true);
        var ball = Ball(Vector3.Zero, new Vector3(0f, 0f, 4f));
        // The ball's edge meets the box face at z 1.75 after 0.4 s. It has left a trigger by about
        // 0.6 s, while a solid box still holds it when the 1.5 s are up.
        _host.AdvanceSeconds(1.5f, 0.02f);
        ball.Velocity = new Vector3(0f, 4f, 0f); // through the volume or stopped at the wall: leave upwards
        _host.AdvanceSeconds(1f, 0.02f);

        // Stay repeats for as long as contact lasts, so duplicates are dropped to compare the
        // order. Enter and exit are then counted in the full list, where each must occur once.
        var distinct = _calls.Distinct().ToList();
        Assert.Equal([$"Volume {kind} enter Ball", $"Volume {kind} stay Ball", $"Volume {kind} exit Ball"], distinct);
        Assert.Equal(1, _calls.Count(c => c.EndsWith("enter Ball", StringComparison.Ordinal)));
        Assert.Equal(1, _calls.Count(c => c.EndsWith("exit Ball", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The ball crosses the trigger and then reaches the wall's face at z 5.75 after about 1.4 s,
    /// so hooks of both kinds run without subscribers. An exception or warning from them would
    /// appear in the log.
    /// </summary>
    [Fact]
    public void EmptyCallbacksDoNothing()
    {
        Box("Quiet", new Vector3(0f, 0f, 2f), trigger: true, listen: false);
        Box("Wall", new Vector3(0f, 0f, 6f), trigger: false, listen: false);
        Ball(Vector3.Zero, new Vector3(0f, 0f, 4f));
        _host.AdvanceSeconds(3f, 0.02f);
        Assert.Empty(_host.World.Log.Entries);
    }
}
