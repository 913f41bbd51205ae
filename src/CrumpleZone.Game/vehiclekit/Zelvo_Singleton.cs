namespace CrumpleZone.Game.VehicleKit;

/// <summary>
/// One component of type T per scene, found or made on first use. The cached component is
/// looked up again once it has been destroyed (a scene change), so each scene gets its own.
/// </summary>
public abstract class Zelvo_Singleton<T> : Zelvo_GenericComponent
    where T : Zelvo_Singleton<T>, new()
{
    private static T? m_Instance;
    private static readonly Lock m_Lock = new();

    /// <summary>The live T of the open scenes; a new object carrying one is made when there is none.</summary>
    public static T Instance
    {
        get
        {
            lock (m_Lock)
            {
                if (!EngineObject.IsLive(m_Instance))
                {
                    m_Instance = GameLoop.Current?.FindFirst<T>();
                }

                if (!EngineObject.IsLive(m_Instance))
                {
                    var holder = new SceneObject(typeof(T).Name);
                    m_Instance = holder.AddComponent<T>();
                }

                return m_Instance;
            }
        }
    }
}
