using Microsoft.Extensions.Logging;
using Pista.Engine.Storage;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;

namespace Pista.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose() => _dir.Dispose();

    private PreferenceStore Open() => new(_dir.Path, _log);

    [Theory]
    [InlineData("memory", false)]
    [InlineData("file", false)]
    [InlineData("file", true)]
    public void Missing_keys_and_keys_of_the_other_type_read_zero(string kind, bool reopen)
    {
        IPreferenceStore store = kind == "memory" ? new MemoryPreferenceStore() : Open();
        store.SetInt("Nivel", 7);
        store.SetFloat("record1lavel1", 83.5f);
        store.SetInt("retyped", 4);
        store.SetFloat("retyped", 1.5f);
        if (reopen)
            store = Open();

        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(0f, store.GetFloat("missing"));
        Assert.Equal(7, store.GetInt("Nivel"));
        Assert.Equal(0f, store.GetFloat("Nivel"));
        Assert.Equal(83.5f, store.GetFloat("record1lavel1"));
        Assert.Equal(0, store.GetInt("record1lavel1"));
        Assert.Equal(0, store.GetInt("retyped"));
        Assert.Equal(1.5f, store.GetFloat("retyped"));
        Assert.Empty(_log.Entries);
    }

    public static TheoryData<float> AwkwardFloats => new()
    {
        0f,
        BitConverter.Int32BitsToSingle(unchecked((int)0x80000000)), // -0.0
        float.Epsilon,
        1e-40f, // subnormal
        float.MaxValue,
        float.MinValue,
        1f / 3f,
        0.1f,
        299.9999f,
        1.0005f,
        16777215f,
        300f,
        float.NaN,
        float.PositiveInfinity,
        float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(AwkwardFloats))]
    public void Floats_come_back_bit_for_bit_after_reopen(float value)
    {
        Open().SetFloat("t", value);

        float back = Open().GetFloat("t");

        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(int.MaxValue)]
    public void Ints_come_back_after_reopen(int value)
    {
        Open().SetInt("i", value);

        Assert.Equal(value, Open().GetInt("i"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"int\":{\"Nivel\":3")]
    [InlineData("[1,2]")]
    [InlineData("{\"int\":[]}")]
    [InlineData("{\"int\":{\"Nivel\":3.5}}")]
    [InlineData("{\"int\":{\"Nivel\":9999999999}}")]
    [InlineData("{\"float\":{\"record1lavel1\":\"fast\"}}")]
    [InlineData("{\"float\":{\"record1lavel1\":true}}")]
    public void A_corrupt_file_is_moved_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(_dir.File(PreferenceStore.FileName), content);
        var clock = new FixedClock(new DateTimeOffset(2025, 1, 2, 3, 4, 5, TimeSpan.Zero));

        var store = new PreferenceStore(_dir.Path, _log, clock);

        string aside = _dir.File("prefs.json.corrupt-20250102T030405Z");
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(0, store.GetInt("Nivel"));
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(aside, warning.Message, StringComparison.Ordinal);

        store.SetInt("Nivel", 2);
        Assert.Equal(2, Open().GetInt("Nivel"));
        Assert.Single(_log.Entries);
    }

    [Fact]
    public void An_earlier_aside_file_is_not_overwritten()
    {
        var clock = new FixedClock(new DateTimeOffset(2025, 1, 2, 3, 4, 5, TimeSpan.Zero));
        File.WriteAllText(_dir.File(PreferenceStore.FileName), "first");
        _ = new PreferenceStore(_dir.Path, _log, clock);
        File.WriteAllText(_dir.File(PreferenceStore.FileName), "second");

        _ = new PreferenceStore(_dir.Path, _log, clock);

        Assert.Equal("first", File.ReadAllText(_dir.File("prefs.json.corrupt-20250102T030405Z")));
        Assert.Equal("second", File.ReadAllText(_dir.File("prefs.json.corrupt-20250102T030405Z-2")));
    }

    [Fact]
    public void An_unwritable_directory_keeps_values_in_memory_and_logs_one_error()
    {
        // A path below a regular file can never be created, even by root.
        File.WriteAllText(_dir.File("blocker"), "");
        var store = new PreferenceStore(Path.Combine(_dir.File("blocker"), "pista"), _log);

        store.SetInt("Nivel", 3);
        store.SetInt("Nivel", 4);
        store.SetFloat("record1lavel1", 83.5f);

        Assert.Equal(4, store.GetInt("Nivel"));
        Assert.Equal(83.5f, store.GetFloat("record1lavel1"));
        var error = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
    }

    [Fact]
    public void A_file_that_can_be_neither_read_nor_moved_aside_is_left_alone()
    {
        // A directory in place of the file: reading and moving it both fail.
        string prefs = _dir.File(PreferenceStore.FileName);
        Directory.CreateDirectory(prefs);
        File.WriteAllText(Path.Combine(prefs, "keep"), "x");

        var store = new PreferenceStore(_dir.Path, _log);
        store.SetInt("Nivel", 5);

        Assert.Equal(5, store.GetInt("Nivel"));
        Assert.True(File.Exists(Path.Combine(prefs, "keep")));
        Assert.Equal(LogLevel.Error, Assert.Single(_log.Entries).Level);
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_ignored_and_removed()
    {
        Open().SetInt("Nivel", 6);
        string leftover = _dir.File("prefs.json.0123456789abcdef.tmp");
        File.WriteAllText(leftover, "{\"int\":{\"Nivel\":");

        var store = Open();

        Assert.Equal(6, store.GetInt("Nivel"));
        Assert.False(File.Exists(leftover));
        Assert.Empty(_log.Entries);
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
