using System.Buffers;
using CrumpleZone.Game.VehicleKit;

namespace CrumpleZone.Game.Damage;

public sealed partial class Zelvo_Damage
{
    // Damaged vertex arrays a worker task is reading right now. A worker task is handed the array
    // as it stands when the task starts and nobody may write it until the task is done: a main-thread
    // writer (a collision, an immediate repair) that finds its array here first swaps in a copy and
    // writes that, so the worker's view stays a snapshot. Only the main thread adds and removes
    // entries (before starting a task and in its continuation), so the list needs no lock.
    private readonly List<Vector3[]> _lentArrays = new();

    // Worker-task passes of one vehicle take turns: a pass starts on its meshes only once the pass
    // started before it has ended. Side by side, a deformation pass begun before a repair could
    // finish after it and write the old dents back into meshes the repair had just made whole.
    // Taking turns also makes a pass work on the stored data as the pass before it left it, which
    // is what the immediate form does within one frame. The passes waiting, oldest first:
    private readonly Queue<WaitingPass> _turns = new();
    private bool _passUnderWay;

    // A deformation pass still waiting for its turn has read nothing yet, so it will show any
    // damage stored before its turn comes; further collisions meanwhile need no pass of their own.
    private bool _pushWaiting;

    // What the deformation pass under way is at: the next mesh, the one its worker copies now.
    private int _pushNext;
    private Mesh? _pushMesh;
    private WorkerCopy? _pushCopy;

    // Tasks handed out for the deformation pass waiting and the one under way (tests await them;
    // the passes the frame starts take none, so a crash allocates nothing).
    private List<TaskCompletionSource>? _waitingPushDone;
    private List<TaskCompletionSource>? _pushDone;

    /// <summary>A pass waiting for its turn: a deformation pass, or a repair with the damage count it was asked at.</summary>
    private readonly record struct WaitingPass(bool Repair, int DamageSeen, TaskCompletionSource? Done);

    /// <summary>
    /// The pass switch: worker-task passes, saves and loads once the scene registry's probe has
    /// found worker tasks usable (its <c>mutlithreadingSupported</c>), the immediate forms until then.
    /// </summary>
    private static bool WorkersAllowed => Zelvo_SceneRegistry.Instance?.MultithreadingSupported ?? false;

    private bool DeformationPending => !deformed && deformingNow;

    private bool RepairPending => !repaired && repairNow;

    /// <summary>
    /// Each frame: runs a pending repair, then a pending deformation, on worker tasks when the pass switch
    /// allows and immediately otherwise.
    /// </summary>
    protected override void OnUpdate()
    {
        base.OnUpdate();
        bool workers = WorkersAllowed;

        if (RepairPending)
        {
            if (workers)
            {
                CheckRepair();
            }
            else
            {
                CheckRepairRaw();
            }
        }

        if (DeformationPending)
        {
            if (workers)
            {
                CheckDamage();
            }
            else
            {
                CheckDamageRaw();
            }
        }
    }

    /// <summary>The token a worker task of a pass is bound to; the source is made if the component has none.</summary>
    private CancellationToken PassToken()
    {
        cancellationTokenSource ??= new CancellationTokenSource();
        return cancellationTokenSource.Token;
    }

    /// <summary>Where the passes' worker tasks run; tests put a gate here to choose the order in which they finish.</summary>
    internal TaskScheduler WorkerTasks { get; set; } = TaskScheduler.Default;

    /// <summary>Starts a worker task the way <see cref="Task.Run(Action, CancellationToken)"/> does, on <see cref="WorkerTasks"/>.</summary>
    private Task RunWorker(Action work, CancellationToken token) =>
        Task.Factory.StartNew(work, token, TaskCreationOptions.DenyChildAttach, WorkerTasks);

    private bool PassCancelled => cancellationTokenSource?.IsCancellationRequested == true;

    /// <summary>Asks for a repair on the next frame.</summary>
    public void EnableRepair() => repairNow = true;

