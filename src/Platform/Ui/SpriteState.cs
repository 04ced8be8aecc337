namespace Platform;

/// <summary>The sprites of a button's sprite-swap transition; an empty one shows the image's own sprite.</summary>
[Serializable]
public struct SpriteState
{
    public Sprite? HighlightedSprite;
    public Sprite? PressedSprite;
    public Sprite? SelectedSprite;
    public Sprite? DisabledSprite;
}
