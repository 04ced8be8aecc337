/// <summary>
/// A tutorial hint's flip-book: its pictures in playing order, how long each shows (in thirtieths of a
/// second) and a caption. The playing position lives in the asset, so every user of it shares it.
/// </summary>
public class TutorialType : Asset
{
    /// <summary>The pictures, in playing order (at least one).</summary>
    public Sprite[] sprites = [];

    /// <summary>Display time of the picture with the same index, in frames at 30 per second.</summary>
    public float[] times = [];

    /// <summary>Index of the picture shown last; −1 before the first.</summary>
    public int index = -1;

    /// <summary>The caption.</summary>
    public string text = "";

    /// <summary>Advances to the next picture (looping) and gives it, its display time in seconds and the caption.</summary>
#pragma warning disable IDE1006 // The caption's out parameter keeps the name the wiring's tools show.
    public void GetSprite(out Sprite sprite, out float time, out string _text)
#pragma warning restore IDE1006
    {
        index++;
        if (index > sprites.Length - 1)
            index = 0;
        sprite = sprites[index];
        time = times[index] / 30f;
        _text = text;
    }

    /// <summary>Starts the flip-book over: the next picture is the first.</summary>
    public void Reset() => index = -1;
}
