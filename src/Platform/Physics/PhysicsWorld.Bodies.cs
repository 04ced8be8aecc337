/*
 * Ties colliders to Jitter bodies and keeps shapes, centre of mass, mass and pose in step with the
 * scene. Queue and QueueRebuild note work once per item; Resolve then gives a collider its body,
 * either that of the nearest rigid body at or above it or a static one of its own. Rebuild turns
 * all colliders of a body into shapes, in two passes over the shared _placements list because
 * shapes can only be placed once the centre of mass is known. Teleport carries later transform
 * moves over to the body, and Detach and RemoveBody undo the ties.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform;

// Colliders to Jitter bodies and shapes: owners, centres of mass, mass, teleports.
public sealed partial class PhysicsWorld
{
    private void Queue(Collider c)
    {
        // The flag stands for membership of the list, so a collider that changes several times is
        // listed once; Resolve clears it.
        if (c.Queued)
            return;
        c.Queued = true;
        _queued.Add(c);
    }

    private void QueueRebuild(PhysicsBody b)
    {
        if (b.QueuedRebuild || b.Removed)
            return;
        b.QueuedRebuild = true;
        _rebuilds.Add(b);
    }

    /// <summary>
    /// Settles which body a queued collider belongs to. A collider that is destroyed, inactive or
    /// in another world is only detached.
    /// </summary>
    private void Resolve(Collider c)
    {
        c.Queued = false;
        if (c.IsDestroyed || !c.IsActiveAndEnabled || !ReferenceEquals(c.World, World))
        {
            Detach(c);
            return;
        }
        var target = FindOwner(c)?.Body;
        // The body is kept when the owner is unchanged, or when the collider has a static body and
        // still finds no rigid body above it. Then only the shapes need a rebuild; any other case
        // moves the collider to another body.
        if (c.Body is { } current && (ReferenceEquals(current, target) || (current.Owner is null && target is null)))
        {
            QueueRebuild(current);
            return;
        }
        Detach(c);
        if (target is null)
        {
            var body = _world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            // Index is read before the Add, so it equals the slot the body is about to take;
            // RemoveBody relies on that.
            target = new PhysicsBody(this, body, null, c.Transform) { Index = _bodies.Count };
            _bodies.Add(target);
        }
        c.Body = target;
        InsertInOrder(target.Colliders, c);
        QueueRebuild(target);
    }

    private static void CollectColliders(Transform t, List<Collider> into)
    {
        t.SceneObject.GetComponents(into);
        foreach (var child in t.Children)
            CollectColliders(child, into);
    }

    private static Rigidbody? FindOwner(Collider c)
    {
        // The search begins at the collider's own object. A rigid body that is inactive or has no
        // Jitter body is passed over, and the search goes on to its ancestors.
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is { Body: not null } && rb.IsActiveAndEnabled)
                return rb;
        }
        return null;
    }

    private static void InsertInOrder(List<Collider> list, Collider c)
    {
        // Searching from the end makes adding the newest collider a single comparison. Order
        // matters: Rebuild takes a static body's origin from the first placement, and FirstSolid
        // takes the material from the first match.
        var i = list.Count;
        while (i > 0 && list[i - 1].Sequence > c.Sequence)
            i--;
        list.Insert(i, c);
    }

    /// <summary>Takes a collider out of the simulation at once; its contacts end without hooks.</summary>
    private void Detach(Collider c)
    {
        if (c.Body is not { } b)
            return;
        // Contacts are matched by the collider's shape ids and skipped when it has no shapes, so
        // this must run before the shapes are removed and the list is cleared.
        DropContacts(b, c);
        _triggers.Drop(c);
        b.Colliders.Remove(c);
        if (b.Owner is null)
            RemoveBody(b);
        else
        {
            if (c.Shapes.Count > 0 && !b.Removed)
                RemoveShapes(b.Body, c.Shapes);
            // The remaining colliders have another centre of mass and perhaps another shared
            // layer, which the rebuild works out.
            QueueRebuild(b);
        }
        c.Shapes.Clear();
        c.Body = null;
    }

    private void RemoveBody(PhysicsBody b)
    {
        if (b.Removed)
            return;
        b.Removed = true;
        if (b.Owner is null)
        {
            // The removed collider may have been the lowest one, so the limit has to be counted
            // again.
            _fallLimitDirty = true;
            _world.Remove(b.Body);
        }
        else
            Retire(b.Body);
        // The filters find the PhysicsBody through Tag; a retired Jitter body must not lead back
        // to this one. The PhysicsBody constructor sets Tag again on reuse.
        b.Body.Tag = null;
        // Removal without shifting: the last body fills the gap. With five bodies, removing index
        // 2 moves the body at 4 to slot 2 and sets its Index to 2. If b is itself the last, it is
        // written over itself and then cut off.
        var last = _bodies[^1];
        _bodies[b.Index] = last;
        last.Index = b.Index;
        _bodies.RemoveAt(_bodies.Count - 1);
    }

    /// <summary>
    /// A rigid body's Jitter body, new or one a destroyed rigid body left (balls burst, fall and are copied by
    /// the hundred): a body kept for reuse keeps the capacity its contact and connection sets grew to, where a
    /// new one grows them again with its first contacts, allocating in the step.
    /// </summary>
    private JBody NewMovingBody()
    {
        _room.Reserve(_world.RigidBodies.Count, StepCount);
        if (_spareBodies.TryPop(out var spare))
            return spare;
        var body = _world.CreateRigidBody();
        // Hooked up only on creation: a spare body keeps its handlers, and adding them again would
        // report each contact twice.
        body.BeginCollide += _onBegin;
        body.EndCollide += _onEnd;
        // About one followed contact per moving body at a crowd's peak, fewer trigger overlaps, and a crowd
        // bursting at once retires hundreds of bodies: room for them is made now, in a frame that makes a
        // body anyway.
        _contacts.Reserve(_world.RigidBodies.Count);
        _triggers.Reserve(_world.RigidBodies.Count);
        _spareBodies.EnsureCapacity(_world.RigidBodies.Count);
        _room.ReserveBody(body);
        return body;
    }

    /// <summary>
    /// Takes a destroyed rigid body's Jitter body out of the simulation without removing it from the world:
    /// its shapes go (and with them its contacts and its leaves in the tree), it turns static and waits in
    /// <see cref="_spareBodies"/> for the next rigid body. A body with constraints is removed as before.
    /// </summary>
    private void Retire(JBody body)
    {
        if (body.Constraints.Count > 0)
        {
            _world.Remove(body);
            return;
        }
        RemoveShapes(body);
        // Turning static also stops it.
        body.MotionType = MotionType.Static;
        _spareBodies.Push(body);
    }

    // A few shapes one at a time, as Jitter's RemoveShapes builds a set of their ids first; many at once, as
    // each single removal looks through all the body's contacts.
    private const int FewShapes = 8;

    private static void RemoveShapes(JBody body)
    {
        var shapes = body.Shapes;
        if (shapes.Count > FewShapes)
        {
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
            return;
        }
        // Backwards, because each removal shortens the list being walked. Preserve leaves the mass
        // alone; Rebuild sets it after the new shapes are in.
        for (var i = shapes.Count - 1; i >= 0; i--)
            body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    private static void RemoveShapes(JBody body, List<RigidBodyShape> shapes)
    {
        if (shapes.Count > FewShapes)
        {
            body.RemoveShapes(shapes, MassInertiaUpdateMode.Preserve);
            return;
        }
        for (var i = shapes.Count - 1; i >= 0; i--)
            body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    private void DropContacts(PhysicsBody b)
    {
        foreach (var arbiter in b.Body.Contacts)
            _contacts.Drop(arbiter);
    }

    private void DropContacts(PhysicsBody b, Collider c)
    {
        if (c.Shapes.Count == 0)
            return;
        foreach (var arbiter in b.Body.Contacts)
        {
            var key = arbiter.Handle.Data.Key;
            // Either side of the pair may be the collider's. With ids 40 to 43, the keys (41, 97)
            // and (12, 40) match and (12, 97) does not.
            if ((key.Key1 >= c.FirstShapeId && key.Key1 <= c.LastShapeId) || (key.Key2 >= c.FirstShapeId && key.Key2 <= c.LastShapeId))
                _contacts.Drop(arbiter);
        }
    }

    /// <summary>Makes a layer or matrix change take effect at the next step, also for bodies at rest.</summary>
    private static void RefreshContacts(PhysicsBody b)
    {
        var body = b.Body;
        // A static body has no motion to wake, so the bodies touching it are woken instead. They
        // are found through its contacts, hence before the cache is cleared.
        if (body.MotionType == MotionType.Static)
        {
            foreach (var arbiter in body.Contacts)
            {
                var other = ReferenceEquals(arbiter.Body1, body) ? arbiter.Body2 : arbiter.Body1;
                other.SetActivationState(true);
            }
        }
        else
            body.SetActivationState(true);
        body.ClearContactCache();
    }

    private void PlaceFromTransform(PhysicsBody b)
    {
        var t = b.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        // Recorded even when the pose turns out to be unusable, so the same pose is not taken for
        // a new move.
        b.SeenPoseVersion = t.PoseVersion;
        if (!IsFinite(position) || !IsFinite(rotation))
        {
            World.Log.Error($"'{t.SceneObject.Path}' has a non-finite pose; its body was placed at the origin.");
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
        }
        b.PlaceAt(position, rotation);
    }

    /// <summary>Moves a body to where its transform was moved; a non-finite pose is refused and the transform put back.</summary>
    private void Teleport(PhysicsBody b)
    {
        var t = b.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        b.SeenPoseVersion = t.PoseVersion;
        if (!IsFinite(position) || !IsFinite(rotation))
        {
            World.Log.Error($"'{t.SceneObject.Path}' was moved to a non-finite pose; its body keeps its last good pose and the transform was put back.");
            b.WriteTransform(b.Body.Position, b.Body.Orientation);
            return;
        }
        // Scale is baked into the shapes, so a new scale needs new ones. Rebuild also places the
        // body, so nothing is left to do here.
        if (t.LossyScale != b.SeenScale)
        {
            Rebuild(b);
            return;
        }
        JVector p = position + Vector3.Transform(b.Origin, rotation);
        JQuaternion q = rotation;
        // Nothing is written when the pose comes out exactly the same, so the body and its fallen
        // state stay as they are.
        if (p == b.Body.Position && q == b.Body.Orientation)
            return;
        b.PlaceAt(position, rotation);
        // A fallen body is released only at or above the limit. With the limit at -53, a move to y
        // = -10 frees it and a move to y = -60 does not.
        if (b.Owner is null)
            LowerFallLimit(b);
        else if (b.Fallen && p.Y >= _fallLimit)
            b.Fallen = false;
    }

    /// <summary>A moved static collider can only lower the limit: checking its shapes is enough (a full recount waits for a removal).</summary>
    private void LowerFallLimit(PhysicsBody b)
    {
        if (_fallLimitDirty)
            return;
        // A shape reaching down to y = -3 with a fall depth of 50 gives -53: a limit of -40 drops
        // to -53, while one of -60 stays.
        foreach (var shape in b.Body.Shapes)
            _fallLimit = MathF.Min(_fallLimit, shape.WorldBoundingBox.Min.Y - _settings.FallDepth);
    }

    /// <summary>Rebuilds the shapes, centre of mass, mass and material of a body from its colliders.</summary>
    private void Rebuild(PhysicsBody b)
    {
        b.QueuedRebuild = false;
        if (b.Removed)
            return;
        var body = b.Body;
        // Tracked contacts are dropped while the shapes still exist, since removing shapes takes
        // the contacts away with them.
        DropContacts(b);
        if (body.Shapes.Count > 0)
            RemoveShapes(body);

        var t = b.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        var inverse = Quaternion.Inverse(rotation);
        var dynamic = b.Owner is { IsKinematic: false };
        _placements.Clear();
        float totalMass = 0f;
        var weighted = Vector3.Zero;
        foreach (var c in b.Colliders)
        {
            c.Shapes.Clear();
            // The filters read these copies on worker threads, so a changed layer or trigger
            // setting counts only once it is copied here.
            c.LayerCache = c.SceneObject.Layer;
            c.TriggerCache = c.IsTrigger;
            var ct = c.Transform;
            var scale = Vector3.Abs(ct.LossyScale);
            var turn = Quaternion.Normalize(inverse * ct.Rotation);
            // The collider's pose in the body transform's rotated frame, in world units. For an
            // unrotated body at (10, 0, 0) and a collider at (12, 1, 0) with scale 2 and Center
            // (0, 1, 0), offset is (2, 1, 0) and centre (2, 3, 0).
            var offset = Vector3.Transform(ct.Position - position, inverse);
            var centre = offset + Vector3.Transform(c.Center * scale, turn);
            if (c is MeshCollider { Convex: false } mesh)
            {
                if (dynamic)
                {
                    World.Log.Error($"MeshCollider on '{c.SceneObject.Path}': a non-convex mesh cannot move with a dynamic rigid body; it was left out (make it convex or the body kinematic).");
                    continue;
                }
                // A null Raw marks a triangle mesh for the second pass. It adds nothing to the
                // mass sum.
                _placements.Add(new Placement(c, null, centre, turn, scale));
                continue;
            }
            RigidBodyShape? raw;
            Quaternion shapeTurn;
            try
            {
                raw = c.CreateShape(scale, out shapeTurn);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                World.Log.Error($"{c.GetType().Name} on '{c.SceneObject.Path}' has no usable shape ({e.Message}); it was left out.");
                continue;
            }
            if (raw is null)
                continue;
            // The shape's own turn applies first, then the collider's. It comes after centre is
            // computed, as Center is given in the collider's frame.
            turn *= shapeTurn;
            raw.CalculateMassInertia(out _, out var com, out var mass);
            if (float.IsFinite(mass) && mass > 0f)
            {
                totalMass += mass;
                weighted += (centre + Vector3.Transform(com, turn)) * mass;
            }
            _placements.Add(new Placement(c, raw, centre, turn, scale));
        }

        b.RefreshFlags();
        // Masses 1 at x = 0 and 3 at x = 4 give 12 / 4 = 3. Without an owner or any mass, the
        // first shape's centre serves, so a lone static shape needs no shift; a mesh in first
        // place leaves the origin at the transform.
        b.Origin = b.Owner is not null && totalMass > 0f
            ? weighted / totalMass
            : _placements.Count > 0 && _placements[0].Raw is not null ? _placements[0].Centre : Vector3.Zero;

        var hasVolume = false;
        foreach (var p in _placements)
        {
            var c = p.Collider;
            if (p.Raw is null)
                AddTriangles(b, (MeshCollider)c, p);
            else
            {
                var shape = Place(p, p.Centre - b.Origin);
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                c.Shapes.Add(shape);
                hasVolume = true;
            }
            if (c.Shapes.Count > 0)
            {
                // ColliderOf and DropContacts look colliders up by this range. A collider left
                // without shapes keeps its old range, which is why both also check that Shapes is
                // not empty.
                c.FirstShapeId = c.Shapes[0].ShapeId;
                c.LastShapeId = c.Shapes[^1].ShapeId;
            }
        }
        _placements.Clear();

        var material = FirstSolid(b);
        if (material is not null)
        {
            body.Friction = material.Friction;
            body.Restitution = material.Bounciness;
        }
        // Comes after the shapes are added, because the inertia is worked out from them.
        if (b.Owner is not null)
            ApplyMass(b, hasVolume);
        b.SeenScale = t.LossyScale;
        b.SeenPoseVersion = t.PoseVersion;
        // Origin may have changed, so the body is shifted to keep the transform where it is. A
        // non-finite pose leaves the body where it was.
        if (IsFinite(position) && IsFinite(rotation))
            b.PlaceAt(position, rotation);
        if (b.Owner is null)
            _fallLimitDirty = true;
        else if (body.MotionType == MotionType.Dynamic)
            body.SetActivationState(true);
    }

    private static RigidBodyShape Place(Placement p, Vector3 translation)
    {
        var raw = p.Raw!;
        // W is the cosine of half the angle, so this lets through turns below about 0.002 radians.
        // The absolute value is needed because q and -q are the same rotation.
        var straight = MathF.Abs(p.Turn.W) > 0.9999995f;
        if (straight && translation.LengthSquared() < 1e-12f)
            return raw;
        if (straight && raw is ColliderHullShape hull)
        {
            // A hull can carry the shift itself, which saves the transforming wrapper; UpdateShape
            // must follow for the shift to count.
            hull.Shift = translation;
            hull.UpdateShape();
            return hull;
        }
        return new ColliderTransformedShape(p.Collider, raw, translation, JMatrix.CreateFromQuaternion(p.Turn));
    }

    private void AddTriangles(PhysicsBody b, MeshCollider c, Placement p)
    {
        var source = c.Vertices;
        var indices = c.Triangles;
        if (source.Length == 0 || indices.Length == 0)
            return;
        var vertices = new JVector[source.Length];
        var shift = p.Centre - b.Origin;
        // Scale, turn and shift go straight into the vertices, so the triangles need no wrapper
        // but must be rebuilt when the scale changes.
        for (var i = 0; i < vertices.Length; i++)
            vertices[i] = Vector3.Transform(source[i] * p.Scale, p.Turn) + shift;
        TriangleMesh mesh;
        try
        {
            mesh = new TriangleMesh(vertices, indices, true);
        }
        catch (ArgumentException e)
        {
            World.Log.Error($"MeshCollider on '{c.SceneObject.Path}' has an unusable mesh ({e.Message}); it was left out.");
            return;
        }
        // Counted from the built mesh, not from the input indices, as the mesh may leave out
        // degenerate triangles.
        var count = mesh.Indices.Length;
        for (var i = 0; i < count; i++)
            c.Shapes.Add(new ColliderTriangleShape(c, mesh, i));
        if (c.Shapes.Count > 0)
            b.Body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
    }

    private static Collider? FirstSolid(PhysicsBody b)
    {
        foreach (var c in b.Colliders)
        {
            if (!c.IsTrigger)
                return c;
        }
        // A body has one friction and one bounce, taken from its first non-trigger collider; a
        // trigger's values are used only when there is nothing else.
        return b.Colliders.Count > 0 ? b.Colliders[0] : null;
    }

    private void ApplyMass(PhysicsBody b) => ApplyMass(b, HasVolume(b));

    private static void ApplyMass(PhysicsBody b, bool hasVolume)
    {
        var mass = b.Owner!.Mass;
        // Triangles enclose no volume to derive inertia from, so a body with no other shapes gets
        // that of a solid sphere of radius 1, two fifths of the mass: mass 5 gives 2 on each axis.
        if (hasVolume)
            b.Body.SetMassInertia(mass);
        else
            b.Body.SetMassInertia(JSymmetricMatrix.CreateScale(mass * 0.4f, mass * 0.4f, mass * 0.4f), mass, false);
    }

    private static bool HasVolume(PhysicsBody b)
    {
        foreach (var shape in b.Body.Shapes)
        {
            if (shape is not TriangleShape)
                return true;
        }
        return false;
    }

    private void ApplyDamping(PhysicsBody b)
    {
        if (b.Owner is not { } rb)
            return;
        // Drag is scaled to one step and held between 0 and 1. If _dampingStep were 0.02, a drag
        // of 0.5 would give 0.01 and a drag of 80 would stop at 1.
        b.Body.Damping = (Math.Clamp(rb.Drag * _dampingStep, 0f, 1f), Math.Clamp(rb.AngularDrag * _dampingStep, 0f, 1f));
    }
}
