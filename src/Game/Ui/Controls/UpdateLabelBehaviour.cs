using System.Globalization;

/// <summary>
/// Writes the level label ("level 12": a prefix, one space and the level number) from a shared level
/// value, and clears it when a level ends.
/// </summary>
public class UpdateLabelBehaviour : Component
{
    /// <summary>Text before the number.</summary>
    public string prependLabel = "level";

    /// <summary>The label written.</summary>
    public TextLabel? label;

    /// <summary>Whether <see cref="HideLabel"/> clears the label.</summary>
    public SharedConstant<bool>? isToHideAtLevelEnd;

    /// <summary>The level number shown.</summary>
    public SharedValue<int>? levelPlaying;

    /// <summary>The level being played; when it is one the player made, the label says so. Optional.</summary>
    public SharedValue<SceneObject>? currentLevel;

    /// <summary>Written after the number for a level the player made.</summary>
    public string playerLevelSuffix = " (yours)";

    /// <summary>Writes the prefix, one space and the level number.</summary>
    [Wired]
    public void ShowLabel()
    {
        if (!levelPlaying.IsAlive())
        {
            Log.Error($"{SceneObject.Name}: connect the levelPlaying variable of the level label object ({nameof(UpdateLabelBehaviour)}).");
            label!.Text = "Error:nullRef";
            return;
        }
        var own = currentLevel?.Value is { } level && level.IsAlive() && level.GetComponent<Pinfall.Levels.PlayerLevel>() is not null;
        label!.Text = prependLabel + " " + levelPlaying!.Value.ToString(CultureInfo.InvariantCulture) + (own ? playerLevelSuffix : "");
    }

    /// <summary>Clears the label at the end of a level, when <see cref="isToHideAtLevelEnd"/> says so.</summary>
    [Wired]
    public void HideLabel()
    {
        if (isToHideAtLevelEnd!.Value)
            label!.Text = "";
    }
}
