using System.Globalization;

namespace Pinfall.Ui.Panels;

/// <summary>
/// The lose panel's words for the result: near the threshold "so close!" and how many points were
/// missing, far from it another line. <see cref="Show"/> runs when the level is lost.
/// </summary>
public class LosePanelText : Component
{
    /// <summary>The strike points of the level just lost.</summary>
    public SharedValue<float>? points;

    /// <summary>The points that had to be beaten.</summary>
    public SharedValue<float>? threshold;

    /// <summary>The panel's title.</summary>
    public TextLabel? title;

    /// <summary>The line under the title.</summary>
    public TextLabel? subtitle;

    /// <summary>Points at least this part of the threshold are near it.</summary>
    public float nearShare = 0.7f;

    /// <summary>The title near the threshold.</summary>
    public string nearTitle = "so close!";

    /// <summary>The title far from the threshold.</summary>
    public string farTitle = "keep rolling!";

    /// <summary>The line far from the threshold.</summary>
    public string farSubtitle = "draw longer lines through the gates";

    /// <summary>Whether points of <paramref name="value"/> against <paramref name="limit"/> are near it.</summary>
    public bool IsNear(float value, float limit) => limit > 0f && value >= nearShare * limit;

    /// <summary>Sets the title and the line for the current points and threshold.</summary>
    [Wired]
    public void Show()
    {
        var value = points?.Value ?? 0f;
        var limit = threshold?.Value ?? 0f;
        var near = IsNear(value, limit);
        if (title.IsAlive())
            title.Text = near ? nearTitle : farTitle;
        if (subtitle.IsAlive())
            subtitle.Text = near ? MissingText(MathF.Floor(limit) + 1f - MathF.Floor(value)) : farSubtitle;
    }

    private static string MissingText(float missing)
        => missing <= 1f ? "one more point to win" : string.Create(CultureInfo.InvariantCulture, $"{missing:0} more points to win");
}
