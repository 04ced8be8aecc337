using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Platform;

/// <summary>
/// The rigid-body simulation of a world (on Jitter2, stepped deterministically). Each physics step it
/// moves the bodies whose transforms were moved, runs the solver, writes back the bodies that moved,
/// and then calls the contact and trigger hooks of both objects of every touching pair. Get it with
/// <c>world.GetModule&lt;PhysicsWorld&gt;()</c>; game code reaches it through <see cref="Physics"/>.
/// </summary>
public sealed partial class PhysicsWorld : WorldModule
{
    private readonly JWorld _world;
    private readonly LayerFilter _layerFilter = new();
    private readonly TriggerTracker _triggers = new();
    private readonly ContactTracker _contacts = new();
    private readonly Action<Arbiter> _onBegin;
    private readonly Action<Arbiter> _onEnd;
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<Collider> _queued = [];
    private readonly List<PhysicsBody> _rebuilds = [];
    private readonly List<PhysicsBody> _pending = [];
    private readonly List<JBody> _slept = [];
    private readonly List<JBody> _fallen = [];
    private readonly Stack<JBody> _spareBodies = new();
    // The first body to fall below the course is reported at once; the rest are counted and reported
    // together when the world ends (a hole may swallow hundreds, one after another: a warning each, or
    // even one a second, would be garbage in the frames of a running level).
    private int _fallenUnreported;
    private bool _firstFallReported;
    private PhysicsBody? _firstFallen;
    private float _firstFallenY;
    private readonly List<Component> _hookBuffer = [];
    private readonly List<Collider> _colliderBuffer = [];
    private readonly List<IDynamicTreeProxy> _proxies = [];
    private readonly List<Placement> _placements = [];
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private PhysicsSettings _settings = new();
    private int _appliedSettingsVersion = -1;
    private float _fallLimit;
    private bool _fallLimitDirty = true;
    private float _dampingStep = 0.02f;
    private int _rayMask;
    private bool _rayTriggers;
    private int _queryStamp;
    private bool _disposed;
    private readonly JitterRoom _room;

    public PhysicsWorld()
    {
        // Jitter's own sleeping is off: with it, multi-threaded deterministic steps were not reproducible
        // once resting and moving bodies shared a static triangle mesh (the course).
        _world = new JWorld { SolveMode = SolveMode.Deterministic, AllowDeactivation = false };
        _world.NarrowPhaseFilter = new ContactFilter(_triggers, _world.NarrowPhaseFilter);
        _world.IslandDeactivated += OnIslandDeactivated;
        _onBegin = _contacts.Begin;
        _onEnd = _contacts.End;
        _rayPre = RayPreFilter;
        _rayPost = static result => result.Lambda > 0f;
        _room = new JitterRoom(_world);
        ApplySettings();
    }

    public override int Order => ModuleOrder.Physics;

