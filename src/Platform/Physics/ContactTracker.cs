using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>
/// Turns Jitter's per-shape-pair contact begin and end into one begin, stay and end per touching pair
/// of scene objects, delivered after the step in the order of the pairs' keys. Pairs where neither
/// object has a component with contact hooks at first touch are not followed.
/// </summary>
internal sealed class ContactTracker
{
    private static readonly Func<ContactPair, PairKey> KeyOf = static p => p.Key;

    private readonly Dictionary<PairKey, ContactPair> _pairs = [];
    /// <summary>
    /// Finds the pair from the arbiter alone, so End and Drop need no collider lookup. Arbiters
    /// match by identity.
    /// </summary>
    private readonly Dictionary<Arbiter, ContactPair> _byArbiter = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The pairs sorted by key. It may still hold dead pairs that _pairs has already let go.
    /// </summary>
    private readonly List<ContactPair> _ordered = [];
    private readonly Stack<ContactPair> _pool = new();

    /// <summary>Touching pairs being followed.</summary>
    public int Count => _pairs.Count;

    private int _reserved;

    /// <summary>
    /// Makes room ahead for <paramref name="pairs"/> pairs: spare pairs in the pool and room in the maps and
    /// the list, so that a crowd's contacts reaching a new high take it from what is there. Called as bodies
    /// are made (frames that allocate anyway); the maps grow by doubling, the pool one pair per call.
    /// </summary>
    public void Reserve(int pairs)
    {
        if (pairs > _reserved)
        {
            _reserved = Math.Max(pairs, Math.Max(64, _reserved * 2));
            _pairs.EnsureCapacity(_reserved);
            _byArbiter.EnsureCapacity(2 * _reserved);
            _ordered.EnsureCapacity(_reserved);
            _pool.EnsureCapacity(_reserved);
        }
        while (_ordered.Count + _pool.Count < pairs)
            _pool.Push(new ContactPair());
    }

    /// <summary>A shape pair started touching (called inside the step, on the stepping thread).</summary>
    public void Begin(Arbiter arbiter)
    {
        if (_byArbiter.ContainsKey(arbiter))
            return; // the second body's copy of the same event
        if (arbiter.Body1.Tag is not PhysicsBody b1 || arbiter.Body2.Tag is not PhysicsBody b2)
            return;
        ref var data = ref arbiter.Handle.Data;
        var c1 = b1.ColliderOf(data.Key.Key1);
        var c2 = b2.ColliderOf(data.Key.Key2);
        if (c1 is null || c2 is null)
            return;
        var o1 = b1.HitObject;
        var o2 = b2.HitObject;
        if (ReferenceEquals(o1, o2) || (!PhysicsWorld.HasCollisionHooks(o1) && !PhysicsWorld.HasCollisionHooks(o2)))
            return;
        // The key does not depend on which body Jitter lists first. When swapped is set, the sides
        // are exchanged so that A and B follow the key's order.
        var key = PairKey.Of(o1, o2, out var swapped);
        if (!_pairs.TryGetValue(key, out var pair))
        {
            pair = _pool.Count > 0 ? _pool.Pop() : new ContactPair();
            pair.Key = key;
            if (swapped)
                pair.Set(b2, c2, b1, c1);
            else
                pair.Set(b1, c1, b2, c2);
            // Velocity of B relative to A, taken now because Deliver runs after the step, when the
            // velocities may have changed.
            pair.EnterVelocity = (Vector3)pair.BodyB.Body.Velocity - pair.BodyA.Body.Velocity;
            pair.EnterPending = true;
            _pairs.Add(key, pair);
            _ordered.Insert(PairKey.InsertionIndex(_ordered, key, KeyOf), pair);
        }
        // If the last arbiter ended and a new one begins before delivery, the contact carries on:
        // the hooks see a stay rather than an exit and a second enter.
        pair.ExitPending = false;
        pair.Arbiters.Add(arbiter);
        _byArbiter.Add(arbiter, pair);
    }

