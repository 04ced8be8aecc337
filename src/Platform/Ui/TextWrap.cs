using System.Text;

namespace Platform;

/// <summary>Breaks text into lines at spaces, for labels and terminals that do not wrap by themselves.</summary>
public static class TextWrap
{
    /// <summary>
    /// The lines of <paramref name="paragraph"/>, each at most <paramref name="width"/> characters unless one
    /// word is longer, broken between words. With <paramref name="skipEmptyWords"/> runs of spaces count as
    /// one and an empty paragraph gives no line; without it every space is kept as it stands.
    /// </summary>
    public static IEnumerable<string> Words(string paragraph, int width, bool skipEmptyWords = false)
    {
        var line = new StringBuilder();
        foreach (var word in paragraph.Split(' ', skipEmptyWords ? StringSplitOptions.RemoveEmptyEntries : StringSplitOptions.None))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                yield return line.ToString();
                line.Clear();
            }
            line.Append(line.Length > 0 ? " " : "").Append(word);
        }
        if (line.Length > 0 || !skipEmptyWords)
            yield return line.ToString();
    }
}
