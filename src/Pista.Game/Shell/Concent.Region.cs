using System.Globalization;
using System.Text.Json;

namespace Pista.Game.Shell;

/// <summary>How a region detection ends.</summary>
public enum RegionOutcome
{
    /// <summary>Inside the consent region, or no service gave an answer: "Eu" 2 and the consent panel.</summary>
    ConsentRequired,

    /// <summary>Outside the region: "Eu" 1, "Police" 1 and the countdown.</summary>
    Outside,
}

public sealed partial class Concent
{
    /// <summary>The public address found by the address-echo step (dotted form), for the whole run.</summary>
    public static string MyIP = "";

    /// <summary>The working copy of "Eu" read on the first frame.</summary>
    public static int eu;

    /// <summary>The consent region: the European Union's own codes ("EL", "UK"), compared exactly.</summary>
    private static readonly string[] Region =
    [
        "BG", "BE", "ES", "CZ", "DK", "DE", "EE", "IE", "EL", "FR", "HR", "IT", "CY", "LV", "LT", "LU",
        "HU", "MT", "NL", "AT", "PL", "PT", "RO", "SI", "SK", "FI", "SE", "UK", "CH", "IS", "LI", "NO",
    ];

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true, PropertyNameCaseInsensitive = false };

    /// <summary>Service A's reply.</summary>
    public sealed class MyClass1
    {
        public string? ip;
        public string? country_code;
        public string? country_name;
    }

    /// <summary>Service B's reply.</summary>
    public sealed class MyClass
    {
        public string? ip;
        public string? type;
        public string? continent_code;
        public string? country_code;
        public string? country_name;
        public string? region_code;
    }

    /// <summary>Service C's reply.</summary>
    public sealed class MyClass2
    {
        public string? geoplugin_countryCode;
    }

    /// <summary>Service D's reply.</summary>
    public sealed class MyClass3
    {
        public string? geobytesinternet;
        public string? geobytescountry;
    }

    /// <summary>True when <paramref name="pais"/> is one of the 32 codes of the consent region (case and all).</summary>
    public static bool europe(string? pais) => pais is not null && Array.IndexOf(Region, pais) >= 0;

    /// <summary>Asks the address-echo service for the public address; sets <see cref="MyIP"/>.</summary>
    /// <returns>True when it holds a valid IPv4 address.</returns>
    public async Task<bool> GetCheckIPValid(CancellationToken cancel = default)
    {
        string url = _services.Settings.AddressEchoUrl;
        string? reply = string.IsNullOrWhiteSpace(url) ? null : await _services.Web.GetTextAsync(url, cancel).ConfigureAwait(false);
        bool valid = ParseEcho(reply, out string candidate);
        MyIP = candidate;
        return valid;
    }

    /// <summary>
    /// Picks the address out of the echo page: the text after the first ":" (its first character dropped) up to
    /// the next ":", cut before the first "&lt;". Valid when it has exactly four parts, each at most three digits and
    /// below 256.
    /// </summary>
    /// <param name="candidate">What the address holds afterwards: the candidate, or empty when a part fails the check.</param>
    public static bool ParseEcho(string? reply, out string candidate)
    {
        candidate = "";
        if (reply is null)
            return false;
        string[] pieces = reply.Trim().Split(':');
        // A page without a colon, or with nothing after it, holds no address at all.
        if (pieces.Length < 2 || pieces[1].Length == 0)
            return false;
        string piece = pieces[1][1..];
        int tag = piece.IndexOf('<', StringComparison.Ordinal);
        candidate = tag >= 0 ? piece[..tag] : piece;
        string[] parts = candidate.Split('.');
        if (parts.Length != 4)
            return false;
        foreach (string part in parts)
        {
            // A part that is not a plain decimal number fails like one that is too big. Digits are checked one by one:
            // the number parser lets trailing NUL characters through.
            if (part.Length >= 4 || !IsDigits(part) || !int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value >= 256)
            {
                candidate = "";
                return false;
            }
        }
        return true;
    }

    private static bool IsDigits(string s)
    {
        foreach (char c in s)
        {
            if (!char.IsAsciiDigit(c))
                return false;
        }
        return s.Length > 0;
    }

    /// <summary>Detection with the address: services A, B, C, D in turn; consent is asked when none answers.</summary>
    public async Task<RegionOutcome> comprobar(CancellationToken cancel = default) =>
        await Ask(0, cancel).ConfigureAwait(false) ?? await comprobar0(cancel).ConfigureAwait(false);

    /// <summary>Detection without an address: service A only.</summary>
    public async Task<RegionOutcome> comprobarSinIP(CancellationToken cancel = default) =>
        await Ask(0, cancel).ConfigureAwait(false) ?? RegionOutcome.ConsentRequired;

    public async Task<RegionOutcome> comprobar0(CancellationToken cancel = default) =>
        await Ask(1, cancel).ConfigureAwait(false) ?? await comprobar1(cancel).ConfigureAwait(false);

    public async Task<RegionOutcome> comprobar1(CancellationToken cancel = default) =>
        await Ask(2, cancel).ConfigureAwait(false) ?? await comprobar2(cancel).ConfigureAwait(false);

    public async Task<RegionOutcome> comprobar2(CancellationToken cancel = default) =>
        await Ask(3, cancel).ConfigureAwait(false) ?? RegionOutcome.ConsentRequired;

    /// <summary>The full address of service <paramref name="service"/> (0..3 for A..D), or null when it has none.</summary>
    public static string? ServiceUrl(ShellSettings settings, int service, string myIp)
    {
        string host = settings.Geolocation(service).Trim().TrimEnd('/');
        if (host.Length == 0)
            return null;
        string ip = Uri.EscapeDataString(myIp);
        return service switch
        {
            0 => host + "/api/json",
            1 => host + "/" + ip + "?access_key=" + Uri.EscapeDataString(settings.GeolocationAccessKey),
            2 => host + "/json.gp?ip={" + ip + "}",
            _ => host + "/GetCityDetails?fqcn=" + ip,
        };
    }

    /// <summary>The code a service's reply gives, or null when it gives none (empty, missing, not a JSON object).</summary>
    public static string? CountryCode(int service, string reply)
    {
        try
        {
            string text = reply.Trim();
            return service switch
            {
                0 => JsonSerializer.Deserialize<MyClass1>(text, Json)?.country_code,
                1 => JsonSerializer.Deserialize<MyClass>(text, Json)?.country_code,
                2 => JsonSerializer.Deserialize<MyClass2>(text, Json)?.geoplugin_countryCode,
                _ => JsonSerializer.Deserialize<MyClass3>(text, Json)?.geobytesinternet,
            };
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>One service: the outcome its code gives, or null for no answer (any failure included).</summary>
    private async Task<RegionOutcome?> Ask(int service, CancellationToken cancel)
    {
        string? url = ServiceUrl(_services.Settings, service, MyIP);
        if (url is null || cancel.IsCancellationRequested)
            return null;
        string? reply = await _services.Web.GetTextAsync(url, cancel).ConfigureAwait(false);
        string? code = reply is null ? null : CountryCode(service, reply);
        if (string.IsNullOrEmpty(code))
            return null;
        return europe(code) ? RegionOutcome.ConsentRequired : RegionOutcome.Outside;
    }
}