    /// <summary>A shape pair stopped touching.</summary>
    public void End(Arbiter arbiter)
    {
        if (!_byArbiter.Remove(arbiter, out var pair))
            return;
        pair.Arbiters.Remove(arbiter);
        // Objects with several colliders can share several arbiters, so the pair ends only when
        // the last one goes. The exit hook waits for Deliver.
        if (pair.Arbiters.Count == 0)
            pair.ExitPending = true;
    }

    /// <summary>A shape pair vanished because a shape or body was removed: the pair ends without a hook.</summary>
    public void Drop(Arbiter arbiter)
    {
        if (!_byArbiter.Remove(arbiter, out var pair))
            return;
        pair.Arbiters.Remove(arbiter);
        if (pair.Arbiters.Count == 0)
            Kill(pair);
    }

    /// <summary>Calls the begin, stay and end hooks of every pair, in key order.</summary>
    public void Deliver(PhysicsWorld module)
    {
        // Hooks may remove bodies (pairs are then only marked dead) but cannot start new contacts.
        for (var i = 0; i < _ordered.Count; i++)
        {
            var p = _ordered[i];
            if (p.Dead)
                continue;
            // A pair that began and ended within one step gets Enter and then Exit in the same
            // delivery. One that only ended skips Stay, as it has no arbiters left.
            if (p.EnterPending)
            {
                p.EnterPending = false;
                Send(module, p, ContactHook.Enter);
            }
            else if (p.Arbiters.Count > 0)
                Send(module, p, ContactHook.Stay);
            // Dead is read again because the hook just called may have removed a body and so
            // killed the pair.
            if (!p.Dead && p.ExitPending)
            {
                Send(module, p, ContactHook.Exit);
                Kill(p);
            }
        }
    }

    /// <summary>Drops the pairs that ended and recycles them.</summary>
    public void Compact() => TrackedPair.Compact(_ordered, _pool);

    /// <summary>
    /// Detaches the pair from both dictionaries but leaves it in _ordered, since removing it there
    /// would shift the indexes Deliver is looping over.
    /// </summary>
    private void Kill(ContactPair p)
    {
        if (p.Dead)
            return;
        p.Dead = true;
        foreach (var a in p.Arbiters)
            _byArbiter.Remove(a);
        p.Arbiters.Clear();
        _pairs.Remove(p.Key);
    }

    private static void Send(PhysicsWorld module, ContactPair p, ContactHook hook)
    {
        if (!p.ObjectA.IsDestroyed)
        {
            Fill(p, p.ForA, forA: true, hook);
            module.SendCollision(p.ObjectA, hook, p.ForA);
        }
        // The hook on A may have killed the pair, in which case B is not told. A destroyed A alone
        // does not stop the call to B.
        if (!p.Dead && !p.ObjectB.IsDestroyed)
        {
            Fill(p, p.ForB, forA: false, hook);
            module.SendCollision(p.ObjectB, hook, p.ForB);
        }
    }

    private static void Fill(ContactPair p, Collision c, bool forA, ContactHook hook)
    {
        var self = forA ? p.BodyA : p.BodyB;
        var other = forA ? p.BodyB : p.BodyA;
        // This stays the collider from the first touch, even if other colliders of the same
        // objects join later. Each ContactPoint names its own two colliders.
        c.Collider = forA ? p.ColliderB : p.ColliderA;
        c.Rigidbody = other.Owner;
        c.SceneObject = other.HitObject;
        var relative = hook == ContactHook.Enter ? p.EnterVelocity : (Vector3)p.BodyB.Body.Velocity - p.BodyA.Body.Velocity;
        // Each side sees the other's motion relative to itself. If A moves at (0, 0, 5) and B
        // rests, A is given (0, 0, -5) and B (0, 0, 5).
        c.RelativeVelocity = forA ? relative : -relative;
        c.ClearContacts();
        if (hook == ContactHook.Exit)
            return;
        // Points from all the arbiters share one limit of Collision.MaxContacts: two arbiters with
        // four points each fill it, and a third adds nothing.
        foreach (var arbiter in p.Arbiters)
            AddPoints(c, arbiter, self);
    }

