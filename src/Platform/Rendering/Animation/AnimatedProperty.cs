namespace Platform;

/// <summary>What an <see cref="AnimationTrack"/> drives on its target object.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    PositionZ,

    /// <summary>Local Euler angles in degrees.</summary>
    RotationX,
    RotationY,
    RotationZ,
    ScaleX,
    ScaleY,
    ScaleZ,

    /// <summary>All three scale components at once.</summary>
    Scale,

    /// <summary>The object's own active flag: active while the curve is at 0.5 or more.</summary>
    Active,

    /// <summary>A float property (<see cref="AnimationTrack.PropertyName"/>) of the target renderer's own material.</summary>
    MaterialFloat,

    /// <summary>A colour property of the target renderer's own material, from <see cref="AnimationTrack.Gradient"/> over the clip.</summary>
    MaterialColor,
}
