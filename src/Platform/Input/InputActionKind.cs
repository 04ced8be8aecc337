namespace Platform;

/// <summary>What one line of an input script does.</summary>
public enum InputActionKind
{
    /// <summary>Pointer button 0 goes down at a position.</summary>
    Down,

    /// <summary>The pointer moves (held or not).</summary>
    Move,

    /// <summary>Pointer button 0 goes up at a position.</summary>
    Up,

    /// <summary>A key is pressed for one frame.</summary>
    Key,

    /// <summary>From this frame on, a headless run's frames last this long (in <see cref="InputAction.X"/> seconds).</summary>
    FrameTime,

    /// <summary>A picture of the frame is saved to a file.</summary>
    Screenshot,
}
