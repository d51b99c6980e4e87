namespace Pista.Engine.Storage;

/// <summary>A preference store that forgets everything when the process ends: for tests and tools.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly PreferenceTable _table = new();

    /// <summary>Plays a store whose permanent storage refuses writes (a read-only or full data folder): values are
    /// still held, and every change reports <see cref="SaveFailed"/>.</summary>
    public bool RefusesWrites { get; set; }

    public bool SaveFailed { get; private set; }

    public int GetInt(string key) => _table.GetInt(key);

    public float GetFloat(string key) => _table.GetFloat(key);

    public void SetInt(string key, int value)
    {
        if (_table.SetInt(key, value))
            SaveFailed = RefusesWrites;
    }

    public void SetFloat(string key, float value)
    {
        if (_table.SetFloat(key, value))
            SaveFailed = RefusesWrites;
    }
}
