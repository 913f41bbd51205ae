#pragma warning disable CS1591
namespace CrumpleZone.Engine.Storage;

/// <summary>
/// The one failure <see cref="Json"/> reports: the text is not valid JSON for the requested type
/// (syntax error, type mismatch, trailing garbage), or a value cannot be written as JSON.
/// The message says what is wrong and, where known, where (JSON path, line, byte position).
/// </summary>
public sealed class JsonFormatException : Exception
{
    public JsonFormatException()
        : base("Invalid JSON.")
    {
    }

    public JsonFormatException(string message)
        : base(message)
    {
    }

    public JsonFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
