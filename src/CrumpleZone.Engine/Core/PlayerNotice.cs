namespace CrumpleZone.Engine.Core;

/// <summary>
/// A sentence about the game itself that the player must see wherever they are (the log or the
/// saves could not be written, and why): the program's window shows the latest one on top of every
/// scene for <see cref="ShowSeconds"/>. Safe to post from any thread; the text goes to the log too
/// from whoever posts it.
/// </summary>
public static class PlayerNotice
{
    /// <summary>How long the window shows a notice.</summary>
    public const float ShowSeconds = 8f;

    private static readonly Lock Gate = new();
    private static string _text = "";
    private static int _version;

    /// <summary>The latest notice ("" when none) and a number that changes with every post.</summary>
    public static (string Text, int Version) Current
    {
        get
        {
            lock (Gate)
            {
                return (_text, _version);
            }
        }
    }

    /// <summary>Shows <paramref name="text"/> in place of the notice before it.</summary>
    public static void Post(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        lock (Gate)
        {
            _text = Log.Cut(text);
            _version++;
        }
    }

    /// <summary>Takes the notice away (tests start from none).</summary>
    public static void Clear()
    {
        lock (Gate)
        {
            _text = "";
            _version++;
        }
    }
}
