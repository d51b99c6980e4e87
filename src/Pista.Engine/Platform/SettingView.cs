namespace Pista.Engine.Platform;

/// <summary>How and where a settings screen shows one row (see <see cref="SettingRow{T}.Shown"/>).</summary>
public sealed class SettingView
{
    private readonly Func<GameSettings, int> _index;
    private readonly Func<int, object> _value;

    internal SettingView(SettingSection section, int order, string label, string name, SettingWidget widget, string? note, string? line,
        IReadOnlyList<string> choiceTexts, Func<GameSettings, int> index, Func<int, object> value, Func<float, string>? sliderText)
    {
        Section = section;
        Order = order;
        Label = label;
        Name = name;
        Widget = widget;
        Note = note;
        Line = line;
        ChoiceTexts = choiceTexts;
        _index = index;
        _value = value;
        SliderText = sliderText;
    }

    public SettingSection Section { get; }

    /// <summary>The place in its section, lowest first. Key rows of the same place share one line of the screen.</summary>
    public int Order { get; }

    /// <summary>What the row is called beside its widget, or in a prompt for a key.</summary>
    public string Label { get; }

    /// <summary>The widget's object name, what navigation and tests find it by.</summary>
    public string Name { get; }

    public SettingWidget Widget { get; }

    /// <summary>A quiet line shown under the row, or null.</summary>
    public string? Note { get; }

    /// <summary>The label of the line this row shares with others of its place, when it is the first of them.</summary>
    public string? Line { get; }

    /// <summary>The stepper's texts, one per choice.</summary>
    public IReadOnlyList<string> ChoiceTexts { get; }

    /// <summary>How a slider's value reads; null for a widget that is no slider.</summary>
    public Func<float, string>? SliderText { get; }

    /// <summary>The choice that stands for the row's value in <paramref name="settings"/>: the nearest for a number, else
    /// the one equal to it, else the first.</summary>
    public int ChoiceIndex(GameSettings settings) => _index(settings);

    /// <summary>The value of choice <paramref name="index"/>, for <see cref="GameSettings.TrySet"/>.</summary>
    public object ChoiceValue(int index) => _value(index);
}
