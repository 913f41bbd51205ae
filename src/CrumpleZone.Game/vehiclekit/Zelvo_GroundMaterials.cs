namespace CrumpleZone.Game.VehicleKit;

/// <summary>How tyres grip on each kind of ground, keyed by the ground collider's physics material.</summary>
public sealed class Zelvo_GroundMaterials : DataAsset
{
    public const string ResourceName = "Zelvo_GroundMaterials";

    public GroundMaterialFrictions[] frictions = [new GroundMaterialFrictions { groundName = "Asphalt" }];

    /// <summary>The asset registered under <see cref="ResourceName"/>, or a default one registered in its place.</summary>
    public static Zelvo_GroundMaterials Instance
    {
        get
        {
            var loaded = Resources.Load<Zelvo_GroundMaterials>(ResourceName);
            if (loaded is not null)
            {
                return loaded;
            }

            var made = DataAsset.Create<Zelvo_GroundMaterials>();
            Resources.Register(ResourceName, made);
            return made;
        }
    }

    /// <summary>The entry of that physics material; the first entry for an unknown or missing one.</summary>
    public GroundMaterialFrictions? Find(PhysicsMaterial? material)
    {
        if (frictions.Length == 0)
        {
            return null;
        }

        if (material is not null)
        {
            foreach (var f in frictions)
            {
                if (f.groundMaterial == material)
                {
                    return f;
                }
            }
        }

        return frictions[0];
    }

    /// <summary>Grip of one kind of ground.</summary>
    public sealed class GroundMaterialFrictions
    {
        public string groundName = "";
        public PhysicsMaterial? groundMaterial;
        public float forwardGrip = 1f;
        public float sidewaysGrip = 1f;
        public bool skidmarks = true;
    }
}
