/// <summary>Gives tools the engine's current touches.</summary>
public class InputHelper : Component
{
    /// <summary>A new list of the current touches, in the engine's order.</summary>
    public static List<Touch> GetTouches() => [.. Input.Touches];
}
