namespace CrumpleZone.Game.Vehicle;

/// <summary>The kit's demonstration content and its shader packages; read only while authoring.</summary>
public sealed class Zelvo_DemoContent : DataAsset
{
    private static Zelvo_DemoContent? instance;

    public int instanceId;
    public bool dontAskDemoContent;
    public object?[] contents = [];
    public object? builtinShaderPackage;
    public object? pipelineShaderPackage;
    public object? builtinShadersContent;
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
