using System.Numerics;
using Platform;

namespace Varnel.TrackBuilder;

/// <summary>
/// Moves its scene object along a track by arc length, optionally facing along the track ahead of it.
/// The distance table is built at <see cref="EvaluationResolution"/> on the first frame.
/// </summary>
public class TrackFollow : Component
{
    /// <summary>The track to follow; when empty, the first active one in the loaded scenes.</summary>
    public TrackInfo? TrackInfo;

    /// <summary>What happens beyond the ends of the track.</summary>
    public FollowBehaviour Behaviour = FollowBehaviour.Clamp;

    /// <summary>Turn the object along the track's tangent <see cref="LookAheadOffset"/> ahead of it.</summary>
    public bool LookForward;

    /// <summary>On the first frame, jump to the sample of the track nearest to the object.</summary>
    public bool SnapToCurve;

    /// <summary>Place the object relative to the world position of the <see cref="TrackInfo"/> object.</summary>
    public bool RelativeFollow;

    /// <summary>Extra turn after the look rotation: Euler angles in degrees about the object's own axes.</summary>
    public Vector3 Rotation;

    /// <summary>Offset added to every position taken from the track, along the world axes.</summary>
    public Vector3 PositionOffset;

    /// <summary>Samples per segment of the distance table.</summary>
    public int EvaluationResolution = 1024;

    /// <summary>How far ahead, in arc length, the facing direction is taken.</summary>
    public float LookAheadOffset = 2f;

    private Track? _track;
    private float _dist;
    private float _maxDist;

    /// <summary>True when the follower stands at the end of its track (by the engine's approximate equality).</summary>
    public bool HasReachedEnd => Mathf.Approximately(_dist, _maxDist);

    /// <summary>The current arc length from the start of the track.</summary>
    public float CurrentDist => _dist;

    protected override void Start() => InitTrack();

    protected override void OnValidate()
    {
        if (!TrackInfo.IsAlive())
            TrackInfo = FindTrackInfo();
    }

    /// <summary>Binds the follower to its track and builds the track's distance table; a follower that finds no track stays unbound.</summary>
    [Wired]
    public void InitTrack()
    {
        if (!TrackInfo.IsAlive())
            TrackInfo = FindTrackInfo();
        if (!TrackInfo.IsAlive() || TrackInfo.Track is null)
            return;

        _track = TrackInfo.Track;
        _track.EvaluateParameters(EvaluationResolution, true);
        if (SnapToCurve)
            SnapToTrack();
        _maxDist = _track.Length;
    }

    /// <summary>
    /// Jumps to the track sample nearest to the object and takes its distance. The position includes the
    /// <see cref="TrackInfo"/> object's position whatever <see cref="RelativeFollow"/> says.
    /// </summary>
    public void SnapToTrack()
    {
        if (_track is null)
            InitTrack();
        if (_track is null)
            return;

        float t = _track.EvaluateNearestTimeOnCurve(Transform.Position, 64);
        _dist = _track.GetDistanceFromTime(t);
        Transform.Position = _track.EvaluateTime(t) + PositionOffset + TrackInfo!.Transform.Position;
    }

    /// <summary>
    /// Moves <paramref name="distance"/> along the track (backwards when negative), clamping or wrapping at
    /// the ends, and places and turns the object there. An unbound follower does nothing.
    /// </summary>
    [Wired]
    public void Move(float distance)
    {
        if (_track is null)
            return;

        _dist += distance;
        if (Behaviour == FollowBehaviour.Warp)
            _dist = Wrap(_dist, _maxDist);
        else
            _dist = Mathf.Clamp(_dist, 0f, _maxDist);

        float t = _track.GetTimeFromDistance(_dist);
        if (Behaviour == FollowBehaviour.Clamp && _track.SegmentCount == 1 && t > 0.999f)
            t = 0.999f;

        var position = _track.EvaluateTime(t) + PositionOffset;
        if (RelativeFollow)
            position += TrackInfo!.Transform.Position;
        Transform.Position = position;

        if (LookForward)
        {
            // The look-ahead stops at the end, also when warping.
            float look = MathF.Max(MathF.Min(_dist + LookAheadOffset, _maxDist), 0f);
            var tangent = _track.EvaluateTangent(_track.GetTimeFromDistance(look));
            if (tangent.Length() == 0f)
                tangent = Transform.Forward;
            Transform.Rotation = Platform.Rotation.LookRotation(tangent, Vector3.UnitY);
        }

        if (Rotation.Length() > 0f)
            Transform.Rotate(Rotation);
    }

    /// <summary>
    /// <paramref name="max"/> when <paramref name="dist"/> is beyond this follower's track length, otherwise
    /// <paramref name="dist"/>; never below 0.
    /// </summary>
    public float ClampDistance(float dist, float max)
    {
        float result = dist > _maxDist ? max : dist;
        return result < 0f ? 0f : result;
    }

    // The first active track among the loaded objects of this follower's world (or the running one, for a template).
    private TrackInfo? FindTrackInfo() => (World ?? World.CurrentOrNull)?.FindObjectOfType<TrackInfo>();

    private static float Wrap(float dist, float length)
    {
        if (!(length > 0f))
            return 0f;
        if (dist < 0f)
            dist += length;
        dist %= length;
        // A backward move longer than the whole track leaves a negative remainder: wrap it into the track too.
        if (dist < 0f)
            dist += length;
        return dist;
    }
}
