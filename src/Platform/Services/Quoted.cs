using System.Globalization;

namespace Platform;

/// <summary>A value the player typed, shown in a message: cut short, so a 50 MB argument prints as one line.</summary>
public static class Quoted
{
    /// <summary>The most characters of a value a message shows.</summary>
    public const int MaxChars = 60;

    /// <summary><paramref name="value"/> as it is, or its first characters and how long it was.</summary>
    public static string Cut(string value)
        => value.Length <= MaxChars ? value : string.Create(CultureInfo.InvariantCulture, $"{value.AsSpan(0, MaxChars)}… ({value.Length:N0} characters)");
}
