namespace Pinfall.Editor;

/// <summary>How a save went: saved, or not, with every reason.</summary>
public sealed record SaveResult(bool Saved, IReadOnlyList<string> Problems, string Message)
{
    public static SaveResult Refused(IReadOnlyList<string> problems, string message) => new(false, problems, message);
}
