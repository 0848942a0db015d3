namespace Kivo.Engine.Platform;

/// <summary>
/// The key-value settings store: small typed entries that survive a restart. A key holds one
/// type at a time; reading it as another type gives the default.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Every entry held now, in ordinal key order, each value an int, a float or a string.</summary>
    IReadOnlyList<KeyValuePair<string, object>> Entries();

    /// <summary>Writes pending changes to storage now (the store also writes them at the end of the frame).</summary>
    void Save();

    /// <summary>Why changes cannot reach storage now, in plain words for the player; null while they can.</summary>
    string? WriteProblem => null;
}
