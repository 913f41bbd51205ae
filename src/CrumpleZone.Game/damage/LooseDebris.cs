namespace CrumpleZone.Game.Damage;

/// <summary>
/// The loose pieces cars have shed in a scene (torn-off wheels), oldest first. A scene that has
/// crashed for an hour would otherwise hold every wheel ever torn off: past <see cref="cap"/>
/// pieces the oldest shrink away over <see cref="fadeSeconds"/> and are destroyed, or handed back
/// to their owner, who keeps them for use again. It also keeps the scene's pool of ready loose
/// wheel copies, a few per wheel design made before the cars crash, one copy a frame for the whole
/// scene, so a crowd of new cars does not stall a frame. One per scene, made on first use; it goes with its scene.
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

    // Room for the cap and the pieces fading past it, so shedding does not grow the list.
    private readonly List<Piece> _pieces = new(64);

    // Cars whose wheels are still to be noted in the pool of ready copies.
    private readonly Queue<Zelvo_Damage> _readying = new();

    /// <summary>The scene's parked loose wheel copies, a few for each wheel design.</summary>
    internal ReadyWheelPool Pool { get; } = new();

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

    /// <summary>
    /// Lists a newly shed piece as the youngest; the oldest start fading when that takes the list
    /// past the cap. A piece with <paramref name="putAway"/> is handed to it when it goes instead of
    /// being destroyed.
    /// </summary>
    public void Add(SceneObject body, Action<SceneObject>? putAway = null)
    {
        _pieces.Add(new Piece(body, body.Transform.LocalScale, putAway));
        StartFadesPastCap();
    }

    /// <summary>Takes a piece away at once and forgets it (a repaired car takes its wheel back).</summary>
    public void Remove(SceneObject body) => Finish(body, Unlist(body));

    /// <summary>Forgets a piece without taking it away; returns the owner it was to be handed back to.</summary>
    public Action<SceneObject>? Unlist(SceneObject body)
    {
        Action<SceneObject>? putAway = null;
        for (int i = _pieces.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_pieces[i].Body, body))
            {
                putAway ??= _pieces[i].PutAway;
                _pieces.RemoveAt(i);
            }
        }

        return putAway;
    }

    private static void Finish(SceneObject body, Action<SceneObject>? putAway)
    {
        if (putAway is not null)
        {
            putAway(body);
        }
        else if (body.IsAlive)
        {
            EngineObject.Destroy(body);
        }
    }

    /// <summary>Queues a car to have copies of its wheels' designs made ready, a copy a frame (once, however often asked).</summary>
    public void ReadyWheelsOf(Zelvo_Damage damage)
    {
        if (!_readying.Contains(damage))
        {
            _readying.Enqueue(damage);
        }
    }

    /// <summary>
    /// Each frame: makes one loose wheel copy ready for a design short of them, forgets pieces already destroyed elsewhere
    /// and shrinks the fading ones, destroying (or handing back) those done.
    /// </summary>
    protected override void OnUpdate()
    {
        while (_readying.Count > 0)
        {
            var damage = _readying.Peek();
            if (EngineObject.IsLive(damage) && damage.ReadyNextWheel())
            {
                break;
            }

            _readying.Dequeue();
        }

        float dt = Time.DeltaTime;
        Pool.MakeOne(dt);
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
                _pieces.RemoveAt(i);
                Finish(piece.Body, piece.PutAway);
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

    private record struct Piece(SceneObject Body, Vector3 Scale, Action<SceneObject>? PutAway)
    {
        public float FadeAge = -1f;
    }
}
