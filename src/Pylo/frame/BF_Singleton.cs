namespace BF;

/// <summary>A process-wide plain singleton, made on first access and never replaced.</summary>
public class BF_Singleton<T> where T : BF_Singleton<T>, new()
{
    static T? _instance;

    protected BF_Singleton() { }

    public static T Instance => _instance ??= new T();

    /// <summary>Forgets the instance so the next access makes a fresh one (tests only).</summary>
    internal static void ResetForTests() => _instance = null;
}
