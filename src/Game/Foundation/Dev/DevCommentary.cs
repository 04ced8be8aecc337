/// <summary>A note for authors; it does nothing in the game.</summary>
public class DevCommentary : Component
{
    public string commentaryText = "";
}
