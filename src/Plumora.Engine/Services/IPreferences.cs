namespace Plumora.Engine.Services;

/// <summary>Ints and floats under string keys, kept across runs. An absent key reads as 0.</summary>
public interface IPreferences
{
    int GetInt(string key);
    float GetFloat(string key);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    bool HasKey(string key);
}
