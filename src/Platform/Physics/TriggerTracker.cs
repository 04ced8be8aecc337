namespace Platform;

/// <summary>
/// Trigger overlaps: the contact filter records overlapping collider pairs during the step (on worker
/// threads); after the step they are folded into one enter, stay and exit per pair of scene objects.
/// Jitter does not test a pair whose bodies are both asleep (or static), so such a pair is kept as it
/// was rather than taken for an exit.
/// </summary>
internal sealed class TriggerTracker
{
    private static readonly Func<TriggerPair, PairKey> KeyOf = static p => p.Key;

    private readonly Lock _lock = new();
    private readonly HashSet<ColliderPair> _hits = [];
    private readonly Dictionary<PairKey, TriggerPair> _pairs = [];
    private readonly List<TriggerPair> _ordered = [];
    private readonly Stack<TriggerPair> _pool = new();

    /// <summary>Overlapping pairs of objects.</summary>
    public int Count => _pairs.Count;

    private int _reserved;

    /// <summary>
    /// Makes room ahead for a step's overlaps of <paramref name="overlaps"/> collider pairs (the set filled on
    /// worker threads would otherwise grow in the step where a crowd reaches a new high); grows by doubling.
    /// </summary>
    public void Reserve(int overlaps)
    {
        if (overlaps <= _reserved)
            return;
        _reserved = Math.Max(overlaps, Math.Max(64, _reserved * 2));
        _hits.EnsureCapacity(_reserved);
    }

    /// <summary>Records an overlap; called by the contact filter, possibly from several threads at once.</summary>
    public void Record(Collider a, Collider b)
    {
        var pair = new ColliderPair(a, b);
        lock (_lock)
            _hits.Add(pair);
    }

    /// <summary>Notes which pairs could not be tested during the coming step.</summary>
    public void BeforeStep()
    {
        foreach (var p in _ordered)
        {
            if (!p.Dead)
                p.UntestedAtStart = Untested(p);
        }
    }

    /// <summary>Folds the step's overlaps into the pairs.</summary>
    public void AfterStep()
    {
        foreach (var hit in _hits)
            Note(hit);
        _hits.Clear();
        foreach (var p in _ordered)
        {
            if (p.Dead)
                continue;
            if (p.Seen)
            {
                if (!p.Touching)
                    p.EnterPending = true;
                p.ExitPending = false;
            }
            else if (p.Touching && !p.UntestedAtStart && !Untested(p))
                p.ExitPending = true;
            p.Seen = false;
        }
    }

    /// <summary>Calls the trigger hooks of every pair, in key order.</summary>
    public void Deliver(PhysicsWorld module)
    {
        for (var i = 0; i < _ordered.Count; i++)
        {
            var p = _ordered[i];
            if (p.Dead)
                continue;
            if (p.EnterPending)
            {
                p.EnterPending = false;
                p.Touching = true;
                Send(module, p, ContactHook.Enter);
            }
            else if (p.Touching && !p.ExitPending)
                Send(module, p, ContactHook.Stay);
            if (!p.Dead && p.ExitPending)
            {
                Send(module, p, ContactHook.Exit);
                Kill(p);
            }
        }
    }

    /// <summary>A collider left the simulation: its pairs end without a hook.</summary>
    public void Drop(Collider c)
    {
        foreach (var p in _ordered)
        {
            if (!p.Dead && (ReferenceEquals(p.ColliderA, c) || ReferenceEquals(p.ColliderB, c)))
                Kill(p);
        }
    }

    public void Compact() => TrackedPair.Compact(_ordered, _pool);

    private void Note(ColliderPair hit)
    {
        if (hit.A.Body is not { } bodyA || hit.B.Body is not { } bodyB)
            return;
        var oa = bodyA.HitObject;
        var ob = bodyB.HitObject;
        if (ReferenceEquals(oa, ob))
            return;
        var key = PairKey.Of(oa, ob, out var swapped);
        var ca = swapped ? hit.B : hit.A;
        var cb = swapped ? hit.A : hit.B;
        if (!_pairs.TryGetValue(key, out var pair))
        {
            pair = _pool.Count > 0 ? _pool.Pop() : new TriggerPair();
            pair.Key = key;
            pair.ColliderA = ca;
            pair.ColliderB = cb;
            _pairs.Add(key, pair);
            _ordered.Insert(PairKey.InsertionIndex(_ordered, key, KeyOf), pair);
        }
        else if (!pair.Seen || ca.Sequence < pair.ColliderA.Sequence || (ca == pair.ColliderA && cb.Sequence < pair.ColliderB.Sequence))
        {
            // Several collider pairs of the same objects: the earliest made stands for them, whatever the thread order.
            pair.ColliderA = ca;
            pair.ColliderB = cb;
        }
        pair.Seen = true;
    }

    private static bool Untested(TriggerPair p)
        => p.ColliderA.Body is { } a && p.ColliderB.Body is { } b && !a.Body.IsActive && !b.Body.IsActive;

    private void Kill(TriggerPair p)
    {
        if (p.Dead)
            return;
        p.Dead = true;
        _pairs.Remove(p.Key);
    }

    private static void Send(PhysicsWorld module, TriggerPair p, ContactHook hook)
    {
        var a = p.ColliderA;
        var b = p.ColliderB;
        if (a.Body is { } bodyA && !bodyA.HitObject.IsDestroyed)
            module.SendTrigger(bodyA.HitObject, hook, b);
        if (!p.Dead && b.Body is { } bodyB && !bodyB.HitObject.IsDestroyed)
            module.SendTrigger(bodyB.HitObject, hook, a);
    }

    private readonly struct ColliderPair : IEquatable<ColliderPair>
    {
        public ColliderPair(Collider x, Collider y)
        {
            if (x.Sequence <= y.Sequence)
            {
                A = x;
                B = y;
            }
            else
            {
                A = y;
                B = x;
            }
        }

        public Collider A { get; }
        public Collider B { get; }

        public bool Equals(ColliderPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);
        public override bool Equals(object? obj) => obj is ColliderPair p && Equals(p);
        public override int GetHashCode() => HashCode.Combine(A.Sequence, B.Sequence);
    }

    private sealed class TriggerPair : TrackedPair
    {
        public Collider ColliderA = null!;
        public Collider ColliderB = null!;
        public bool Seen;
        public bool Touching;
        public bool UntestedAtStart;

        public override void Clear()
        {
            ColliderA = ColliderB = null!;
            Seen = Touching = UntestedAtStart = EnterPending = ExitPending = Dead = false;
        }
    }
}
