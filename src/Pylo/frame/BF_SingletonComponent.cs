namespace BF;

/// <summary>
/// A singleton that lives on a scene object. Persistent ones survive scene switches and refuse a
/// second copy; non-persistent ones die with their scene and are found or made again on demand.
/// </summary>
public class BF_SingletonComponent<T> : Component where T : BF_SingletonComponent<T>, new()
{
    static T? _instance;

    public bool isPersistant = true;

    public static T Instance
    {
        get
        {
            if (!EngineObject.IsAlive(_instance)) _instance = EngineObject.FindObjectOfType<T>();
            if (_instance == null)
            {
                var go = new GameObject(typeof(T).Name);
                _instance = go.AddComponent<T>(); // its creation hook runs inside the add
            }
            return _instance;
        }
    }

    public static new bool IsDestroyed => !EngineObject.IsAlive(_instance);
    public static bool HasInstance => !IsDestroyed;

    protected override void Awake()
    {
        if (isPersistant)
        {
            if (EngineObject.IsAlive(_instance) && _instance != this)
            {
                EngineObject.Destroy(GameObject);
                return;
            }
            _instance = (T)this;
            EngineObject.DontDestroyOnLoad(Transform.Root.GameObject);
        }
        else
        {
            _instance = (T)this;
        }
    }

    /// <summary>Registers a component directly, for derived hooks that replace the creation hook.</summary>
    protected static void Register(T instance) => _instance = instance;

    internal static void ResetForTests() => _instance = null;
}
