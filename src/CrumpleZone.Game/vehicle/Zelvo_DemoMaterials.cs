namespace CrumpleZone.Game.Vehicle;

/// <summary>Materials of the demonstration content, with the shader each was made for.</summary>
public sealed class Zelvo_DemoMaterials : DataAsset
{
    private static Zelvo_DemoMaterials? instance;

    /// <summary>Id of the asset when it was authored; kept for the record.</summary>
    public int instanceId;

    /// <summary>Every demonstration material with its authored shader.</summary>
    public MaterialStructure[] demoMaterials = [];

    /// <summary>The demonstration cars' body materials.</summary>
    public Material?[] vehicleBodyMaterials = [];

    /// <summary>The demonstration wheel blur materials.</summary>
    public Material?[] wheelBlurMaterials = [];

    /// <summary>The asset registered under the class name, or none; a failed load is tried again next time.</summary>
    public static Zelvo_DemoMaterials? Instance
    {
        get
        {
            if (!EngineObject.IsLive(instance))
            {
                instance = Resources.Load<Zelvo_DemoMaterials>(nameof(Zelvo_DemoMaterials));
            }

            return instance;
        }
    }

    /// <summary>A material and the name of the shader it was authored with.</summary>
    public sealed class MaterialStructure
    {
        /// <summary>The material.</summary>
        public Material? material;

        /// <summary>The shader name stored with it; read it through <see cref="DefaultShader"/>.</summary>
        public string? defaultShader;

        /// <summary>
        /// The shader name, captured from the material the first time it is asked for. A structure
        /// that never had a name reads as the empty string rather than none.
        /// </summary>
        public string DefaultShader
        {
            get
            {
                if (string.IsNullOrEmpty(defaultShader) && material is not null)
                {
                    defaultShader = material.ShaderName;
                }

                return defaultShader ?? "";
            }

            set => defaultShader = value;
        }
    }
}