    /// <summary>The project's layers, collision matrix and gravity. Changes take effect at the next step.</summary>
    public PhysicsSettings Settings
    {
        get => _settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _settings = value;
            _appliedSettingsVersion = -1;
        }
    }

    /// <summary>The gravity acceleration.</summary>
    public Vector3 Gravity
    {
        get => _settings.Gravity;
        set => _settings.Gravity = value;
    }

    /// <summary>Whether queries see trigger colliders unless told otherwise (true by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>With at least this many awake bodies a step uses Jitter's worker threads; the result is the same either way.</summary>
    public int MultiThreadThreshold { get; set; } = 64;

    /// <summary>
    /// Whether bodies at rest fall asleep (and stop costing time) until something touches them. Off by
    /// default: with it, multi-threaded steps stop being reproducible when resting and moving bodies share
    /// a static triangle mesh. Turn it on only where the same inputs need not give the same positions.
    /// </summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Bodies in the simulation (rigid bodies and static colliders).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Bodies in Jitter's world, those kept for reuse included (for tests).</summary>
    internal int SimulatedBodyCount => _world.RigidBodies.Count;

    /// <summary>Awake bodies.</summary>
    public int AwakeCount => _world.RigidBodies.ActiveCount;

    /// <summary>Pairs of objects in contact that are being followed for the hooks.</summary>
    internal int ContactPairCount => _contacts.Count;

    /// <summary>Pairs of objects overlapping in triggers.</summary>
    internal int TriggerPairCount => _triggers.Count;

    /// <summary>The broad phase's set of nearby shape pairs: its slots and the pairs in it (for benchmarks).</summary>
    internal (int Slots, int Pairs) NearbyPairs => _room.NearbyPairs;

    /// <summary>Milliseconds the last step spent in each of the simulation's stages (for benchmarks).</summary>
    internal ReadOnlySpan<double> StageTimes => _world.DebugTimings;

    /// <summary>Reads the settings from a file (see <see cref="PhysicsSettings.Load"/>) and uses them.</summary>
    public void LoadSettings(string path) => Settings = PhysicsSettings.Load(path);

    // ---------------------------------------------------------------- the step

    protected internal override void FixedStep(float dt)
    {
        if (_disposed || !(dt > 0f) || !float.IsFinite(dt))
            return;
        var mark = Stopwatch.GetTimestamp();
        _bytesMark = GC.GetAllocatedBytesForCurrentThread();
        StepCount++;
        _room.HoldPairSet();
        if (_appliedSettingsVersion != _settings.Version)
            ApplySettings();
        Flush();
        mark = Lap(StepPart.Build, mark);
        SyncTransforms();
        if (dt != _dampingStep)
        {
            _dampingStep = dt;
            foreach (var b in _bodies)
                ApplyDamping(b);
        }
        ApplyPendingForces(dt);

        _triggers.BeforeStep();
        _slept.Clear();
        mark = Lap(StepPart.Sync, mark);
        _world.Step(dt, _world.RigidBodies.ActiveCount >= MultiThreadThreshold);
        mark = Lap(StepPart.Jitter, mark);
        PrunePairs();
        mark = Lap(StepPart.Prune, mark);
        WriteBack();
        _triggers.AfterStep();
        mark = Lap(StepPart.WriteBack, mark);

        _triggers.Deliver(this);
        mark = Lap(StepPart.TriggerHooks, mark);
        _contacts.Deliver(this);
        mark = Lap(StepPart.ContactHooks, mark);
        _triggers.Compact();
        _contacts.Compact();
        Lap(StepPart.Compact, mark);
    }

    /// <summary>The parts of a physics step, timed for benchmarks (<see cref="PartTimes"/>).</summary>
    internal enum StepPart
    {
        /// <summary>Bodies and shapes of colliders added or changed (and the settings).</summary>
        Build,
        /// <summary>Moved transforms to bodies, damping, forces, the trigger tracker's look before.</summary>
        Sync,
        /// <summary>Jitter's step; <see cref="StageTimes"/> splits it.</summary>
        Jitter,
        /// <summary>The extra pruning of the pair set.</summary>
        Prune,
        /// <summary>Moved bodies to transforms, the fall check, the step's trigger overlaps folded in.</summary>
        WriteBack,
        /// <summary>The trigger hooks (game code, which may make and destroy objects).</summary>
        TriggerHooks,
        /// <summary>The contact hooks (game code).</summary>
        ContactHooks,
        /// <summary>Ended pairs recycled.</summary>
        Compact,
    }

    private readonly double[] _partTimes = new double[Enum.GetValues<StepPart>().Length];
    private readonly long[] _partBytes = new long[Enum.GetValues<StepPart>().Length];
    private long _bytesMark;

    /// <summary>Physics steps run so far (a frame may hold none, one or more).</summary>
    internal int StepCount { get; private set; }

    /// <summary>Milliseconds the last step spent in each <see cref="StepPart"/> (for benchmarks).</summary>
    internal ReadOnlySpan<double> PartTimes => _partTimes;

    /// <summary>Bytes the last step allocated on the stepping thread in each <see cref="StepPart"/> (for benchmarks).</summary>
    internal ReadOnlySpan<long> PartBytes => _partBytes;

    private long Lap(StepPart part, long since)
    {
        var now = Stopwatch.GetTimestamp();
        _partTimes[(int)part] = Stopwatch.GetElapsedTime(since, now).TotalMilliseconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        _partBytes[(int)part] = bytes - _bytesMark;
        _bytesMark = bytes;
        return now;
    }

    /// <summary>
    /// Moves every body whose transform was moved since the last step (or since this was last called).
    /// Steps do this first; queries see transform moves only after it.
    /// </summary>
    public void SyncTransforms()
    {
        Flush();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Transform.PoseVersion != b.SeenPoseVersion)
                Teleport(b);
        }
    }

    /// <summary>Builds the bodies and shapes of colliders and rigid bodies added or changed since the last step.</summary>
    internal void Flush()
    {
        if (_queued.Count == 0 && _rebuilds.Count == 0)
            return;
        for (var i = 0; i < _queued.Count; i++)
            Resolve(_queued[i]);
        _queued.Clear();
        for (var i = 0; i < _rebuilds.Count; i++)
            Rebuild(_rebuilds[i]);
        _rebuilds.Clear();
    }

    /// <summary>
    /// Jitter's tree keeps a set of nearby shape pairs and, each step, looks at one in 128 of its slots for
    /// pairs whose boxes parted: a pair that ended lived on for up to 128 steps, so a crowd of balls passing
    /// each other filled the set with ended pairs, and it doubled and halved as the crowd grew and shrank.
    /// The look is Jitter's own (not public in 2.13.0, hence the delegate); <see cref="PruneRounds"/> more
    /// each step reach every slot every other step. Without the method (another Jitter) the set is pruned
    /// at Jitter's pace and nothing else changes: which pairs the set holds decides no contact.
    /// </summary>
    private void PrunePairs()
    {
        if (!_room.CanPrune)
            return;
        for (var i = 0; i < PruneRounds; i++)
            _room.Prune();
    }

    /// <summary>Extra rounds of Jitter's pair pruning per step (each looks at 1/128 of the pair set's slots).</summary>
    internal const int PruneRounds = 63;

    /// <summary>Whether ended pairs leave the broad phase's set within two steps (false if Jitter's pruning could not be reached).</summary>
    internal bool PrunesPairsEachStep => _room.CanPrune;

    /// <summary>Whether the pair set keeps its size while the pairs in it fall (false if Jitter's count could not be reached).</summary>
    internal bool HoldsPairSetSize => _room.HoldsPairSet;

    private void ApplySettings()
    {
        _appliedSettingsVersion = _settings.Version;
        _world.Gravity = _settings.Gravity;
        var matrixChanged = _layerFilter.Load(_settings);
        var filter = _settings.CollidesAll ? null : _layerFilter;
        if (!ReferenceEquals(_world.BroadPhaseFilter, filter))
            _world.BroadPhaseFilter = filter;
        _fallLimitDirty = true;
        if (!matrixChanged)
            return;
        // A changed matrix must also end contacts that already exist.
        foreach (var b in _bodies)
        {
            if (b.Owner is not null)
                RefreshContacts(b);
        }
    }

    private void ApplyPendingForces(float dt)
    {
        foreach (var b in _pending)
        {
            if (!b.HasPending)
                continue;
            b.HasPending = false;
            if (b.AcceptsMotion && b.Owner is { } rb)
            {
                var dv = (b.PendingForce / rb.Mass + b.PendingAcceleration) * dt;
                if (dv != Vector3.Zero)
                    b.Body.Velocity = (Vector3)b.Body.Velocity + dv;
                var torque = b.PendingTorque * dt;
                var dw = b.PendingAngularAcceleration * dt;
                if (torque != Vector3.Zero)
                    dw += JVector.Transform(torque, b.Body.Data.InverseInertiaWorld);
                if (dw != Vector3.Zero)
                    b.Body.AngularVelocity = (Vector3)b.Body.AngularVelocity + dw;
            }
            b.PendingForce = b.PendingAcceleration = b.PendingTorque = b.PendingAngularAcceleration = Vector3.Zero;
        }
        _pending.Clear();
    }

    private void WriteBack()
    {
        if (_fallLimitDirty)
            UpdateFallLimit();
        var active = _world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
            WriteBack(active[i]);
        // Bodies that fell asleep at the end of this step moved in it too.
        foreach (var b in _slept)
            WriteBack(b);
        _slept.Clear();
        // Far below the course a body touches nothing, so sleeping it does not disturb reproducibility.
        foreach (var b in _fallen)
        {
            if (b.IsActive)
                _world.ForceSleepIsland(b.Island);
        }
        _fallen.Clear();
    }

    private void WriteBack(JBody body)
    {
        if (body.Tag is not PhysicsBody { Owner: not null } b)
            return;
        ref var data = ref body.Data;
        if (data.Position == b.WrittenPosition && data.Orientation == b.WrittenOrientation)
            return;
        var position = data.Position;
        var orientation = data.Orientation;
        if (!IsFinite(position) || !IsFinite(orientation))
        {
            World.Log.Error($"Rigidbody on '{b.HitObject.Path}': the simulation gave a non-finite pose; the body was put back at its last good pose.");
            body.Position = b.WrittenPosition;
            body.Orientation = b.WrittenOrientation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        b.WrittenPosition = position;
        b.WrittenOrientation = orientation;
        b.WriteTransform(position, orientation);
        if (position.Y < _fallLimit && !b.Fallen)
        {
            b.Fallen = true;
            _fallen.Add(body);
            if (_fallenUnreported++ == 0 && !_firstFallReported)
            {
                _firstFallen = b;
                _firstFallenY = position.Y;
            }
        }
    }

    /// <summary>A warning for the first bodies that fell below the course (those of one step together); later ones are told when the world ends.</summary>
    protected internal override void BeforeUpdate()
    {
        if (_fallenUnreported == 0 || _firstFallReported)
            return;
        _firstFallReported = true;
        var first = _firstFallen!.HitObject.Path;
        World.Log.DeveloperWarning(_fallenUnreported == 1
            ? $"'{first}' fell below the course (y = {_firstFallenY:0.##}) and was put to sleep."
            : $"{_fallenUnreported} bodies fell below the course and were put to sleep (the first '{first}', y = {_firstFallenY:0.##}).");
        _fallenUnreported = 0;
        _firstFallen = null;
    }

    private void ReportLaterFalls()
    {
        if (_fallenUnreported == 0)
            return;
        World.Log.DeveloperWarning(_fallenUnreported == 1
            ? "1 more body fell below the course and was put to sleep."
            : $"{_fallenUnreported} more bodies fell below the course and were put to sleep.");
        _fallenUnreported = 0;
    }

    private void OnIslandDeactivated(Island island)
    {
        foreach (var body in island.Bodies)
            _slept.Add(body);
    }

    private void UpdateFallLimit()
    {
        _fallLimitDirty = false;
        var lowest = float.PositiveInfinity;
        foreach (var b in _bodies)
        {
            if (b.Owner is not null)
                continue;
            foreach (var shape in b.Body.Shapes)
                lowest = MathF.Min(lowest, shape.WorldBoundingBox.Min.Y);
        }
        _fallLimit = (float.IsFinite(lowest) ? lowest : 0f) - _settings.FallDepth;
    }

    // ---------------------------------------------------------------- contacts to hooks

    internal static bool HasCollisionHooks(SceneObject o)
    {
        var components = o.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].TypeInfo.Has(Hooks.Collision))
                return true;
        }
        return false;
    }

    internal void SendCollision(SceneObject target, ContactHook hook, Collision collision)
    {
        _hookBuffer.AddRange(target.ComponentList);
        try
        {
            foreach (var c in _hookBuffer)
            {
                if (!c.TypeInfo.Has(Hooks.Collision) || !c.IsActiveAndEnabled)
                    continue;
                try
                {
                    switch (hook)
                    {
                        case ContactHook.Enter: c.OnCollisionEnter(collision); break;
                        case ContactHook.Stay: c.OnCollisionStay(collision); break;
                        case ContactHook.Exit: c.OnCollisionExit(collision); break;
                    }
                }
                catch (Exception e)
                {
                    World.Log.Exception(e, c);
                }
            }
        }
        finally
        {
            _hookBuffer.Clear();
        }
    }

    internal void SendTrigger(SceneObject target, ContactHook hook, Collider other)
    {
        _hookBuffer.AddRange(target.ComponentList);
        try
        {
            foreach (var c in _hookBuffer)
            {
                if (!c.TypeInfo.Has(Hooks.Trigger) || !c.IsActiveAndEnabled)
                    continue;
                try
                {
                    switch (hook)
                    {
                        case ContactHook.Enter: c.OnTriggerEnter(other); break;
                        case ContactHook.Stay: c.OnTriggerStay(other); break;
                        case ContactHook.Exit: c.OnTriggerExit(other); break;
                    }
                }
                catch (Exception e)
                {
                    World.Log.Exception(e, c);
                }
            }
        }
        finally
        {
            _hookBuffer.Clear();
        }
    }

    // ---------------------------------------------------------------- registration (called by components)

    internal void Register(Collider c) => Queue(c);

    internal void Unregister(Collider c) => Detach(c);

    internal void Invalidate(Collider c)
    {
        if (c.Body is { } b)
            QueueRebuild(b);
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.Body is not null)
            return;
        var t = rb.Transform;
        var body = NewMovingBody();
        var b = new PhysicsBody(this, body, rb, t) { Index = _bodies.Count };
        _bodies.Add(b);
        rb.Body = b;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.CollisionDetection == CollisionDetectionMode.Continuous;
        body.SetMassInertia(rb.Mass);
        ApplyDamping(b);
        PlaceFromTransform(b);
        // Colliders below join this body (they may have been static or on a body further up).
        _colliderBuffer.Clear();
        CollectColliders(t, _colliderBuffer);
        foreach (var c in _colliderBuffer)
            Queue(c);
        _colliderBuffer.Clear();
        QueueRebuild(b);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.Body is not { } b)
            return;
        DropContacts(b);
        foreach (var c in b.Colliders)
        {
            _triggers.Drop(c);
            c.Body = null;
            c.Shapes.Clear();
            Queue(c);
        }
        b.Colliders.Clear();
        RemoveBody(b);
        rb.Body = null;
    }

    internal void OnMassChanged(PhysicsBody b)
    {
        Flush();
        ApplyMass(b);
    }

    internal void OnDampingChanged(PhysicsBody b) => ApplyDamping(b);

    internal void OnKinematicChanged(PhysicsBody b)
    {
        var rb = b.Owner!;
        var body = b.Body;
        if (rb.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            body.SetActivationState(true);
        }
        // Triangle meshes may be kept only on kinematic bodies.
        foreach (var c in b.Colliders)
        {
            if (c is MeshCollider { Convex: false })
            {
                QueueRebuild(b);
                break;
            }
        }
    }

    internal void OnValidated(PhysicsBody b)
    {
        var rb = b.Owner!;
        b.Body.AffectedByGravity = rb.UseGravity;
        b.Body.EnableCcd = rb.CollisionDetection == CollisionDetectionMode.Continuous;
        if ((b.Body.MotionType == MotionType.Kinematic) != rb.IsKinematic)
            OnKinematicChanged(b);
        ApplyDamping(b);
        QueueRebuild(b);
    }

    /// <summary>Moves a body to its transform now (a rigid body's position or rotation was set).</summary>
    internal void SyncBody(PhysicsBody b)
    {
        if (!b.Removed)
            Teleport(b);
    }

    internal void AddForce(PhysicsBody b, Vector3 value, ForceMode mode, bool angular)
    {
        var rb = b.Owner!;
        switch (mode)
        {
            case ForceMode.Impulse when angular:
                Flush();
                b.Body.AngularVelocity = (Vector3)b.Body.AngularVelocity + (Vector3)JVector.Transform(value, b.Body.Data.InverseInertiaWorld);
                return;
            case ForceMode.Impulse:
                b.Body.Velocity = (Vector3)b.Body.Velocity + value / rb.Mass;
                return;
            case ForceMode.VelocityChange when angular:
                b.Body.AngularVelocity = (Vector3)b.Body.AngularVelocity + value;
                return;
            case ForceMode.VelocityChange:
                b.Body.Velocity = (Vector3)b.Body.Velocity + value;
                return;
        }
        if (!b.HasPending)
        {
            b.HasPending = true;
            _pending.Add(b);
        }
        if (mode == ForceMode.Acceleration)
        {
            if (angular)
                b.PendingAngularAcceleration += value;
            else
                b.PendingAcceleration += value;
        }
        else if (angular)
            b.PendingTorque += value;
        else
            b.PendingForce += value;
        b.Body.SetActivationState(true);
    }

    protected internal override void OnLayerChanged(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Body: { } b } c)
            {
                c.LayerCache = obj.Layer;
                b.RefreshFlags();
                RefreshContacts(b);
            }
        }
    }

    public override void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            ReportLaterFalls();
            _world.Dispose();
        }
        base.Dispose();
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static bool IsFinite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(in JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private readonly record struct Placement(Collider Collider, RigidBodyShape? Raw, Vector3 Centre, Quaternion Turn, Vector3 Scale);
}