    /// <summary>Pushes the stored damage into the meshes and wheels now.</summary>
    public void CheckDamageRaw()
    {
        if (deformed || !deformingNow)
        {
            return;
        }

        deformingNow = false;
        deformed = true;

        var filters = meshFilters ?? [];
        var stored = damagedMeshData ?? [];
        for (int i = 0; i < filters.Length; i++)
        {
            var mesh = OwnMesh(filters[i]);
            if (mesh is null || i >= stored.Length || stored[i] is null)
            {
                continue;
            }

            // Only the vehicle's destruction cancels, and that happens on this thread, so a look
            // before each mesh sees every cancellation a look before each vertex would.
            if (PassCancelled)
            {
                return;
            }

            WriteMesh(mesh, stored[i].meshVerts);
        }

        PlaceWheelsAtDamagedPlaces();
        deformingNow = false;
        deformed = true;
    }

    /// <summary>Pushes the stored damage into the meshes with the vertex copying on worker tasks.</summary>
    public void CheckDamage()
    {
        if (deformed || !deformingNow)
        {
            return;
        }

        deformingNow = false;
        deformed = true;
        RequestPush(null);
    }

    /// <summary>Returns meshes, wheels, parts and lights to their undamaged state now.</summary>
    public void CheckRepairRaw()
    {
        if (repaired || !repairNow)
        {
            return;
        }

        repairNow = false;
        repaired = true;

        var filters = meshFilters ?? [];
        var undamagedData = originalMeshData ?? [];
        for (int i = 0; i < filters.Length; i++)
        {
            var mesh = OwnMesh(filters[i]);
            if (mesh is null || i >= undamagedData.Length || undamagedData[i] is null || damagedMeshData is null || i >= damagedMeshData.Length || damagedMeshData[i] is null)
            {
                continue;
            }

            var current = mesh.VerticesSpan;
            var target = WritableDamagedVerts(i);
            if (target.Length != current.Length)
            {
                target = new Vector3[current.Length];
                damagedMeshData[i].meshVerts = target;
            }

            if (!RepairInto(current, undamagedData[i].meshVerts, target))
            {
                repaired = false;
            }

            WriteMesh(mesh, target);
        }

        RepairWheelsPartsAndLights();
    }

    /// <summary>Repairs with the per-vertex work of each mesh on a worker task.</summary>
    public void CheckRepair() => _ = RunPass(RepairPassAsync(), "repair");

    private async Task RunPass(Task pass, string what)
    {
        try
        {
            await pass;
        }
        catch (OperationCanceledException)
        {
            // The vehicle went away while the pass waited; it ends where it stood.
        }
        catch (Exception e)
        {
            Log.Error("The " + what + " pass of the damage on " + Name + " failed: " + e.Message, this);
        }
    }

    /// <summary>True from the start of a worker-task pass until the last one started has ended.</summary>
    internal bool PassesUnderWay => _passUnderWay || _turns.Count > 0;

    /// <summary>
    /// The worker-task deformation pass, as <see cref="CheckDamage"/> starts it, with a task that
    /// ends with the pass that shows the damage stored now (for tests to wait on).
    /// </summary>
    internal Task DeformationPassAsync()
    {
        if (deformed || !deformingNow)
        {
            return Task.CompletedTask;
        }

        deformingNow = false;
        deformed = true;
        var done = new TaskCompletionSource();
        RequestPush(done);
        return done.Task;
    }

    /// <summary>Starts a deformation pass now, or queues one for its turn; a pass already waiting covers this request too.</summary>
    private void RequestPush(TaskCompletionSource? done)
    {
        if (done is not null)
        {
            (_waitingPushDone ??= new()).Add(done);
        }

        if (_pushWaiting)
        {
            return;
        }

        if (PassesUnderWay)
        {
            _pushWaiting = true;
            _turns.Enqueue(new WaitingPass(false, 0, null));
            return;
        }

        StartPush();
    }

    /// <summary>Starts the next waiting pass, if any; called when a pass ends.</summary>
    private void EndPass()
    {
        _passUnderWay = false;
        if (!_turns.TryDequeue(out var next))
        {
            return;
        }

        if (next.Repair)
        {
            _passUnderWay = true;
            _ = RepairTurnAsync(next.DamageSeen, next.Done);
        }
        else
        {
            StartPush();
        }
    }

