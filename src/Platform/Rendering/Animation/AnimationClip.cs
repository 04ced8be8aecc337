namespace Platform;

/// <summary>A small authored animation: tracks that drive transforms, material properties and active flags over time.</summary>
[Serializable]
public sealed class AnimationClip
{
    public string Name = "";

    /// <summary>Seconds; 0 takes the time of the last key of any track.</summary>
    public float Length;

    /// <summary>Start again at the end (otherwise the clip holds its last frame, or goes on to its state's next state).</summary>
    public bool Loop;

    public List<AnimationTrack> Tracks = [];

    /// <summary>The clip's duration in seconds.</summary>
    public float Duration
    {
        get
        {
            if (Length > 0f)
                return Length;
            var end = 0f;
            foreach (var t in Tracks)
            {
                if (t.Curve.Length > 0)
                    end = MathF.Max(end, t.Curve[t.Curve.Length - 1].Time);
            }
            return end;
        }
    }
}
