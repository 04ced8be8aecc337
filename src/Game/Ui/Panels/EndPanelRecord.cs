using System.Globalization;

namespace Pinfall.Ui.Panels;

/// <summary>
/// The record on an end panel: as the panel shows, its stars light one after another for the stars the
/// attempt earned (1 to 3), and a line says "new best!" when the attempt beat the level's best, or what
/// the best is otherwise.
/// </summary>
public class EndPanelRecord : Component
{
    /// <summary>The star pictures, in order; the first ones light.</summary>
    public List<Image> stars = [];

    /// <summary>A lit star's colour.</summary>
    public Color litColor = new(1f, 0.76f, 0.2f);

    /// <summary>An unlit star's colour.</summary>
    public Color dimColor = new(0.85f, 0.86f, 0.9f);

    /// <summary>The line under the stars.</summary>
    public TextLabel? recordLabel;

    /// <summary>The stars the attempt earned.</summary>
    public SharedValue<int>? attemptStars;

    /// <summary>The level's best points after the attempt.</summary>
    public SharedValue<float>? levelBest;

    /// <summary>Whether the attempt beat the level's best.</summary>
    public SharedValue<bool>? isNewBest;

    /// <summary>The line for a new best.</summary>
    public string newBestText = "new best!";

    /// <summary>Before the best points, when the attempt did not beat them.</summary>
    public string bestPrefix = "best ";

    /// <summary>Seconds between one star lighting and the next.</summary>
    public float starInterval = 0.25f;

    protected override void OnEnable() => Show();

    /// <summary>Lights the earned stars (each grows in from small, one after another) and writes the line.</summary>
    public void Show()
    {
        var earned = attemptStars?.Value ?? 0;
        for (var i = 0; i < stars.Count; i++)
        {
            var star = stars[i];
            if (star is null)
                continue;
            star.Color = i < earned ? litColor : dimColor;
            if (i >= earned)
                continue;
            star.Transform.KillTweens();
            star.Transform.LocalScale = Vector3.One * 0.3f;
            star.Transform.TweenScale(1f, 0.3f).SetDelay(i * starInterval).SetEase(Ease.OutBack);
        }
        if (recordLabel is null)
            return;
        recordLabel.Text = isNewBest is { Value: true }
            ? newBestText
            : bestPrefix + (levelBest?.Value ?? 0f).ToString("0.##", CultureInfo.InvariantCulture);
    }
}