    private void StartPush()
    {
        _passUnderWay = true;
        _pushWaiting = false;
        (_pushDone, _waitingPushDone) = (_waitingPushDone, null);
        _pushNext = 0;
        ContinuePush();
    }

    /// <summary>
    /// Goes on with the deformation pass under way: hands the next mesh's stored vertices to a
    /// worker and returns (<see cref="OnPushCopied"/> goes on in a later frame), or, past the last
    /// mesh, places the wheels and ends the pass.
    /// </summary>
    private void ContinuePush()
    {
        try
        {
            var filters = meshFilters ?? [];
            while (_pushNext < filters.Length)
            {
                int k = _pushNext++;
                var mesh = OwnMesh(filters[k]);
                var stored = damagedMeshData;
                if (mesh is null || stored is null || k >= stored.Length || stored[k] is null)
                {
                    continue;
                }

                var source = stored[k].meshVerts;
                int count = mesh.VertexCount;
                var copy = ArrayPool<Vector3>.Shared.Rent(count);
                if (source.Length < count)
                {
                    // Vertices the stored array does not cover keep their current place.
                    mesh.VerticesSpan.CopyTo(copy);
                }

                _pushMesh = mesh;
                Lend(source);
                _pushCopy ??= new WorkerCopy(OnPushCopied);
                _pushCopy.Start(source, copy, count, WorkerTasks, PassToken());
                return;
            }

            if (!PassCancelled)
            {
                PlaceWheelsAtDamagedPlaces();
            }

            EndPush(null);
        }
        catch (Exception e)
        {
            EndPush(e);
        }
    }

    /// <summary>The main thread's side of a mesh whose worker copy is done: give the array back, write the mesh, go on.</summary>
    private void OnPushCopied(WorkerCopy job)
    {
        GiveBack(job.Source);
        var copy = job.Copy;
        var mesh = _pushMesh;
        var filters = meshFilters ?? [];
        int k = _pushNext - 1;
        _pushMesh = null;
        job.Clear();
        try
        {
            if (job.Error is { } error)
            {
                EndPush(error);
                return;
            }

            if (job.Token.IsCancellationRequested || k >= filters.Length || !EngineObject.IsLive(filters[k]) || mesh is null)
            {
                EndPush(null);
                return;
            }

            WriteMesh(mesh, copy.AsSpan(0, job.Count));
        }
        catch (Exception e)
        {
            EndPush(e);
            return;
        }
        finally
        {
            ArrayPool<Vector3>.Shared.Return(copy);
        }

        ContinuePush();
    }

    private void EndPush(Exception? failure)
    {
        if (failure is not null)
        {
            Log.Error("The deformation pass of the damage on " + Name + " failed: " + failure.Message, this);
        }

        var done = _pushDone;
        _pushDone = null;
        EndPass();
        if (done is not null)
        {
            foreach (var waiter in done)
            {
                if (failure is null)
                {
                    waiter.TrySetResult();
                }
                else
                {
                    waiter.TrySetException(failure);
                }
            }
        }
    }

    internal Task RepairPassAsync()
    {
        if (repaired || !repairNow)
        {
            return Task.CompletedTask;
        }

        repairNow = false;
        repaired = true;
        int damageSeen = _damageCount;
        if (!PassesUnderWay)
        {
            _passUnderWay = true;
            return RepairTurnAsync(damageSeen, null);
        }

        var done = new TaskCompletionSource();
        _turns.Enqueue(new WaitingPass(true, damageSeen, done));
        return done.Task;
    }

    /// <summary>A repair in its turn; the turn passes on however it ends, and a waiter, if any, hears how.</summary>
    private async Task RepairTurnAsync(int damageSeen, TaskCompletionSource? done)
    {
        try
        {
            await RepairAsync(damageSeen);
            done?.TrySetResult();
        }
        catch (Exception e) when (done is not null)
        {
            if (e is OperationCanceledException)
            {
                done.TrySetCanceled();
            }
            else
            {
                done.TrySetException(e);
            }
        }
        finally
        {
            EndPass();
        }
    }

