using System.Numerics;

namespace Pinfall.Baking;

/// <summary>
/// An object the bake places, stored with the course: a copy of the template <paramref name="Template"/>
/// under the group object <paramref name="Group"/> of the course root ("" for the root itself), at a pose
/// relative to the root.
/// </summary>
public readonly record struct StoredPart(string Group, string Template, Vector3 Position, Quaternion Rotation);
