using CrumpleZone.Game.Career;
using CrumpleZone.Game.Content;
using CrumpleZone.Game.Replay;

namespace CrumpleZone.Game.Scenes;

/// <summary>
/// What every scene's events are built from: the career screen with the wreck bonus, the glowing
/// pad that starts an event with its post and board, the runner itself, and thin painted pieces
/// (lane lines, boards) that carry no collider.
/// </summary>
internal static class EventCourseKit
{
    /// <summary>The career screen and the scene's wreck bonus.</summary>
    public static EventScreen Screen()
    {
        var screen = EventScreenBuilder.Build();
        screen.wreckBonus = new SceneObject("Wreck Bonus").AddComponent<WreckBonus>();
        // The crash test's hit offers its replay; the banner would lie across the result screen.
        screen.ResultShown += static () => GameLoop.Current?.FindFirst<CrashReplayControls>()?.WithdrawOffer();
        return screen;
    }

    /// <summary>A runner of type <typeparamref name="T"/> on an object of its own, with its start and the screen.</summary>
    public static T Runner<T>(string name, EventScreen screen, Vector3 start, float yaw)
        where T : EventRunner, new()
    {
        var runner = new SceneObject(name).AddComponent<T>();
        runner.screen = screen;
        runner.startPosition = start;
        runner.startYaw = yaw;
        return runner;
    }

    /// <summary>The pad that starts <paramref name="runner"/>, glowing in <paramref name="color"/>, with a post and board beside it.</summary>
    public static EventMarker Marker(EventRunner runner, EventScreen screen, Vector3 position, ColorRgba color)
    {
        var glow = new Material(runner.Event.id + " Pad", color) { EmissiveColor = color * 0.6f, Smoothness = 0.3f };
        var pad = CrashLabScene.Solid(runner.Event.id + " Marker", PropMeshes.Column(4f, 4f, 0.06f, 32, "Event Pad"), position + new Vector3(0f, 0.01f, 0f), Quaternion.Identity, glow);
        var ring = new Material(runner.Event.id + " Pad Ring", new ColorRgba(0.95f, 0.95f, 0.92f));
        Piece(pad, "Ring", PropMeshes.Column(4.3f, 4.3f, 0.04f, 32, "Event Pad Ring"), new Vector3(0f, -0.005f, 0f), ring);
        var post = Piece(pad, "Post", PropMeshes.Column(0.12f, 0.12f, 4.5f, 10, "Event Post"), new Vector3(4.8f, 0f, 0f), ring);
        Piece(post, "Board", PrimitiveMeshes.Box(new Vector3(2.6f, 1.3f, 0.12f), "Event Board"), new Vector3(0f, 4.2f, 0f), glow);
        var marker = pad.AddComponent<EventMarker>();
        marker.runner = runner;
        marker.radius = 4f;
        screen.markers.Add(marker);
        return marker;
    }

    /// <summary>A flat, painted strip (a lane line, a landing zone) lying on the ground, without a collider.</summary>
    public static SceneObject Paint(string name, Vector3 centre, Vector3 size, float yaw, Material material) =>
        CrashLabScene.Solid(name, PrimitiveMeshes.Box(size, name), centre + new Vector3(0f, (size.Y * 0.5f) + 0.02f, 0f), Mathx.Euler(0f, yaw, 0f), material);

    /// <summary>A thin pole without a collider (gate posts, distance posts).</summary>
    public static SceneObject Pole(string name, Vector3 foot, float height, Material material) =>
        CrashLabScene.Solid(name, PropMeshes.Column(0.12f, 0.1f, height, 8, "Event Pole"), foot, Quaternion.Identity, material);

    /// <summary>A piece of scenery under <paramref name="parent"/> at a local offset.</summary>
    public static SceneObject Piece(SceneObject parent, string name, Mesh mesh, Vector3 local, Material material)
    {
        var piece = CrashLabScene.Solid(name, mesh, Vector3.Zero, Quaternion.Identity, material);
        piece.Transform.SetParent(parent.Transform, false);
        piece.Transform.LocalPosition = local;
        return piece;
    }
}