    /// <summary>
    /// The repair's mesh, wheel, part and light work. New damage that comes in while it waits ends
    /// it where it stands, as a collision drops a repair request that has not started: repairing
    /// on would throw away the dents and bends just stored, and a car showing none of them would
    /// still count as damaged.
    /// </summary>
    private async Task RepairAsync(int damageSeen)
    {
        var filters = meshFilters ?? [];
        for (int k = 0; k < filters.Length; k++)
        {
            if (_damageCount != damageSeen)
            {
                return;
            }

            var mesh = OwnMesh(filters[k]);
            var undamagedData = originalMeshData;
            if (mesh is null || undamagedData is null || k >= undamagedData.Length || undamagedData[k] is null)
            {
                continue;
            }

            // Undamaged arrays are never written in place (a load swaps in new ones), so the
            // reference taken here is already a snapshot.
            var undamaged = undamagedData[k].meshVerts;
            var copy = mesh.Vertices;
            var token = PassToken();
            await RunWorker(
                () =>
                {
                    if (!RepairInto(copy, undamaged, copy))
                    {
                        repaired = false;
                    }
                },
                token);

            if (token.IsCancellationRequested || !EngineObject.IsLive(filters[k]) || _damageCount != damageSeen)
            {
                return;
            }

            var stored = damagedMeshData;
            if (stored is not null && k < stored.Length && stored[k] is not null)
            {
                stored[k].meshVerts = copy;
            }

            WriteMesh(mesh, copy);
        }

        if (_damageCount != damageSeen)
        {
            return;
        }

        RepairWheelsPartsAndLights();
    }

    /// <summary>
    /// target[j] = current[j] + (undamaged[j] - current[j]) for every vertex that has an undamaged
    /// place (the rest keep their current place); false when a result is still out of place.
    /// </summary>
    private static bool RepairInto(ReadOnlySpan<Vector3> current, Vector3[] undamaged, Span<Vector3> target)
    {
        bool inPlace = true;
        int n = Math.Min(current.Length, undamaged.Length);
        for (int j = 0; j < n; j++)
        {
            Vector3 c = current[j];
            Vector3 home = undamaged[j];
            Vector3 r = c + (home - c);
            target[j] = r;
            if (!(Vector3.Distance(r, home) < minimumVertDistanceForDamagedMesh))
            {
                inPlace = false;
            }
        }

        for (int j = n; j < current.Length; j++)
        {
            target[j] = current[j];
        }

        return inPlace;
    }

    /// <summary>Writes stored vertices into a mesh; a shorter array leaves the mesh's remaining vertices as they are.</summary>
    private void WriteMesh(Mesh mesh, ReadOnlySpan<Vector3> verts)
    {
        if (verts.Length == mesh.VertexCount)
        {
            mesh.SetVertices(verts);
        }
        else
        {
            var merged = mesh.Vertices;
            verts[..Math.Min(verts.Length, merged.Length)].CopyTo(merged);
            mesh.SetVertices(merged);
        }

        if (recalculateNormals)
        {
            mesh.RecalculateNormals();
        }

        if (recalculateBounds)
        {
            mesh.RecalculateBounds();
        }
    }

    private void PlaceWheelsAtDamagedPlaces()
    {
        var list = VehicleWheels();
        var places = damagedWheelData ?? [];
        for (int i = 0; i < list.Length && i < places.Length; i++)
        {
            var wheel = list[i];
            if (EngineObject.IsLive(wheel) && places[i] is not null)
            {
                wheel.Transform.LocalPosition = places[i].wheelPosition;
            }
        }
    }

