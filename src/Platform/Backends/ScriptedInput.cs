using System.Numerics;

namespace Platform.Backends;

/// <summary>
/// Input driven by code: tests and the headless runner set the pointer and keys, and the next frame
/// sees them. Positions are pixels from the bottom left.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<string> _pendingKeys = [];

    public Vector2 Position { get; set; }
    public bool Held { get; set; }

    public void Down(float x, float y)
    {
        Position = new Vector2(x, y);
        Held = true;
    }

    public void Move(float x, float y) => Position = new Vector2(x, y);

    public void Up(float x, float y)
    {
        Position = new Vector2(x, y);
        Held = false;
    }

    public void Up() => Held = false;

    /// <summary>Wheel notches the next frame sees.</summary>
    public float Wheel { get; set; }

    /// <summary>Presses a key for the next frame.</summary>
    public void Key(string name) => _pendingKeys.Add(name);

    public void Sample(RawInput input)
    {
        input.PointerPosition = Position;
        input.PointerHeld = Held;
        input.KeysPressed.AddRange(_pendingKeys);
        input.KeysHeld.AddRange(_pendingKeys);
        _pendingKeys.Clear();
        input.Wheel = Wheel;
        Wheel = 0f;
    }
}
