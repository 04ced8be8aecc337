using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Platform;

/// <summary>
/// Room inside Jitter's world taken ahead, where Jitter 2.13.0 has no setting for it, so that a crowd
/// reaching a new high in pairs, contacts or islands finds it made in a frame that makes bodies anyway
/// rather than allocating in the step of a quiet one; and the broad phase's pair set held at one size
/// instead of doubling and halving as the crowd grows and shrinks. Everything here reaches Jitter's
/// private fields and methods by name; with another Jitter, what is not found is left to Jitter's own
/// ways. Room in a set decides no contact, and the pair set's size changes only the order its pairs are
/// visited in, which the deterministic solver does not go by (it sorts the contacts first).
/// </summary>
internal sealed class JitterRoom
{
    private const string PairSetType = "Jitter2.Collision.PairHashSet, Jitter2";
    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;

    // The tree makes a new pair set when its filter changes, so the set is looked up each time.
    private static readonly FieldInfo? PotentialPairs = typeof(DynamicTree).GetField("potentialPairs", Private);

    private readonly JWorld _world;
    private readonly Action? _prune;
    private readonly bool _holdsPairs;
    private readonly bool _reachesBodies;
    private readonly Dictionary<ArbiterKey, Arbiter>[]? _arbiterShards;
    private readonly Stack<Arbiter>? _arbiterPool;
    private readonly Stack<Island>? _islandPool;
    private readonly Stack<int>? _freeNodes;
    private readonly object?[] _perContact;
    private readonly object?[] _perBody;
    private object? _heldSet;
    private int _heldExtra;
    private int _reservedBodies;
    private int _grownAtStep = -1;

    public JitterRoom(JWorld world)
    {
        _world = world;
        var tree = world.DynamicTree;
        _prune = typeof(DynamicTree).GetMethod("PruneInvalidPairs", Private)?.CreateDelegate<Action>(tree);
        // Each accessor is tried once here (a resize to the set's own size does nothing), so one that does
        // not match this Jitter turns the feature off instead of failing in a step.
        _holdsPairs = Probe(() =>
        {
            if (PairSet(tree) is not { } set || PairCount(set) < 0)
                return false;
            ResizePairs(set, tree.HashSetInfo.TotalSize);
            return true;
        });
        _reachesBodies = Probe(() => IslandBodies(new Island()) is not null && BodyContacts(world.NullBody) is not null && BodyConnections(world.NullBody) is not null);
        _arbiterShards = Field(Field(world, "arbiters"), "dictionaries") as Dictionary<ArbiterKey, Arbiter>[];
        _arbiterPool = Field(world, "arbiterPool") as Stack<Arbiter>;
        _islandPool = Field(world, "islandPool") as Stack<Island>;
        _freeNodes = Field(tree, "freeNodes") as Stack<int>;
        // Lists and maps of the step that hold one entry per contact or per body at most.
        _perContact = [Field(world, "sortedContacts"), Field(world, "dispatchArbiters")];
        _perBody = [Field(world, "handleToIsland"), Field(world, "islandRanges")];
    }

    /// <summary>Whether Jitter's own pruning of ended pairs could be reached (see <see cref="Prune"/>).</summary>
    public bool CanPrune => _prune is not null;

    /// <summary>Whether the pair set is held at its size (see <see cref="HoldPairSet"/>).</summary>
    public bool HoldsPairSet => _holdsPairs;

    /// <summary>One round of Jitter's own look for pairs whose boxes parted (1/128 of the pair set's slots).</summary>
    public void Prune() => _prune?.Invoke();

    /// <summary>The broad phase's slots and pairs, without the count added to hold the set's size.</summary>
    public (int Slots, int Pairs) NearbyPairs
    {
        get
        {
            var (slots, count) = _world.DynamicTree.HashSetInfo;
            return (slots, count - ExtraFor(_holdsPairs ? PairSet(_world.DynamicTree) : null));
        }
    }

    /// <summary>
    /// Holds the pair set at its size until the next call (made before each step). Jitter doubles the set
    /// when it is half full and halves it when less than an eighth is, judging by its private count: the
    /// count is raised by what keeps it at three eighths of the slots while the pairs are fewer, so the set
    /// halves only if a quarter of its slots empties between two steps, and doubles, as before, only when
    /// the pairs themselves fill half of it.
    /// </summary>
    public void HoldPairSet()
    {
        if (!_holdsPairs)
            return;
        var set = PairSet(_world.DynamicTree)!;
        ref var count = ref PairCount(set);
        var pairs = count - ExtraFor(set);
        var extra = Math.Max(0, _world.DynamicTree.HashSetInfo.TotalSize * 3 / 8 - pairs);
        count = pairs + extra;
        _heldSet = set;
        _heldExtra = extra;
    }

