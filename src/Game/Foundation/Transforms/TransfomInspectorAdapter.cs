namespace Varnel;

/// <summary>
/// Simple pose operations on a transform for the authored wiring: move, rotate, reset or unparent
/// it. An empty <see cref="target"/> means this object's own transform; the start position is the
/// target's world position on the first frame.
/// </summary>
public class TransfomInspectorAdapter : Component
{
    /// <summary>If no transfor provided it use this game object transform</summary>
    public Transform? target;

    [NonSerialized] public Vector3 _startPosition;

    protected override void Start()
    {
        target ??= Transform;
        _startPosition = target.Position;
    }

    public void SetStartPosition(Vector3 position) => _startPosition = position;

    public void ResetStartPosition() => target!.Position = _startPosition;

    /// <summary>Uses the stored start position as a local position.</summary>
    public void ResetStartLocalPosition() => target!.LocalPosition = _startPosition;

    public void ResetPosition() => target!.Position = Vector3.Zero;

    public void ResetLocalPosition() => target!.LocalPosition = Vector3.Zero;

    public void MoveTo(Vector3 destination) => target!.Position = destination;

    public void MoveToLocal(Vector3 destination) => target!.LocalPosition = destination;

    public void ResetRotation() => target!.Rotation = Quaternion.Identity;

    public void ResetLocalRotation() => target!.LocalRotation = Quaternion.Identity;

    /// <summary>World rotation from Euler angles in degrees.</summary>
    public void RotateTo(Vector3 rotation) => target!.Rotation = Platform.Rotation.Euler(rotation);

    /// <summary>Local rotation from Euler angles in degrees.</summary>
    public void RotateToLocal(Vector3 rotation) => target!.LocalRotation = Platform.Rotation.Euler(rotation);

    /// <summary>Detaches the target from its parent, keeping its world pose.</summary>
    public void Unparent() => target!.SetParent(null, worldPositionStays: true);
}
