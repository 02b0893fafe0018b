using Halvora.Engine.Storage;

namespace Halvora;

/// <summary>The desktop backend: the platform's own preference store, which makes its writes durable by itself.</summary>
public sealed class DefaultPlayerPrefs : ICustomPlayerPrefs
{
    public bool HasKey(string key) => Preferences.HasKey(key);

    public int GetInt(string key) => Preferences.GetInt(key);

    public void SetInt(string key, int value) => Preferences.SetInt(key, value);

    public float GetFloat(string key) => Preferences.GetFloat(key);

    public void SetFloat(string key, float value) => Preferences.SetFloat(key, value);

    /// <summary>The string under the key; the empty string when missing.</summary>
    public string? GetString(string key) => Preferences.GetString(key);

    public void SetString(string key, string value) => Preferences.SetString(key, value);

    public void DeleteKey(string key) => Preferences.DeleteKey(key);

    /// <summary>Nothing to do: the platform store writes pending changes at the end of the frame.</summary>
    public void Save()
    {
    }
}
