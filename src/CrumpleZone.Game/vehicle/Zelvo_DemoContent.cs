namespace CrumpleZone.Game.Vehicle;

/// <summary>The kit's demonstration content and its shader packages; read only while authoring.</summary>
public sealed class Zelvo_DemoContent : DataAsset
{
    private static Zelvo_DemoContent? instance;

    /// <summary>Id of the asset when it was authored; kept for the record.</summary>
    public int instanceId;

    /// <summary>The authoring tools stop offering to import the demonstration content.</summary>
    public bool dontAskDemoContent;

    /// <summary>The demonstration content's assets, while authoring.</summary>
    public object?[] contents = [];

    /// <summary>The shader package for the built-in pipeline, while authoring.</summary>
    public object? builtinShaderPackage;

    /// <summary>The shader package for the scriptable pipeline, while authoring.</summary>
    public object? pipelineShaderPackage;

    /// <summary>The content of the built-in shader package, while authoring.</summary>
    public object? builtinShadersContent;

    /// <summary>The content of the scriptable pipeline's shader package, while authoring.</summary>
    public object? pipelineShadersContent;

    /// <summary>The asset registered under the class name, or none; a failed load is tried again next time.</summary>
    public static Zelvo_DemoContent? Instance
    {
        get
        {
            if (!EngineObject.IsLive(instance))
            {
                instance = Resources.Load<Zelvo_DemoContent>(nameof(Zelvo_DemoContent));
            }

            return instance;
        }
    }
}
