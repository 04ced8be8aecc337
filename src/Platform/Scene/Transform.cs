/*
 * Stores local position, rotation and scale as the source values and derives world values on
 * demand. Pose setters, world ones included, end in local values plus MarkDirty, which flags this
 * transform and its descendants. World getters go through Refresh, which asks the parent for its
 * pose first and so climbs to the nearest clean ancestor. SetParent is the checked way to move a
 * node and notifies the world; AdoptParent, SetParentRaw and CopyPoseFrom are bare steps
 * SceneObject uses to swap one transform for another. A link lives both in _parent and in the
 * parent's _children, and the two must change together.
 */
using System.Numerics;

namespace Platform;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent, with the world pose cached
/// and recomputed only after a change up the hierarchy.
/// </summary>
public class Transform : Component
{
    /// <summary>
    /// TypeModel indexes these three by field name, so a rename changes the key they are found
    /// under. Code that writes them past the property setters must call MarkDirty, or the cached
    /// world values stay stale.
    /// </summary>
    [SerializeField] private Vector3 localPosition;
    [SerializeField] private Quaternion localRotation = Quaternion.Identity;
    [SerializeField] private Vector3 localScale = Vector3.One;

    private Transform? _parent;
    private readonly List<Transform> _children = [];
    /// <summary>
    /// Starts true so that the first read computes from the authored values. When it is set here it
    /// is set on the descendants too, which MarkDirty relies on.
    /// </summary>
    private bool _dirty = true;
    private bool _inverseDirty = true;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Matrix4x4 _worldInverse = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    /// <summary>Counts changes of the world pose (own or inherited); readers compare it with the last value they saw.</summary>
    public int PoseVersion { get; private set; }

    /// <summary>The parent transform, or null for a root object.</summary>
    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>The topmost transform of this hierarchy.</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// The live list, which SceneObject edits in place when replacing a transform; editing it
    /// updates neither a child's _parent nor its dirty flag.
    /// </summary>
    internal List<Transform> Children => _children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local Euler angles in degrees (z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        // The namespace is spelled out because plain Rotation would bind to this class's own
        // property.
        get => Platform.Rotation.ToEuler(localRotation);
        set => LocalRotation = Platform.Rotation.Euler(value);
    }

    /// <summary>The world position.</summary>
    public Vector3 Position
    {
        get
        {
            Refresh();
            return _world.Translation;
        }
        // With an unrotated parent at (10, 0, 0) scaled by 2, setting world x to 14 stores local x
        // (14 - 10) / 2 = 2.
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>The world rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        // Refresh composes world = parent * local, so the parent's inverse has to be multiplied in
        // from the left.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Platform.Rotation.ToEuler(Rotation);
        set => Rotation = Platform.Rotation.Euler(value);
    }