    private int ExtraFor(object? set) => set is not null && ReferenceEquals(set, _heldSet) ? _heldExtra : 0;

    /// <summary>
    /// Room for the crowd, called as a moving body is made (in step <paramref name="step"/>): the pair set
    /// doubled once its pairs pass three eighths of it (Jitter would double it at half, inside a step);
    /// once a step, every body's contact set and connection list grown ahead when three quarters full and
    /// every island's body set when half full; and, each time the bodies double, the contact map, pooled contacts,
    /// pooled islands, free tree nodes and the step's per-contact and per-body lists for that many bodies.
    /// </summary>
    public void Reserve(int bodies, int step)
    {
        if (_holdsPairs)
        {
            var (slots, pairs) = NearbyPairs;
            if (pairs > slots * 3 / 8)
            {
                ResizePairs(PairSet(_world.DynamicTree)!, slots * 2);
                HoldPairSet();
            }
        }
        if (step != _grownAtStep)
        {
            _grownAtStep = step;
            GrowFullSets();
        }
        if (bodies <= _reservedBodies)
            return;
        _reservedBodies = Math.Max(bodies, Math.Max(256, _reservedBodies * 2));
        var contacts = ContactsPerBody * _reservedBodies;
        var live = 0;
        if (_arbiterShards is not null)
        {
            foreach (var shard in _arbiterShards)
            {
                shard.EnsureCapacity(2 * contacts / _arbiterShards.Length);
                live += shard.Count;
            }
        }
        if (_arbiterPool is not null)
        {
            _arbiterPool.EnsureCapacity(contacts);
            while (_arbiterPool.Count + live < contacts)
                _arbiterPool.Push(new Arbiter());
        }
        if (_islandPool is not null && _reachesBodies)
        {
            // Each moving body is in one island, so islands in use and pooled never need outnumber bodies.
            _islandPool.EnsureCapacity(_reservedBodies);
            foreach (var island in _islandPool)
                IslandBodies(island).EnsureCapacity(IslandRoom);
            while (_islandPool.Count + _world.Islands.Count < _reservedBodies)
            {
                var island = new Island();
                IslandBodies(island).EnsureCapacity(IslandRoom);
                _islandPool.Push(island);
            }
        }
        _freeNodes?.EnsureCapacity(2 * _reservedBodies + _world.DynamicTree.Nodes.Length);
        foreach (var list in _perContact)
            EnsureCapacity(list, contacts);
        foreach (var list in _perBody)
            EnsureCapacity(list, _reservedBodies);
    }

    /// <summary>Room in a new body's contact set and connection list for its first contacts.</summary>
    public void ReserveBody(JBody body)
    {
        if (!_reachesBodies)
            return;
        BodyContacts(body).EnsureCapacity(ContactsPerBody * 2);
        BodyConnections(body).EnsureCapacity(ContactsPerBody * 2);
    }

    // A ball at a crowd's peak touches the course and a few neighbours.
    private const int ContactsPerBody = 4;

    // Islands are mostly a few balls rolling together; a crowd's one large island grows ahead as it fills.
    private const int IslandRoom = 128;

    private void GrowFullSets()
    {
        if (!_reachesBodies)
            return;
        foreach (var body in _world.RigidBodies)
        {
            GrowIfFuller(BodyContacts(body), 0.75f);
            var connections = BodyConnections(body);
            if (connections.Count > connections.Capacity * 0.75f)
                connections.Capacity *= 2;
        }
        // A crowd's island takes in hundreds of balls in a few steps: it grows once half full.
        foreach (var island in _world.Islands)
            GrowIfFuller(IslandBodies(island), 0.5f);
    }

    private static void GrowIfFuller<T>(HashSet<T> set, float part)
    {
        var capacity = set.EnsureCapacity(0);
        if (set.Count > capacity * part)
            set.EnsureCapacity(2 * capacity);
    }

    private static void EnsureCapacity(object? collection, int capacity)
        => collection?.GetType().GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(collection, [capacity]);

    private static bool Probe(Func<bool> check)
    {
        try
        {
            return check();
        }
        catch (Exception e) when (e is MissingMemberException or TypeLoadException or NotSupportedException)
        {
            return false;
        }
    }

    private static object? Field(object? owner, string name)
        => owner?.GetType().GetField(name, Private)?.GetValue(owner);

    private static object? PairSet(DynamicTree tree) => PotentialPairs?.GetValue(tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "count")]
    private static extern ref int PairCount([UnsafeAccessorType(PairSetType)] object set);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Resize")]
    private static extern void ResizePairs([UnsafeAccessorType(PairSetType)] object set, int size);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<JBody> IslandBodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> BodyContacts(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> BodyConnections(JBody body);
}
