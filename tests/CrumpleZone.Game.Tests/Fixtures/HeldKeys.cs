namespace CrumpleZone.Game.Tests.Fixtures;

/// <summary>Runs 1/60 s frames the way the host does, with the given keys held down throughout and every other key up.</summary>
internal static class HeldKeys
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    /// <summary>Feeds the keys and runs the frames; allocates nothing, so allocation tests can use it.</summary>
    public static void Frames(GameLoop loop, int count, params Key[] held)
    {
        for (int i = 0; i < count; i++)
        {
            loop.HostFrame(1f / 60f, held, static held =>
            {
                foreach (var key in AllKeys)
                {
                    Input.SetKey(key, Array.IndexOf(held, key) >= 0);
                }
            });
        }
    }
}
