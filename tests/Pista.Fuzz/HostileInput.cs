using System.Globalization;
using System.Text;
using CsCheck;

namespace Pista.Fuzz;

/// <summary>Generators of damaged and hostile inputs: a sound file cut, flipped, spliced and padded; random bytes;
/// JSON with deep nesting, huge numbers, invalid text and values of the wrong type.</summary>
public static class HostileInput
{
    /// <summary>One change to a sound file: what it does, where (taken modulo the length) and with what.</summary>
    public readonly record struct Damage(int Kind, uint At, int Length, byte[] Bytes)
    {
        public byte[] ApplyTo(byte[] input)
        {
            int n = input.Length;
            int at = n == 0 ? 0 : (int)(At % (uint)(n + 1));
            int len = Math.Min(Length, n - at);
            return Kind switch
            {
                0 => input[..at], // truncated
                1 => FlipBits(input, at, len),
                2 => [.. input.AsSpan(0, at), .. Bytes, .. input.AsSpan(at)], // bytes inserted
                3 => [.. input.AsSpan(0, at), .. input.AsSpan(at + len)], // a range cut out
                4 => [.. input.AsSpan(0, at + len), .. input.AsSpan(at, len), .. input.AsSpan(at + len)], // a range doubled
                5 => Overwrite(input, at, Bytes),
                _ => [.. input, .. Bytes], // trailing garbage
            };
        }

        private byte[] FlipBits(byte[] input, int at, int len)
        {
            var copy = (byte[])input.Clone();
            for (int i = 0; i < Math.Max(1, len) && at + i < copy.Length; i++)
                copy[at + i] ^= (byte)(1 << ((Bytes.Length > 0 ? Bytes[i % Bytes.Length] : i) & 7));
            return copy;
        }

        private static byte[] Overwrite(byte[] input, int at, byte[] with)
        {
            var copy = (byte[])input.Clone();
            with.AsSpan(0, Math.Min(with.Length, copy.Length - at)).CopyTo(copy.AsSpan(at));
            return copy;
        }
    }

    private static readonly Gen<Damage> OneDamage = Gen.Select(Gen.Int[0, 6], Gen.UInt, Gen.Int[0, 64], Gen.Byte.Array[0, 24],
        (kind, at, length, bytes) => new Damage(kind, at, length, bytes));

    /// <summary>One of <paramref name="sound"/> with one to four damages.</summary>
    public static Gen<byte[]> Damaged(params byte[][] sound) =>
        Gen.Select(Gen.Int[0, sound.Length - 1], OneDamage.Array[1, 4], (i, damages) =>
        {
            byte[] b = sound[i];
            foreach (var d in damages)
                b = d.ApplyTo(b);
            return b;
        });

    /// <summary>Bytes with no structure at all.</summary>
    public static readonly Gen<byte[]> RandomBytes = Gen.Byte.Array[0, 512];

    private const string Letters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789 _-.:";

    private static readonly string[] Awkward =
    [
        "\\ud800", "\\udfff", "\\u0000", "\u0001", "\\\"", "\\", "\\x", "\uFFFD", "\u2028", "\t", "é", "😀", "\"", "{", "[", "]", "}", ":", ",",
    ];

    /// <summary>A JSON string literal, sometimes with lone surrogate escapes, control characters or a broken escape.</summary>
    public static readonly Gen<string> JsonString =
        Gen.Frequency(
            (4, Gen.Char[Letters].Array[0, 12].Select(c => "\"" + new string(c) + "\"")),
            (2, Gen.OneOf(Awkward).Array[1, 4].Select(parts => "\"" + string.Concat(parts) + "\"")),
            (1, Gen.Int[0, 5000].Select(n => "\"" + new string('x', n) + "\"")),
            (1, Gen.String.Select(s => "\"" + s))); // no closing quote

    /// <summary>Numbers a reader must not choke on: huge, tiny, negative zero, exponents out of any range, not numbers.</summary>
    public static readonly Gen<string> JsonNumber =
        Gen.Frequency(
            (3, Gen.Int.Select(i => i.ToString(CultureInfo.InvariantCulture))),
            (3, Gen.Double.Select(d => d.ToString("R", CultureInfo.InvariantCulture))),
            (1, Gen.Int[1, 400].Select(n => new string('9', n))),
            (1, Gen.Int[-99999, 99999].Select(e => "1e" + e.ToString(CultureInfo.InvariantCulture))),
            (1, Gen.OneOf("-0", "0.0", "NaN", "Infinity", "-Infinity", "1.", ".5", "01", "+1", "0x10", "1e", "-", "4294967296", "2147483648",
                "-2147483649", "3.4028236e38", "1e-46", "79228162514264337593543950336")));

    private static Gen<string> Leaf => Gen.Frequency(
        (3, JsonNumber), (3, JsonString), (1, Gen.OneOf("null", "true", "false", "tru", "nul", "[]", "{}")));

    /// <summary>A JSON value up to <paramref name="depth"/> levels, with member names taken mostly from
    /// <paramref name="names"/> so the reader's own paths are reached.</summary>
    public static Gen<string> JsonValue(string[] names, int depth)
    {
        if (depth <= 0)
            return Leaf;
        var name = Gen.Frequency((5, Gen.OneOf(names).Select(n => "\"" + n + "\"")), (1, JsonString));
        var member = Gen.Select(name, JsonValue(names, depth - 1), (n, v) => n + ":" + v);
        var obj = member.Array[0, 6].Select(m => "{" + string.Join(',', m) + "}");
        var arr = JsonValue(names, depth - 1).Array[0, 4].Select(a => "[" + string.Join(',', a) + "]");
        return Gen.Frequency((3, obj), (1, arr), (1, Leaf));
    }

    /// <summary>Nesting far deeper than any reader allows, closed or left open.</summary>
    public static readonly Gen<string> DeepNesting = Gen.Select(Gen.Int[1, 5000], Gen.Bool, Gen.Bool, (n, objects, closed) =>
    {
        var sb = new StringBuilder();
        for (int i = 0; i < n; i++)
            sb.Append(objects ? "{\"a\":" : "[");
        sb.Append('1');
        if (closed)
            sb.Append(objects ? '}' : ']', n);
        return sb.ToString();
    });

    /// <summary>Hostile JSON texts for a reader whose member names are <paramref name="names"/>, made from
    /// <paramref name="sound"/> examples too.</summary>
    public static Gen<string> JsonText(string[] names, params string[] sound) => Gen.Frequency(
        (4, JsonValue(names, 4)),
        (3, Damaged([.. sound.Select(Encoding.UTF8.GetBytes)]).Select(b => Encoding.UTF8.GetString(b))),
        (1, DeepNesting),
        (1, Gen.String),
        (1, Gen.OneOf(sound).Select(s => "\uFEFF" + s)));

    /// <summary>Hostile JSON files: the texts above as UTF-8, damaged bytes of sound files, random bytes.</summary>
    public static Gen<byte[]> JsonFile(string[] names, params string[] sound) => Gen.Frequency(
        (5, JsonText(names, sound).Select(Encoding.UTF8.GetBytes)),
        (3, Damaged([.. sound.Select(Encoding.UTF8.GetBytes)])),
        (1, RandomBytes));

    /// <summary>A binary file's hostile forms: <paramref name="sound"/> damaged, or bytes with no structure.</summary>
    public static Gen<byte[]> BinaryFile(params byte[][] sound) => Gen.Frequency((6, Damaged(sound)), (1, RandomBytes));
}
