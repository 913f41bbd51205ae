namespace CrumpleZone.Game.VehicleKit;

/// <summary>How tyres grip on each kind of ground, keyed by the ground collider's physics material.</summary>
public sealed class Zelvo_GroundMaterials : DataAsset
{
    /// <summary>Name the asset is registered under in the resources.</summary>
    public const string ResourceName = "Zelvo_GroundMaterials";

    /// <summary>One entry per kind of ground; the first also stands for any ground not listed.</summary>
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
        /// <summary>Name of the ground ("Asphalt", "Grass").</summary>
        public string groundName = "";

        /// <summary>
        /// The physics material of the ground's collider that identifies it; none matches only through the
        /// first-entry fallback.
        /// </summary>
        public PhysicsMaterial? groundMaterial;

        /// <summary>Grip along the rolling direction on this ground, as a multiplier (1 by default).</summary>
        public float forwardGrip = 1f;

        /// <summary>Sideways grip on this ground, as a multiplier (1 by default).</summary>
        public float sidewaysGrip = 1f;

        /// <summary>Tyres leave skid marks on this ground (on by default).</summary>
        public bool skidmarks = true;
    }
}
