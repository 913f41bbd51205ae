namespace CrumpleZone.Desktop;

/// <summary>The system gave no game window (asked twice); the message is the one line the program prints before it exits 1.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException()
    {
    }

    public WindowUnavailableException(string message)
        : base(message)
    {
    }

    public WindowUnavailableException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
