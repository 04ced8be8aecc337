namespace Platform.Backends;

/// <summary>Where a world's input comes from: the window, a script, or a test.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="input"/> with the state for the frame starting now.</summary>
    void Sample(RawInput input);
}
