namespace CrumpleZone.Game.Damage;

/// <summary>
/// The loose pieces cars have shed in a scene (torn-off wheels), oldest first. A scene that has
/// crashed for an hour would otherwise hold every wheel ever torn off: past <see cref="cap"/>
/// pieces the oldest shrink away over <see cref="fadeSeconds"/> and are destroyed. One per scene,
/// made on first use; it goes with its scene.
/// </summary>
public sealed class LooseDebris : Component
{
    /// <summary>Name of the scene object that holds a scene's debris list.</summary>
    public const string ObjectName = "Loose Debris";

    private static LooseDebris? s_instance;

    /// <summary>Pieces kept before the oldest start fading.</summary>
    public int cap = 24;

    /// <summary>
    /// Seconds a piece past the cap takes to shrink away before it is destroyed; 0 or less destroys it at
    /// once.
    /// </summary>
    public float fadeSeconds = 1f;

    private readonly List<Piece> _pieces = new();

    /// <summary>The scene's debris list, made when there is none.</summary>
    public static LooseDebris Instance
    {
        get
        {
            if (!EngineObject.IsLive(s_instance))
            {
                s_instance = GameLoop.Current?.FindFirst<LooseDebris>() ?? new SceneObject(ObjectName).AddComponent<LooseDebris>();
            }

            return s_instance;
        }
    }

    /// <summary>Pieces still in the scene, the fading ones among them.</summary>
    public int Count
    {
        get
        {
            int live = 0;
            foreach (var piece in _pieces)
            {
                if (piece.Body.IsAlive)
                {
                    live++;
                }
            }

            return live;
        }
    }

    /// <summary>Pieces shrinking away now.</summary>
    public int Fading
    {
        get
        {
            int fading = 0;
            foreach (var piece in _pieces)
            {
                if (piece.Body.IsAlive && piece.FadeAge >= 0f)
                {
                    fading++;
                }
            }

            return fading;
        }
    }

    /// <summary>Whether the piece is listed and not fading.</summary>
    public bool Holds(SceneObject body)
    {
        foreach (var piece in _pieces)
        {
            if (ReferenceEquals(piece.Body, body))
            {
                return piece.FadeAge < 0f;
            }
        }

        return false;
    }

    /// <summary>Lists a newly shed piece as the youngest; the oldest start fading when that takes the list past the cap.</summary>
    public void Add(SceneObject body)
    {
        _pieces.Add(new Piece(body, body.Transform.LocalScale));
        StartFadesPastCap();
    }

    /// <summary>Destroys a piece at once and forgets it (a repaired car takes its wheel back).</summary>
    public void Remove(SceneObject body)
    {
        for (int i = _pieces.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_pieces[i].Body, body))
            {
                _pieces.RemoveAt(i);
            }
        }

        if (body.IsAlive)
        {
            EngineObject.Destroy(body);
        }
    }

    /// <summary>
    /// Each frame: forgets pieces already destroyed elsewhere and shrinks the fading ones, destroying those
    /// done.
    /// </summary>
    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        for (int i = _pieces.Count - 1; i >= 0; i--)
        {
            var piece = _pieces[i];
            if (!piece.Body.IsAlive)
            {
                _pieces.RemoveAt(i);
                continue;
            }

            if (piece.FadeAge < 0f)
            {
                continue;
            }

            piece.FadeAge += dt;
            float left = 1f - (piece.FadeAge / MathF.Max(fadeSeconds, 1e-3f));
            if (left <= 0f)
            {
                EngineObject.Destroy(piece.Body);
                _pieces.RemoveAt(i);
                continue;
            }

            piece.Body.Transform.LocalScale = piece.Scale * left;
            _pieces[i] = piece;
        }
    }

    private void StartFadesPastCap()
    {
        int keep = 0;
        for (int i = _pieces.Count - 1; i >= 0; i--)
        {
            var piece = _pieces[i];
            if (!piece.Body.IsAlive || piece.FadeAge >= 0f)
            {
                continue;
            }

            keep++;
            if (keep > cap)
            {
                piece.FadeAge = 0f;
                _pieces[i] = piece;
            }
        }
    }

    private record struct Piece(SceneObject Body, Vector3 Scale)
    {
        public float FadeAge = -1f;
    }
}