    private void RepairWheelsPartsAndLights()
    {
        var list = VehicleWheels();
        var undamaged = originalWheelData ?? [];
        var damaged = damagedWheelData ?? [];
        for (int i = 0; i < list.Length; i++)
        {
            var wheel = list[i];
            if (!EngineObject.IsLive(wheel) || i >= undamaged.Length || undamaged[i] is null)
            {
                continue;
            }

            Vector3 current = wheel.Transform.LocalPosition;
            Vector3 home = undamaged[i].wheelPosition;
            Vector3 place = current + (home - current);
            if (!(Vector3.Distance(place, home) < minimumVertDistanceForDamagedMesh))
            {
                repaired = false;
            }

            if (i < damaged.Length && damaged[i] is not null)
            {
                damaged[i].wheelPosition = place;
            }

            wheel.Transform.LocalPosition = place;
            wheel.Transform.LocalRotation = Quaternion.Identity;

            var physicsWheel = PhysicsWheelOf(wheel);
            if (physicsWheel is not null && !physicsWheel.Enabled)
            {
                physicsWheel.Enabled = true;
            }

            RemoveShedCopies(wheel);
            InflateWheel(wheel);
        }

        foreach (var part in parts ?? [])
        {
            if (EngineObject.IsLive(part))
            {
                part.OnRepair();
            }
        }

        var vehicleLights = VehicleLights();
        if (vehicleLights is not null)
        {
            foreach (var light in vehicleLights.lights)
            {
                if (EngineObject.IsLive(light) && light.Enabled)
                {
                    light.broken = false;
                    light.strength = light.initialStrength;
                }
            }
        }

        if (repaired)
        {
            repairNow = false;
        }
    }

    /// <summary>The damaged array of mesh i, made safe to write in place (a lent array is swapped for a copy first).</summary>
    private Vector3[] WritableDamagedVerts(int i)
    {
        var record = damagedMeshData![i];
        var verts = record.meshVerts ?? [];
        if (IsLent(verts))
        {
            var copy = TakeSpare(i, verts.Length) ?? new Vector3[verts.Length];
            verts.AsSpan().CopyTo(copy);
            _retired.Add((i, verts));
            verts = copy;
        }

        record.meshVerts = verts;
        return verts;
    }

    // A crash while a worker reads a car's stored array (a pass a frame or two long, a save) dents
    // a copy, and crashes come in bunches, so the copies would be garbage every frame of a crash.
    // The array swapped out is kept instead: once its last reader gives it back it is nobody's, and
    // it becomes the spare of its mesh for the next swap.
    private readonly List<(int Mesh, Vector3[] Verts)> _retired = new();

    [NotCopied]
    private Vector3[]?[] _spares = [];

    // Each mesh's spare is made with its records: a car's first crash while a worker reads a
    // stored array would otherwise make one then, the size of the whole mesh.
    private void ReadySpares()
    {
        var stored = damagedMeshData ?? [];
        _spares = new Vector3[]?[stored.Length];
        for (int i = 0; i < stored.Length; i++)
        {
            int length = stored[i]?.meshVerts?.Length ?? 0;
            _spares[i] = length > 0 ? new Vector3[length] : null;
        }
    }

    private Vector3[]? TakeSpare(int mesh, int length)
    {
        if (mesh >= _spares.Length)
        {
            return null;
        }

        var spare = _spares[mesh];
        _spares[mesh] = null;
        return spare is not null && spare.Length == length && !IsLent(spare) ? spare : null;
    }

    /// <summary>Makes a swapped-out array its mesh's spare once no worker reads it any more.</summary>
    private void Retire(Vector3[] verts)
    {
        for (int i = _retired.Count - 1; i >= 0; i--)
        {
            var (mesh, retired) = _retired[i];
            if (!ReferenceEquals(retired, verts))
            {
                continue;
            }

            _retired.RemoveAt(i);
            var stored = damagedMeshData;
            bool current = stored is not null && mesh < stored.Length && ReferenceEquals(stored[mesh]?.meshVerts, verts);
            if (!current)
            {
                if (_spares.Length <= mesh)
                {
                    Array.Resize(ref _spares, Math.Max(mesh + 1, meshFilters?.Length ?? 0));
                }

                _spares[mesh] = verts;
            }

            return;
        }
    }

    private bool IsLent(Vector3[] verts)
    {
        foreach (var lent in _lentArrays)
        {
            if (ReferenceEquals(lent, verts))
            {
                return true;
            }
        }

        return false;
    }

    private void Lend(Vector3[] verts) => _lentArrays.Add(verts);

    private void GiveBack(Vector3[] verts)
    {
        for (int i = _lentArrays.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_lentArrays[i], verts))
            {
                _lentArrays.RemoveAt(i);
                if (!IsLent(verts))
                {
                    Retire(verts);
                }

                return;
            }
        }
    }
}
