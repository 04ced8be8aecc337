using System.Numerics;
using Platform;

namespace Varnel.TrackBuilder;

/// <summary>
/// A cross-section that the <see cref="TrackBuilder"/> sweeps along a track: 2D points in order (x across
/// the track to the right, y up), the U texture coordinate of each, and the material of the surface built
/// from it. Quads face the side from which the points run left to right, so a floor runs from left to
/// right and a wall's inner face runs from its top down on the left and from its foot up on the right.
/// </summary>
public class ProfileShape : Asset
{
    /// <summary>The authoring menu entry that creates a profile.</summary>
    public const string MenuEntry = "Track Builder/Profile Shape";

    /// <summary>The file name a new profile gets.</summary>
    public const string DefaultFileName = "ProfileShape";

    /// <summary>The material of the submesh built from this profile; may be empty.</summary>
    public Material? Material;

    /// <summary>The cross-section, in order.</summary>
    public List<Vector2> Points = [];

    /// <summary>The U texture coordinate of each point; at least as many entries as <see cref="Points"/>.</summary>
    public List<float> UV = [];

    public ProfileShape()
    {
        Name = DefaultFileName;
    }

    /// <summary>The number of points.</summary>
    public int Count => Points.Count;

    /// <summary>Point <paramref name="i"/> as a 3D vector on the z = 0 plane.</summary>
    public Vector3 this[int i] => new(Points[i].X, Points[i].Y, 0f);

    /// <summary>
    /// The built-in profile a builder falls back to when none of its profiles can be used: a flat road
    /// four units wide on a plain grey lit material.
    /// </summary>
    public static ProfileShape FlatRoad() => new()
    {
        Name = "Built-in Flat Road",
        Material = new Material(ShaderLibrary.LitShader) { Name = "Built-in Road", Color = new Color(0.55f, 0.57f, 0.6f) },
        Points = [new(-2f, 0f), new(2f, 0f)],
        UV = [0f, 1f],
    };
}
