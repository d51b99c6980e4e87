/*
 * Checks PreferenceTable on its own, with no store or disk. Parse builds a table from bytes and
 * adds a sentence to the caller's list about what it leaves out, while ToJson turns a table back
 * into bytes. The tests write JSON as text, pass it through Bytes to get invalid bytes in, and
 * compare sentences, values or key positions.
 */
using System.Text;
using Pista.Engine.Storage;

namespace Pista.Engine.Tests.Storage;

/// <summary>What the log is told about the entries of a damaged preferences file that are left out, and how the
/// table is written back.</summary>
public class PreferenceTableTests
{
    /// <summary>
    /// Names are cut at 60 characters: this one of 70 appears as 60 and an ellipsis, while Sixty
    /// just fits and appears whole.
    /// </summary>
    private static readonly string Long = new('k', 70);
    private static readonly string Sixty = new('k', 60);

    // <FF> stands for a byte that is not UTF-8.
    public static TheoryData<string, string> Dropped => new()
    {
        { """{"int": {"a": 1, "Nivel": 3.5}}""", "\"Nivel\" = 3.5 is not a 32-bit integer" },
        { """{"float": {"a": 1, "r": true}}""", "\"r\" = true is not a float" },
        { """{"float": {"r": "<FF>"}}""", "\"r\" = (not valid text) is not a float" },
        { """{"int": {"a": 1, "b": 2, "\uD800": 4}}""", "entry 3 of \"int\" has a name that is not valid text" },
        { """{"x": 1, "\uD800": 4, "int": {}}""", "top-level member 2 has a name that is not valid text" },
        { """{"int": [1, 2]}""", "\"int\" is not an object" },
        { $$$"""{"int": {"{{{Long}}}": "x"}}""", $"\"{Sixty}\\u2026\" = \\u0022x\\u0022 is not a 32-bit integer" }, // cut short, and escaped as all of it is
        { $$$"""{"int": {"{{{Sixty}}}": 1.5}}""", $"\"{Sixty}\" = 1.5 is not a 32-bit integer" },
        { """{"int": {"a\nforged line": 1.5}}""", "\"a\\nforged line\" = 1.5 is not a 32-bit integer" }, // escaped
    };

    [Theory]
    [MemberData(nameof(Dropped))]
    public void Each_entry_left_out_is_named_and_why(string json, string said)
    {
        var dropped = new List<string>();
        PreferenceTable.Parse(Bytes(json), dropped);
        // Exactly one sentence, so the good entries beside the bad one are not reported. Positions
        // count from 1: after "a" and "b", the nameless key is entry 3.
        Assert.Equal([said], dropped);
    }

    [Fact]
    public void Of_two_sections_of_one_name_the_first_is_read()
    {
        var dropped = new List<string>();
        var table = PreferenceTable.Parse(Bytes("""{"int": {"Nivel": 1}, "float": {"r": 2.5}, "int": {"Nivel": 2}, "float": {"r": 9}}"""), dropped);
        Assert.Equal((1, 2.5f), (table.GetInt("Nivel"), table.GetFloat("r")));
        // The later sections are passed over without a word, so 2 and 9 are neither read nor
        // reported.
        Assert.Empty(dropped);
    }

    [Fact]
    public void The_file_lists_keys_in_one_order_whatever_order_they_were_set_in()
    {
        var a = new PreferenceTable();
        var b = new PreferenceTable();
        foreach (string key in new[] { "b", "a", "B", "record1lavel2", "Nivel" })
            a.SetInt(key, key.Length);
        foreach (string key in new[] { "Nivel", "record1lavel2", "B", "a", "b" })
            b.SetInt(key, key.Length);
        string text = Encoding.UTF8.GetString(a.ToJson());
        Assert.Equal(text, Encoding.UTF8.GetString(b.ToJson()));
        // The order is by character code, which puts capitals before small letters. Positions that
        // already rise equal their own sorted copy.
        int[] at = new[] { "B", "Nivel", "a", "b", "record1lavel2" }.Select(k => text.IndexOf($"\"{k}\"", StringComparison.Ordinal)).ToArray();
        Assert.Equal(at.Order(), at);
    }

    [Fact]
    public void A_set_tells_whether_the_value_changed_bit_for_bit()
    {
        var table = new PreferenceTable();
        Assert.True(table.SetInt("Nivel", 3));
        Assert.False(table.SetInt("Nivel", 3));
        Assert.True(table.SetFloat("Nivel", 3f)); // the same number as a float is another value
        Assert.True(table.SetFloat("r", 0f));
        Assert.False(table.SetFloat("r", 0f));
        // 0f and -0f compare equal as floats, so only a comparison of bits reports a change here.
        Assert.True(table.SetFloat("r", -0f));
    }

    /// <summary>
    /// Puts a raw 0xFF between the pieces around each &lt;FF&gt; marker, because encoding a string
    /// as UTF-8 cannot produce that byte. Text without a marker is one piece and is just encoded.
    /// </summary>
    private static byte[] Bytes(string json)
    {
        string[] parts = json.Split("<FF>");
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(parts[0]));
        foreach (string part in parts.Skip(1))
        {
            bytes.Add(0xFF);
            bytes.AddRange(Encoding.UTF8.GetBytes(part));
        }
        return bytes.ToArray();
    }
}
