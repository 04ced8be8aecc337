/// <summary>
/// Gives a component type one shared instance: found in the world or created on an object of its own
/// that survives level loads. Once an instance was destroyed or the game is quitting, no other is made.
/// </summary>
public class Singleton<T> : Component where T : Component, new()
{
    private static bool m_ShuttingDown;
    private static readonly Lock m_Lock = new();
    private static T? m_Instance;

    public static T? Instance
    {
        get
        {
            if (m_ShuttingDown)
            {
                Log.DeveloperWarning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed. Returning null.");
                return null;
            }
            lock (m_Lock)
            {
                if (!m_Instance.IsAlive())
                {
                    m_Instance = FindObjectOfType<T>();
                    if (m_Instance is null)
                    {
                        var obj = World.Current.CreateObject("Singleton");
                        m_Instance = obj.AddComponent<T>();
                        obj.Name = typeof(T).FullName + " (Singleton)";
                        KeepAlive(obj);
                    }
                }
                return m_Instance;
            }
        }
    }

    protected override void OnApplicationQuit() => m_ShuttingDown = true;

    protected override void OnDestroy() => m_ShuttingDown = true;
}
