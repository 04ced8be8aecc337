using Pinfall.Levels.Generation;
using Platform;

namespace Pinfall.Levels;

/// <summary>
/// Where a thing sits on its level's course: <see cref="distance"/> along the centre line (from the end with
/// <see cref="fromEnd"/>), <see cref="offset"/> across it (positive to the right), <see cref="height"/> above it, turned
/// <see cref="turn"/> degrees from the course's heading. The generator and the editor pose the object from it, so moving
/// the course carries the thing along; play reads only the transform.
/// </summary>
public class TrackPlacement : Component
{
    public float distance;

    public float offset;

    public float height;

    /// <summary>Degrees about the vertical, from facing along the course.</summary>
    public float turn;

    /// <summary>When true, <see cref="distance"/> counts back from the end of the course.</summary>
    public bool fromEnd;

    /// <summary>
    /// The local pose of a thing placed so on <paramref name="course"/>: its position rounded to 3 decimals and its
    /// heading to 2, as level files hold them, so posing a loaded level again changes nothing.
    /// </summary>
    public static (Point3 Position, double Yaw) Pose(CourseSamples course, float distance, float offset, float height, float turn, bool fromEnd)
    {
        var (p, yaw) = course.At(fromEnd ? course.Length - distance : distance, offset);
        var position = new Point3(JsonText.Round(p.X, 3), JsonText.Round(p.Y + height, 3), JsonText.Round(p.Z, 3));
        return (position, JsonText.Round(yaw + turn, 2));
    }

    /// <summary>The rotation of a heading of <paramref name="yaw"/> degrees, made as a level file's <c>{"euler": [0, yaw, 0]}</c> is read.</summary>
    public static Quaternion Rotation(double yaw) => Math.Abs(yaw) > 1e-6 ? Platform.Rotation.Euler(new Vector3(0f, (float)yaw, 0f)) : Quaternion.Identity;

    /// <summary>Poses this object on <paramref name="course"/> (its local position and rotation under the level's root).</summary>
    public void PlaceOn(CourseSamples course)
    {
        var (p, yaw) = Pose(course, distance, offset, height, turn, fromEnd);
        var position = new Vector3((float)p.X, (float)p.Y, (float)p.Z);
        var rotation = Rotation(yaw);
        // A pose already there (as loaded: the file's rotation is not normalised again) is left as it is.
        var t = Transform;
        if (t.LocalPosition != position)
            t.LocalPosition = position;
        if (!Near(t.LocalRotation, rotation))
            t.LocalRotation = rotation;
    }

    private static bool Near(Quaternion a, Quaternion b)
        => MathF.Abs(a.X - b.X) <= 1e-6f && MathF.Abs(a.Y - b.Y) <= 1e-6f && MathF.Abs(a.Z - b.Z) <= 1e-6f && MathF.Abs(a.W - b.W) <= 1e-6f;

    /// <summary>Sets <see cref="distance"/>, <see cref="offset"/> and <see cref="height"/> from a local <paramref name="position"/> near <paramref name="course"/>, keeping the turn.</summary>
    public void LocateAt(CourseSamples course, Vector3 position)
    {
        var (d, side) = course.Locate(new Point3(position.X, position.Y, position.Z));
        var (onCourse, _) = course.At(d);
        distance = (float)JsonText.Round(fromEnd ? course.Length - d : d, 3);
        offset = (float)JsonText.Round(side, 3);
        height = (float)JsonText.Round(position.Y - onCourse.Y, 3);
    }
}
