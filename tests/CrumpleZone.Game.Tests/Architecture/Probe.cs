namespace CrumpleZone.Game.Tests.Architecture.Probe;

/// <summary>Names the types below only inside a method body (a creation, a call, a local, a lambda), for the reference reader's own test.</summary>
internal static class BodyOnlyUser
{
    public static int Use()
    {
        var local = default(Local);
        Func<int> lambda = static () => InLambda.Value;
        return new Created().GetHashCode() + Called.Run() + local.X + lambda();
    }
}

internal sealed class Created
{
}

internal static class Called
{
    public static int Run() => 1;
}

internal struct Local
{
    public int X { get; init; }
}

internal static class InLambda
{
    public static int Value => 2;
}
