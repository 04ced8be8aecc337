namespace Platform;

/// <summary>How a curve is evaluated before its first key and after its last.</summary>
public enum WrapMode
{
    /// <summary>Holds the first or last key's value.</summary>
    Clamp = 0,

    /// <summary>Repeats the curve.</summary>
    Loop = 1,

    /// <summary>Runs the curve forwards, then backwards, and so on.</summary>
    PingPong = 2,
}
