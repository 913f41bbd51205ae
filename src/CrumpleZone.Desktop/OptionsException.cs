namespace CrumpleZone.Desktop;

/// <summary>A command line or script the program refuses to start with; the message is the one line the player sees.</summary>
internal sealed class OptionsException : Exception
{
    public OptionsException(string message)
        : base(message)
    {
    }

    public OptionsException()
    {
    }

    public OptionsException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
