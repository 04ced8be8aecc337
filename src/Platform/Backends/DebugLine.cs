using System.Numerics;

namespace Platform.Backends;

/// <summary>A line in world space drawn over the frame for authors (gizmos), one pixel wide.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);
