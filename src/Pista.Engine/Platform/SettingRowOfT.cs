namespace Pista.Engine.Platform;

/// <summary>A settings row whose value reads back as <typeparamref name="T"/>.</summary>
public sealed class SettingRow<T> : SettingRow
    where T : notnull
{
    private readonly Func<string, (bool Ok, T? Value, string Problem)> _parse;

    internal SettingRow(string key, T def, string defaultText, Func<string, (bool Ok, T? Value, string Problem)> parse,
        IReadOnlyList<T>? choices = null)
        : base(key, defaultText)
    {
        Default = def;
        _parse = parse;
        Choices = choices ?? [];
    }

    public T Default { get; }

    /// <summary>The values a settings screen offers, from least to most; empty when the row takes any valid value.</summary>
    public IReadOnlyList<T> Choices { get; }

    internal override object DefaultValue => Default;

    internal override bool TryParse(string raw, out object? value, out string problem)
    {
        (bool ok, T? v, problem) = _parse(raw);
        value = v;
        return ok;
    }

    /// <summary>Runs <paramref name="apply"/> with the row's value in <paramref name="settings"/> now and again after every
    /// change (<see cref="GameSettings.TrySet"/>): the start and a change take the same path.</summary>
    public void Bind(GameSettings settings, Action<T> apply)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Bind([this], () => apply(settings.Get(this)));
    }
}
