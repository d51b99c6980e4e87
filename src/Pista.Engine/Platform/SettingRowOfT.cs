using System.Globalization;
using Pista.Engine.Core;
using Pista.Engine.Input;

namespace Pista.Engine.Platform;

/// <summary>A settings row whose value reads back as <typeparamref name="T"/>.</summary>
/// <remarks>
/// <para>A setting is added by writing its row, once, in the rows file of its layer (the engine's
/// <c>GameSettings.Table.cs</c>, the game's <c>GameSettingRows</c>): its key, default and range, and, as the row needs,
/// where a settings screen shows it (<see cref="Shown"/>) and what it changes in the running game
/// (<see cref="Applies"/>), which then runs at start and after every change:</para>
/// <code>
/// public static readonly SettingRow&lt;bool&gt; Shadows = Add(SettingRow.Bool("Window:Shadows", true)
///     .Shown(SettingSection.Display, 50, "Shadows")
///     .Applies((engine, on) => engine.GetService&lt;IWindowControl&gt;()?.Shadows = on));
/// </code>
/// <para>Nothing else names it: the settings files, the command line (<c>--set Window:Shadows=false</c>) and the
/// screen all go through the row, and its default is the row's own.</para>
/// </remarks>
public sealed class SettingRow<T> : SettingRow
    where T : notnull
{
    private readonly Func<string, (bool Ok, T? Value, string Problem)> _parse;
    private readonly (float Min, float Max)? _range;
    private Action<GameEngine, T>? _apply;

    internal SettingRow(string key, T def, string defaultText, Func<string, (bool Ok, T? Value, string Problem)> parse,
        IReadOnlyList<T>? choices = null, (float Min, float Max)? range = null)
        : base(key, defaultText)
    {
        Default = def;
        _parse = parse;
        Choices = choices ?? [];
        _range = range;
    }

    public T Default { get; }

    /// <summary>The values a settings screen offers, from least to most; empty when the row takes any valid value.</summary>
    public IReadOnlyList<T> Choices { get; }

    internal override object DefaultValue => Default;

    internal override bool TryParse(string raw, out object? value, out string problem)
    {
        (bool ok, T? v, problem) = _parse(raw);
        // After a failed parse this holds the delegate's filler, such as 0 for an Int row.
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

    /// <summary>Puts the row on the settings screen.</summary>
    /// <param name="order">Its place in <paramref name="section"/>, lowest first (leave gaps, so a row fits between two).</param>
    /// <param name="name">The widget's object name; the last part of the key when null.</param>
    /// <param name="widget">Picked from the row's type when <see cref="SettingWidget.Auto"/>.</param>
    /// <param name="choices">What a stepper offers, when not the row's own <see cref="Choices"/>.</param>
    /// <param name="text">How a choice or a slider's value reads; a slider reads in percent, a number as written, by default.</param>
    /// <param name="note">A quiet line under the row.</param>
    /// <param name="line">For key rows that share a line (the same <paramref name="order"/>), the line's label, given on the first.</param>
    /// <returns>The row, so it can still be declared in one expression.</returns>
    public SettingRow<T> Shown(SettingSection section, int order, string label, string? name = null, SettingWidget widget = SettingWidget.Auto,
        IReadOnlyList<T>? choices = null, Func<T, string>? text = null, string? note = null, string? line = null)
    {
        ArgumentNullException.ThrowIfNull(section);
        if (View is not null)
            throw new InvalidOperationException($"the setting {Key} is shown twice");
        IReadOnlyList<T> offered = choices ?? Choices;
        widget = widget != SettingWidget.Auto ? widget
            : offered.Count > 0 ? SettingWidget.Stepper
            : Default is bool ? SettingWidget.Toggle
            : Default is float && _range is not null ? SettingWidget.Slider
            : Default is IReadOnlyList<Key> ? SettingWidget.Key
            : throw new ArgumentException($"no widget shows the setting {Key} by itself; name one or give choices", nameof(widget));
        Func<float, string>? sliderText = widget != SettingWidget.Slider ? null : text as Func<float, string> ?? Percent;
        text ??= v => v is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : v.ToString() ?? "";
        var texts = offered.Select(text).ToArray();
        View = new SettingView(section, order, label, name ?? Key[(Key.LastIndexOf(':') + 1)..], widget, note, line, texts,
            settings => IndexIn(offered, settings.Get(this)), i => offered[Math.Clamp(i, 0, offered.Count - 1)], sliderText);
        return this;
    }

    /// <summary>What the row changes in the running game: run once the game's services are in place, with the value
    /// then, and again after every change.</summary>
    /// <returns>The row, so it can still be declared in one expression.</returns>
    public SettingRow<T> Applies(Action<GameEngine, T> apply)
    {
        ArgumentNullException.ThrowIfNull(apply);
        if (_apply is not null)
            throw new InvalidOperationException($"the setting {Key} is applied twice");
        _apply = apply;
        return this;
    }

    /// <summary>A slider's range: a number row's minimum and maximum; (0, 0) for a row of another kind.</summary>
    public (float Min, float Max) Range => _range ?? (0f, 0f);

    internal override void BindApply(GameEngine engine, GameSettings settings)
    {
        if (_apply is { } apply)
            Bind(settings, v => apply(engine, v));
    }

    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private static int IndexIn(IReadOnlyList<T> offered, T value)
    {
        if (value is int or float)
        {
            int best = 0;
            for (int i = 1; i < offered.Count; i++)
            {
                if (Math.Abs(Number(offered[i]) - Number(value)) < Math.Abs(Number(offered[best]) - Number(value)))
                    best = i;
            }
            return best;
        }
        for (int i = 0; i < offered.Count; i++)
        {
            bool same = value is string s && offered[i] is string o
                ? string.Equals(s.Trim(), o, StringComparison.OrdinalIgnoreCase)
                : EqualityComparer<T>.Default.Equals(offered[i], value);
            if (same)
                return i;
        }
        return 0;
    }

    private static double Number(T v) => Convert.ToDouble(v, CultureInfo.InvariantCulture);
}
