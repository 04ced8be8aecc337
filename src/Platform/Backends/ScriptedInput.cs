using System.Numerics;

namespace Platform.Backends;

/// <summary>
/// Input driven by code: tests and the headless runner set the pointer and keys, and the next frame
/// sees them. Positions are pixels from the bottom left.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<string> _pendingKeys = [];

    private readonly List<string> _heldKeys = [];

    public Vector2 Position { get; set; }
    public bool Held { get; set; }

    /// <summary>The right mouse button.</summary>
    public bool SecondaryHeld { get; set; }

    /// <summary>The middle mouse button.</summary>
    public bool MiddleHeld { get; set; }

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

    /// <summary>Holds a key (a modifier, an arrow) from the next frame until <see cref="Release"/>; its press shows on that frame.</summary>
    public void Hold(string name)
    {
        _heldKeys.Add(name);
        _pendingKeys.Add(name);
    }

    public void Release(string name) => _heldKeys.Remove(name);

    public void Sample(RawInput input)
    {
        input.PointerPosition = Position;
        input.PointerHeld = Held;
        input.KeysPressed.AddRange(_pendingKeys);
        input.KeysHeld.AddRange(_pendingKeys);
        foreach (var k in _heldKeys)
        {
            if (!input.KeysHeld.Contains(k))
                input.KeysHeld.Add(k);
        }
        _pendingKeys.Clear();
        input.SecondaryHeld = SecondaryHeld;
        input.MiddleHeld = MiddleHeld;
        input.Wheel = Wheel;
        Wheel = 0f;
    }
}
