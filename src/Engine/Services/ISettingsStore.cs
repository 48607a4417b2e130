namespace Zorvic.Engine.Services;

/// <summary>
/// The per-install key/value store. Integer and string values live side by side; an absent key
/// reads as 0 or "". The engine flushes at every scene load and at quit; a store may also write
/// sooner by itself (the file store writes a change within half a second).
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int fallback = 0);
    string GetString(string key, string fallback = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    /// <summary>Writes pending changes to permanent storage; does nothing when nothing changed.</summary>
    void Flush();
}
