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

    /// <exception cref="JsonException">The bytes are not JSON.</exception>
    /// <exception cref="FormatException">The JSON is not a preferences file.</exception>
    public static PreferenceTable Parse(ReadOnlyMemory<byte> json)
    {
        var table = new PreferenceTable();
        using JsonDocument doc = JsonDocument.Parse(json);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("the top level is not an object");

        // Members other than the two sections are ignored, so a later version can add some.
        if (root.TryGetProperty(IntSection, out JsonElement ints))
        {
            foreach (JsonProperty p in Section(ints, IntSection))
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                    throw new FormatException($"\"{p.Name}\" is not a 32-bit integer");
                table.SetInt(p.Name, v);
            }
        }
        if (root.TryGetProperty(FloatSection, out JsonElement floats))
        {
            foreach (JsonProperty p in Section(floats, FloatSection))
                table.SetFloat(p.Name, ReadFloat(p));
        }
        return table;
    }

    private static JsonElement.ObjectEnumerator Section(JsonElement section, string name) =>
        section.ValueKind == JsonValueKind.Object
            ? section.EnumerateObject()
            : throw new FormatException($"\"{name}\" is not an object");

    private static float ReadFloat(JsonProperty p)
    {
        JsonElement v = p.Value;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f))
            return f;
        if (v.ValueKind == JsonValueKind.String)
        {
            switch (v.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        }
        throw new FormatException($"\"{p.Name}\" is not a float");
    }

    private readonly record struct Entry(bool IsFloat, int Bits);
}