    /// <summary>The scale in the world, ignoring skew from rotated parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return _lossyScale;
        }
    }

    /// <summary>
    /// The setters of these three axes build a whole new rotation from the given direction and a
    /// fixed axis, so nothing of the current rotation, such as roll, carries over.
    /// </summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Platform.Rotation.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Platform.Rotation.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Platform.Rotation.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Local to world matrix (row vectors: p' = p × M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    /// <summary>World to local matrix.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            Refresh();
            // Inverted only on request, and after Refresh, because the inverse must come from an
            // up-to-date _world.
            if (_inverseDirty)
            {
                Matrix4x4.Invert(_world, out _worldInverse);
                _inverseDirty = false;
            }
            return _worldInverse;
        }
    }

    /// <summary>
    /// Runs two setters, so PoseVersion rises by two; SetLocalPositionAndRotation raises it by one.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>
    /// Points take scale, rotation and translation, directions rotation only, vectors rotation and
    /// scale. For an unrotated root at (10, 0, 0) scaled by 2, (1, 0, 0) becomes x = 12 as a point,
    /// 1 as a direction and 2 as a vector.
    /// </summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocal);
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocal);

    /// <summary>Turns the object so that its forward axis points at <paramref name="worldPosition"/>.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
        => Rotation = Platform.Rotation.LookRotation(worldPosition - Position, worldUp);

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>
    /// A local offset is turned by the world rotation but not scaled, so its length counts in world
    /// units even under a scaled parent.
    /// </summary>
    public void Translate(Vector3 offset, bool inWorldSpace = false)
        => Position += inWorldSpace ? offset : TransformDirection(offset);

    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = Platform.Rotation.Euler(eulerDegrees);
        // The right-hand factor of a quaternion product applies first: q on the left turns about
        // world axes, q on the right about the object's own.
        if (inWorldSpace)
            Rotation = q * Rotation;
        else
            LocalRotation = localRotation * q;
    }

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (null makes it a root). With
    /// <paramref name="worldPositionStays"/> the world pose is kept; otherwise the local pose is.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent))
            return;
        // Starts at the new parent itself, so parenting to oneself is refused too. A cycle would
        // make Root and Refresh run without end.
        for (var p = parent; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, this))
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");
        }
        // Two detached objects pass, since both worlds are null.
        if (parent is not null && !ReferenceEquals(parent.SceneObject.World, SceneObject.World))
            throw new InvalidOperationException($"Cannot parent '{Name}' under '{parent.Name}': they belong to different worlds.");

        // Taken before relinking, because world pose and inherited activity both depend on the old
        // parent chain.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;

        _parent?._children.Remove(this);
        var oldParent = _parent;
        _parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            if (parent is null)
            {
                localPosition = position;
                localRotation = rotation;
                localScale = scale;
            }
            else
            {
                localPosition = parent.InverseTransformPoint(position);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
                var ps = parent.LossyScale;
                // Undoes the per-axis product in Refresh: world scale 6 under a parent scale of 2
                // gives local 3.
                localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }
        MarkDirty();
        // Comes last so that the world sees the finished links and pose.
        SceneObject.World?.OnParentChanged(SceneObject, oldParent, wasActive);
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? SceneObject.World?.RootIndex(SceneObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            SceneObject.World?.SetRootIndex(SceneObject, index);
            return;
        }
        _parent._children.Remove(this);
        // The clamp uses the count after removal: moving A in [A, B, C] to int.MaxValue inserts at
        // 2 and gives [B, C, A].
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a descendant by a path like "A/B".</summary>
    public Transform? Find(string path)
    {
        // Walks the path's parts as slices, so that animators resolving their tracks every frame allocate nothing.
        var t = this;
        // The first child with a matching name is taken and there is no backtracking: with two
        // children named "A", "A/B" searches only the first.
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (part.SequenceEqual(c.SceneObject.Name))
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
                return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Also true for the transform itself and for more distant ancestors.
    /// </summary>
    public bool IsChildOf(Transform parent)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, parent))
                return true;
        }
        return false;
    }

    /// <summary>Called after authored local values were written directly (loading, copying).</summary>
    internal void MarkDirty()
    {
        PoseVersion++;
        // Descendants are already dirty here, so the walk can stop; the counter above still
        // records the repeated change.
        if (_dirty)
            return;
        _dirty = true;
        _inverseDirty = true;
        foreach (var c in _children)
            c.MarkDirty();
    }

    /// <summary>
    /// Sets only the upward link; the caller has already put this transform into the parent's list,
    /// keeping its sibling slot.
    /// </summary>
    internal void AdoptParent(Transform parent)
    {
        _parent = parent;
        MarkDirty();
    }

    /// <summary>
    /// Keeps the local pose and appends to the new list without leaving the old one, which the
    /// caller must clear.
    /// </summary>
    internal void SetParentRaw(Transform parent)
    {
        _parent = parent;
        parent._children.Add(this);
        MarkDirty();
    }

    internal void CopyPoseFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty)
            return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation);
        local.Translation = localPosition;
        if (_parent is null)
        {
            _world = local;
            _worldRotation = localRotation;
            _lossyScale = localScale;
        }
        else
        {
            // LocalToWorld refreshes the parent, so this line must precede the direct reads of its
            // _worldRotation and _lossyScale.
            _world = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * localRotation);
            _lossyScale = _parent._lossyScale * localScale;
        }
        _dirty = false;
        _inverseDirty = true;
    }

    /// <summary>
    /// A zero parent scale cannot be divided out, so the value is kept: Div(6, 0) is 6, not
    /// infinity.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? a : a / b;
}
