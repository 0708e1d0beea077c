namespace BF;

/// <summary>The plain key-value store underneath the secure one.</summary>
public interface IPrefsBackend
{
    /// <summary>Null while writes reach the disk; otherwise why they are kept in memory only.</summary>
    string? NotSavingReason => null;
    string GetString(string key, string defaultValue);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    void Save();
}
