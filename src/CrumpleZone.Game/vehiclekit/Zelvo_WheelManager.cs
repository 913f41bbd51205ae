namespace CrumpleZone.Game.VehicleKit;

/// <summary>Fits one of <see cref="wheelSets"/> to every wheel by swapping the rim models' mesh and materials.</summary>
public sealed class Zelvo_WheelManager : Zelvo_Component
{
    /// <summary>The rim model of each wheel.</summary>
    public MeshFilter?[] rims = [];

    /// <summary>The wheel sets to choose from; the loadout's wheel index points into them.</summary>
    public Zelvo_WheelSet[] wheelSets = [];

    /// <summary>The set now fitted; -1 while the stock wheels are on.</summary>
    public int wheelIndex = -1;

    // The stock rims as first found on this copy, so Restore can put them back.
    private Mesh?[]? _stockMeshes;
    private Material?[][]? _stockMaterials;

    /// <summary>Fits the set at <paramref name="index"/>; an index that names no set is logged and changes nothing.</summary>
    public void ChangeWheels(int index)
    {
        if (index < 0 || index >= wheelSets.Length || wheelSets[index] is null)
        {
            Log.Warning("Wheel set " + index + " doesn't exist on " + SceneObject.Name + ", it has " + wheelSets.Length + ".", SceneObject);
            return;
        }

        KeepStock();
        var set = wheelSets[index];
        foreach (var rim in rims)
        {
            if (!EngineObject.IsLive(rim))
            {
                continue;
            }

            rim.SharedMesh = set.rimMesh;
            var renderer = rim.GetComponent<MeshRenderer>();
            if (renderer is not null)
            {
                renderer.SharedMaterials = set.rimMaterials;
            }
        }

        wheelIndex = index;
    }

    /// <summary>Puts the stock wheels back.</summary>
    public void Restore()
    {
        if (_stockMeshes is not null && _stockMaterials is not null)
        {
            for (int i = 0; i < rims.Length; i++)
            {
                var rim = rims[i];
                if (!EngineObject.IsLive(rim))
                {
                    continue;
                }

                rim.SharedMesh = _stockMeshes[i];
                var renderer = rim.GetComponent<MeshRenderer>();
                if (renderer is not null)
                {
                    renderer.SharedMaterials = _stockMaterials[i];
                }
            }
        }

        wheelIndex = -1;
    }

    private void KeepStock()
    {
        if (_stockMeshes is not null)
        {
            return;
        }

        _stockMeshes = new Mesh?[rims.Length];
        _stockMaterials = new Material?[rims.Length][];
        for (int i = 0; i < rims.Length; i++)
        {
            var rim = rims[i];
            _stockMeshes[i] = EngineObject.IsLive(rim) ? rim.SharedMesh : null;
            _stockMaterials[i] = rim?.GetComponent<MeshRenderer>()?.SharedMaterials ?? [];
        }
    }
}
