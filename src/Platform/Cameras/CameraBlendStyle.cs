namespace Platform;

/// <summary>How a camera blend moves from the old view to the new one.</summary>
public enum CameraBlendStyle
{
    /// <summary>Jumps at once; no blend.</summary>
    Cut,

    /// <summary>Starts and ends gently.</summary>
    EaseInOut,

    /// <summary>At a constant rate.</summary>
    Linear,

    EaseIn,
    EaseOut,
}
