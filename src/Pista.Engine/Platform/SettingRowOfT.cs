/*
 * Pairs a typed default with a parsing delegate behind the untyped base, so code holding a plain
 * SettingRow can check text without knowing T.
 */
namespace Pista.Engine.Platform;

/// <summary>A settings row whose value reads back as <typeparamref name="T"/>.</summary>
public sealed class SettingRow<T> : SettingRow
    where T : notnull
{
    private readonly Func<string, (bool Ok, T? Value, string Problem)> _parse;

    internal SettingRow(string key, T def, string defaultText, Func<string, (bool Ok, T? Value, string Problem)> parse)
        : base(key, defaultText)
    {
        Default = def;
        _parse = parse;
    }

    public T Default { get; }

    internal override object DefaultValue => Default;

    internal override bool TryParse(string raw, out object? value, out string problem)
    {
        (bool ok, T? v, problem) = _parse(raw);
        // After a failed parse this holds the delegate's filler, such as 0 for an Int row.
        value = v;
        return ok;
    }
}
