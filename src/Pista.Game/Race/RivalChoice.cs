namespace Pista.Game.Race;

/// <summary>The shared ghost the player chose to race on a level, kept for the run: the level's races show it in
/// place of the player's own ghost until another choice is made.</summary>
public sealed class RivalChoice
{
    private readonly string?[] _files = new string?[Common.PrefKeys.LevelCount + 1];

    /// <summary>The chosen rival's file name in the shared ghosts folder; null for the player's own ghost.</summary>
    public string? Of(int level) => level is >= 1 and <= Common.PrefKeys.LevelCount ? _files[level] : null;

    /// <param name="fileName">Null to race the player's own ghost again.</param>
    public void Choose(int level, string? fileName)
    {
        if (level is >= 1 and <= Common.PrefKeys.LevelCount)
            _files[level] = fileName;
    }
}
