namespace Halvora;

/// <summary>A preference backend: integers, floats and strings under string keys.</summary>
public interface ICustomPlayerPrefs
{
    bool HasKey(string key);

    /// <summary>The integer under the key; 0 when missing.</summary>
    int GetInt(string key);

    void SetInt(string key, int value);

    /// <summary>The float under the key; 0 when missing.</summary>
    float GetFloat(string key);

    void SetFloat(string key, float value);

    /// <summary>The string under the key; when missing, the backend's empty result (test <see cref="HasKey"/> first).</summary>
    string? GetString(string key);

    void SetString(string key, string value);

    /// <summary>Removes the key; a missing key is fine.</summary>
    void DeleteKey(string key);

    /// <summary>Makes the writes so far durable.</summary>
    void Save();
}
