using System.Numerics;

namespace Platform;

/// <summary>
/// What a contact hook learns about the other side of a contact. The engine reuses one instance per
/// touching pair and side: read it inside the hook, do not keep it.
/// </summary>
public sealed class Collision
{
    /// <summary>The most contact points a collision reports.</summary>
    public const int MaxContacts = 8;

    private readonly ContactPoint[] _contacts = new ContactPoint[MaxContacts];
    private int _count;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>The scene object hit: the one owning the other body, or the collider's own object when it has none.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>Velocity of the other body relative to this one (at first touch for the enter hook).</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>How many contact points there are (none in the exit hook).</summary>
    public int ContactCount => _count;

    /// <summary>The contact points.</summary>
    public ReadOnlySpan<ContactPoint> Contacts => _contacts.AsSpan(0, _count);

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {_count} contact points.");
        return _contacts[index];
    }

    /// <summary>Forgets the contact points, and with them the colliders they name, so a pooled collision keeps no removed object alive.</summary>
    internal void ClearContacts()
    {
        Array.Clear(_contacts, 0, _count);
        _count = 0;
    }

    internal bool AddContact(in ContactPoint point)
    {
        if (_count == MaxContacts)
            return false;
        _contacts[_count++] = point;
        return true;
    }
}
