namespace CrumpleZone.Engine.Storage;

/// <summary>
/// The one failure <see cref="Json"/> reports: the text is not valid JSON for the requested type
/// (syntax error, type mismatch, trailing garbage), or a value cannot be written as JSON.
/// The message says what is wrong and, where known, where (JSON path, line, byte position).
/// </summary>
public sealed class JsonFormatException : Exception
{
    /// <summary>A failure with the plain message "Invalid JSON.".</summary>
    public JsonFormatException()
        : base("Invalid JSON.")
    {
    }

    /// <summary>A failure described by <paramref name="message"/>.</summary>
    public JsonFormatException(string message)
        : base(message)
    {
    }

    /// <summary>A failure described by <paramref name="message"/>, caused by <paramref name="innerException"/> (the serializer's own error).</summary>
    public JsonFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
