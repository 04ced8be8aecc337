namespace Platform;

/// <summary>One animated value of a clip: which object (a path below the animator's object), which property, and its curve.</summary>
[Serializable]
public sealed class AnimationTrack
{
    /// <summary>Path of the target below the animator's object, like "Left/Shine"; empty for the object itself.</summary>
    public string Path = "";

    public AnimatedProperty Property;

    /// <summary>The material property for <see cref="AnimatedProperty.MaterialFloat"/> and <see cref="AnimatedProperty.MaterialColor"/>.</summary>
    public string PropertyName = "";

    /// <summary>The value over the clip's time, in seconds.</summary>
    public AnimationCurve Curve = new();

    /// <summary>For a colour track: the colour from the clip's start (0) to its end (1).</summary>
    public Gradient Gradient = new();
}
