namespace Pista.Game.Shell.Ads;

public enum AdGender
{
    Unknown,
    Male,
    Female,
}

/// <summary>What an advert load asks for: built anew for every load.</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = [];
    public AdGender Gender { get; init; }
    public DateOnly? Birthday { get; init; }
    public bool TagForChildDirectedTreatment { get; init; }
    public IReadOnlyDictionary<string, string> Extras { get; init; } = new Dictionary<string, string>();

    /// <summary>One line with every item, for the debug log.</summary>
    public override string ToString()
    {
        string extras = Extras.Count == 0 ? "none" : string.Join(", ", Extras.Select(kv => $"{kv.Key}={kv.Value}"));
        return $"keywords [{string.Join(", ", Keywords)}], gender {Gender.ToString().ToLowerInvariant()}, " +
            $"birthday {Birthday?.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) ?? "none"}, " +
            $"child-directed {(TagForChildDirectedTreatment ? "on" : "off")}, extras {extras}";
    }
}