    private static void AddPoints(Collision c, Arbiter arbiter, PhysicsBody self)
    {
        ref var data = ref arbiter.Handle.Data;
        // The arbiter's body order need not match the pair's A and B, so the side is worked out
        // for each arbiter.
        var selfIsFirst = ReferenceEquals(arbiter.Body1.Tag, self);
        var b1 = (PhysicsBody)arbiter.Body1.Tag!;
        var b2 = (PhysicsBody)arbiter.Body2.Tag!;
        var c1 = b1.ColliderOf(data.Key.Key1);
        var c2 = b2.ColliderOf(data.Key.Key2);
        if (c1 is null || c2 is null)
            return;
        var position1 = arbiter.Body1.Position;
        var position2 = arbiter.Body2.Position;
        for (var slot = 0; slot < 4; slot++)
        {
            // Bit n of the mask marks slot n as used: a mask of 5 reads slots 0 and 2.
            if ((data.UsageMask & (1u << slot)) == 0)
                continue;
            ref var contact = ref Slot(ref data, slot);
            Vector3 p1 = position1 + contact.RelativePosition1;
            Vector3 p2 = position2 + contact.RelativePosition2;
            // Separation is measured along this normal from the first body's point to the
            // second's. With n = (0, 1, 0), p1 at y = 0 and p2 at y = -0.02, it is -0.02, an
            // overlap.
            Vector3 n = contact.Normal;
            // Jitter's normal pushes the second body away from the first.
            var point = new ContactPoint((p1 + p2) * 0.5f, selfIsFirst ? -n : n, Vector3.Dot(p2 - p1, n),
                selfIsFirst ? c1 : c2, selfIsFirst ? c2 : c1);
            if (!c.AddContact(point))
                return;
        }
    }

    /// <summary>
    /// Returns a reference into the arbiter's data, so the contact is not copied. Any slot other
    /// than 0, 1 or 2 gives Contact3, so callers must stay within 0 to 3.
    /// </summary>
    private static ref ContactData.Contact Slot(ref ContactData data, int slot)
    {
        if (slot == 0)
            return ref data.Contact0;
        if (slot == 1)
            return ref data.Contact1;
        if (slot == 2)
            return ref data.Contact2;
        return ref data.Contact3;
    }

    private sealed class ContactPair : TrackedPair
    {
        public PhysicsBody BodyA = null!;
        public PhysicsBody BodyB = null!;
        public SceneObject ObjectA = null!;
        public SceneObject ObjectB = null!;
        public Collider ColliderA = null!;
        public Collider ColliderB = null!;
        public Vector3 EnterVelocity;
        public readonly List<Arbiter> Arbiters = new(4);
        /// <summary>
        /// Each side has its own Collision, because the other collider, the velocity sign and the
        /// normals differ between them.
        /// </summary>
        public readonly Collision ForA = new();
        public readonly Collision ForB = new();

        public void Set(PhysicsBody a, Collider ca, PhysicsBody b, Collider cb)
        {
            BodyA = a;
            BodyB = b;
            ObjectA = a.HitObject;
            ObjectB = b.HitObject;
            ColliderA = ca;
            ColliderB = cb;
        }

        /// <summary>
        /// Releases the references, so a pooled pair does not keep scene objects alive, and resets
        /// the flags. Begin relies on that, as it never clears Dead itself. EnterVelocity can stay,
        /// since Begin overwrites it.
        /// </summary>
        public override void Clear()
        {
            BodyA = BodyB = null!;
            ObjectA = ObjectB = null!;
            ColliderA = ColliderB = null!;
            ForA.ClearContacts();
            ForB.ClearContacts();
            ForA.Collider = ForB.Collider = null!;
            ForA.SceneObject = ForB.SceneObject = null!;
            ForA.Rigidbody = ForB.Rigidbody = null;
            EnterPending = ExitPending = Dead = false;
            Arbiters.Clear();
        }
    }
}
