namespace Platform;

/// <summary>
/// The names of the keys the program reads (<c>Input.GetKeyDown("F11")</c>, <c>FRAME key NAME</c> in
/// input scripts): Escape, Space, Enter, Backspace, Tab, the arrows Left, Right, Up and Down, the
/// letters A to Z, the digits 0 to 9, F1 to F12, Delete, the punctuation keys Minus, Equal, LeftBracket,
/// RightBracket, Comma and Period, and the modifiers Shift, Ctrl and Alt (either of each pair).
/// </summary>
public static class KeyNames
{
    /// <summary>Every name, in the order above.</summary>
    public static IReadOnlyList<string> All { get; } = Build();

    private static readonly Dictionary<string, string> ByAnyCase = All.ToDictionary(n => n, n => n, StringComparer.OrdinalIgnoreCase);

    /// <summary>The key's name as written above (<c>"f11"</c> gives <c>"F11"</c>), or null for no key of that name.</summary>
    public static string? Find(string name) => ByAnyCase.GetValueOrDefault(name);

    private static string[] Build()
    {
        var names = new List<string> { "Escape", "Space", "Enter", "Backspace", "Tab", "Left", "Right", "Up", "Down" };
        for (var c = 'A'; c <= 'Z'; c++)
            names.Add(c.ToString());
        for (var d = 0; d <= 9; d++)
            names.Add(d.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (var f = 1; f <= 12; f++)
            names.Add("F" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        names.AddRange(["Delete", "Minus", "Equal", "LeftBracket", "RightBracket", "Comma", "Period", "Shift", "Ctrl", "Alt"]);
        return [.. names];
    }
}
