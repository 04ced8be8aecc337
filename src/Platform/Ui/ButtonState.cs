namespace Platform;

/// <summary>What a button is showing.</summary>
public enum ButtonState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
