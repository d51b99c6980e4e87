using System.Buffers;
using System.Text.Json;

namespace Pista.Engine.Storage;

/// <summary>The values behind a preference store and their file form.</summary>
/// <remarks>
/// The file keeps integers and floats in separate objects so a float that happens to be whole (300.0)
/// comes back as a float. Floats are written in the shortest form that parses back to the same bits;
/// the three non-finite values, which JSON numbers cannot hold, are written as strings.
/// </remarks>
internal sealed class PreferenceTable
{
    private const string IntSection = "int";
    private const string FloatSection = "float";

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    public int GetInt(string key) =>
        _entries.TryGetValue(key, out Entry e) && !e.IsFloat ? e.Bits : 0;

    public float GetFloat(string key) =>
        _entries.TryGetValue(key, out Entry e) && e.IsFloat ? BitConverter.Int32BitsToSingle(e.Bits) : 0f;

    /// <returns>Whether the stored value changed.</returns>
    public bool SetInt(string key, int value) => Set(key, new Entry(false, value));

    /// <returns>Whether the stored value changed (compared bit for bit, so 0.0 and -0.0 differ).</returns>
    public bool SetFloat(string key, float value) => Set(key, new Entry(true, BitConverter.SingleToInt32Bits(value)));

    private bool Set(string key, Entry entry)
    {
        // Checked before the table changes: a key the file cannot hold would make every later save fail.
        if (!IsValidKey(key))
            throw new ArgumentException("a preference key must be valid text (no unpaired surrogate)", nameof(key));
        if (_entries.TryGetValue(key, out Entry old) && old == entry)
            return false;
        _entries[key] = entry;
        return true;
    }

    public byte[] ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            // Sorted so that two saves of the same values give the same file.
            var keys = _entries.Keys.Order(StringComparer.Ordinal).ToArray();
            w.WriteStartObject();
            w.WriteStartObject(IntSection);
            foreach (string key in keys)
            {
                Entry e = _entries[key];
                if (!e.IsFloat)
                    w.WriteNumber(key, e.Bits);
            }
            w.WriteEndObject();
            w.WriteStartObject(FloatSection);
            foreach (string key in keys)
            {
                Entry e = _entries[key];
                if (e.IsFloat)
                    WriteFloat(w, key, BitConverter.Int32BitsToSingle(e.Bits));
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteFloat(Utf8JsonWriter w, string key, float value)
    {
        if (float.IsNaN(value))
            w.WriteString(key, "NaN");
        else if (float.IsPositiveInfinity(value))
            w.WriteString(key, "Infinity");
        else if (float.IsNegativeInfinity(value))
            w.WriteString(key, "-Infinity");
        else
            w.WriteNumber(key, value);
    }

    /// <summary>Reads a preferences file, keeping every entry that reads as its type.</summary>
    /// <param name="dropped">Receives one line for each entry or section that was left out, for the log.</param>
    /// <exception cref="JsonException">The bytes are not JSON.</exception>
    /// <exception cref="FormatException">The JSON is not a preferences file at all.</exception>
    public static PreferenceTable Parse(ReadOnlyMemory<byte> json, List<string> dropped)
    {
        // An editor may have added a byte-order mark; it is not JSON, but it does not make the file unreadable.
        if (json.Span.StartsWith("\uFEFF"u8))
            json = json[3..];
        var table = new PreferenceTable();
        using JsonDocument doc = JsonDocument.Parse(json);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("the top level is not an object");

        // Members other than the two sections are ignored, so a later version can add some. A name lookup would
        // unescape every member's name and throw on one that is not valid text, so the members are walked and
        // compared as raw bytes instead.
        JsonElement? ints = null, floats = null;
        int index = 0;
        foreach (JsonProperty p in root.EnumerateObject())
        {
            index++;
            if (!TryGetName(p, out string? name))
            {
                dropped.Add($"top-level member {index} has a name that is not valid text");
                continue;
            }
            if (name == IntSection)
                ints ??= p.Value;
            else if (name == FloatSection)
                floats ??= p.Value;
        }
        if (ints is { } i)
            ReadSection(i, IntSection, table, dropped);
        if (floats is { } f)
            ReadSection(f, FloatSection, table, dropped);
        return table;
    }

    private static bool TryGetName(JsonProperty p, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? name)
    {
        try
        {
            name = p.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            // Invalid UTF-8 or a lone surrogate escape: the name cannot become a key.
            name = null;
            return false;
        }
    }

    private static void ReadSection(JsonElement section, string sectionName, PreferenceTable table, List<string> dropped)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            dropped.Add($"\"{sectionName}\" is not an object");
            return;
        }
        int index = 0;
        foreach (JsonProperty p in section.EnumerateObject())
        {
            index++;
            if (!TryGetName(p, out string? name) || !IsValidKey(name))
            {
                dropped.Add($"entry {index} of \"{sectionName}\" has a name that is not valid text");
                continue;
            }
            if (sectionName == IntSection)
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int v))
                    table.SetInt(name, v);
                else
                    dropped.Add($"{Quote(name)} = {Describe(p.Value)} is not a 32-bit integer");
            }
            else if (TryReadFloat(p.Value, out float f))
            {
                table.SetFloat(name, f);
            }
            else
            {
                dropped.Add($"{Quote(name)} = {Describe(p.Value)} is not a float");
            }
        }
    }

    /// <summary>Whether a key can be written to the file and read back: no unpaired surrogate.</summary>
    public static bool IsValidKey(string key)
    {
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            if (char.IsHighSurrogate(c) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1]))
                i++;
            else if (char.IsSurrogate(c))
                return false;
        }
        return true;
    }

    // Names and values from a damaged file go to the log escaped, so they cannot forge log lines.
    private static string Quote(string name) => "\"" + JsonEncodedText.Encode(Shorten(name)) + "\"";

    private static string Describe(JsonElement value)
    {
        try
        {
            return JsonEncodedText.Encode(Shorten(value.GetRawText())).ToString();
        }
        catch (InvalidOperationException)
        {
            return "(not valid text)";
        }
    }

    private static string Shorten(string s) => s.Length <= 60 ? s : s[..60] + "…";

    private static bool TryReadFloat(JsonElement v, out float f)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out f) && float.IsFinite(f))
            return true;
        if (v.ValueKind == JsonValueKind.String)
        {
            try
            {
                if (v.ValueEquals("NaN"u8)) { f = float.NaN; return true; }
                if (v.ValueEquals("Infinity"u8)) { f = float.PositiveInfinity; return true; }
                if (v.ValueEquals("-Infinity"u8)) { f = float.NegativeInfinity; return true; }
            }
            catch (InvalidOperationException)
            {
                // An escape that is not valid text: certainly not one of the three.
            }
        }
        f = 0f;
        return false;
    }

    private readonly record struct Entry(bool IsFloat, int Bits);
}
