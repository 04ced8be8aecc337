using System.Text;

namespace Platform.Content;

/// <summary>
/// One fault found while loading content: the file, the line where known (0 otherwise), the object
/// path ("Level01/Pins/Pin 3", or "asset 'OnLevelWin'"), the field ("PinBehaviour.despawnTime") and
/// what is wrong. <see cref="ToString"/> gives the line the validator prints.
/// </summary>
public sealed record ContentError(string File, int Line, string ObjectPath, string Field, string Message)
{
    /// <summary>The longest message kept whole; a longer one (quoting a huge value, say) keeps its start and end.</summary>
    public const int MaxMessageLength = 400;

    /// <summary>What is wrong, at most about <see cref="MaxMessageLength"/> characters.</summary>
    public string Message { get; init; } = Shorten(Message);

    /// <summary>"file:line: path: field: message", leaving out the parts that are not known.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder(File);
        if (Line > 0)
            sb.Append(':').Append(Line);
        sb.Append(": ");
        if (ObjectPath.Length > 0)
            sb.Append(ObjectPath).Append(": ");
        if (Field.Length > 0)
            sb.Append(Field).Append(": ");
        sb.Append(Message);
        return sb.ToString();
    }

    private static string Shorten(string message)
    {
        if (message.Length <= MaxMessageLength)
            return message;
        var head = MaxMessageLength * 2 / 3;
        var tail = MaxMessageLength / 6;
        if (char.IsHighSurrogate(message[head - 1]))
            head--;
        if (char.IsLowSurrogate(message[^tail]))
            tail--;
        return $"{message[..head]}… ({message.Length - head - tail} characters left out) …{message[^tail..]}";
    }
}
