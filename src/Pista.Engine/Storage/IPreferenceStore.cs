namespace Pista.Engine.Storage;

/// <summary>The game's persistent key/value store: integers and floats under text keys.</summary>
/// <remarks>
/// A key holds one value of one type; setting it with the other type replaces it. A missing key, or a
/// key read with the type it does not hold, reads as 0 / 0.0. Reads do not allocate, so they are safe
/// in per-frame code.
/// </remarks>
public interface IPreferenceStore
{
    int GetInt(string key);

    float GetFloat(string key);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    /// <summary>Whether the latest change that was to be written could not be: the store then holds it in memory for
    /// this run only, and what the player was told was kept is not.</summary>
    /// <remarks>Set again by every change that is written, so a later good write clears it; a set that changes nothing
    /// writes nothing and leaves it as it was.</remarks>
    bool SaveFailed { get; }
}
