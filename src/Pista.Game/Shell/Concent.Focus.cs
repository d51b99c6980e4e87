using Pista.Engine.Core;
using Pista.Engine.UI;

namespace Pista.Game.Shell;

public sealed partial class Concent
{
    /// <summary>Marks the current language's entry in the language list.</summary>
    public const string CurrentMark = "• ";

    /// <summary>The consent panel's exit button (×); the focus comes back to it when the exit question is answered "no".</summary>
    public GameObject? ExitButton;

    /// <summary>The language list's entries, in the order of <see cref="Languages"/>.</summary>
    public Selectable?[] LanguageEntries = [];

    /// <summary>The title of the language list, in the current language.</summary>
    public GameObject? tituloIdioma;

    /// <summary>The language the screen shows, as an index into <see cref="Languages"/>.</summary>
    public int Language { get; private set; }

    /// <summary>Closes the language list (its close button); the focus goes back to the language button.</summary>
    public void CloseLanguages() => PanelIdioma?.SetActive(false);

    /// <summary>Puts the keyboard and pad focus on the first control of the panel in front, so Enter acts on what the
    /// player sees: the current language in the list, "Cancel" on the exit question, the close button of the accepted
    /// and refused panels, the toggle on the consent panel.</summary>
    public void FocusShownPanel()
    {
        Selectable? target = null;
        if (Shown(PanelIdioma))
            target = Language < LanguageEntries.Length ? LanguageEntries[Language] : null;
        else if (Shown(Panelsalir))
            target = NoSalir?.GetComponentInParent<Selectable>();
        else if (Shown(Panelacepta))
            target = Panelacepta!.GetComponentInChildren<Selectable>();
        else if (Shown(Panelrechaza))
            target = Panelrechaza!.GetComponentInChildren<Selectable>();
        else if (Shown(PanelPolitica))
            target = Toggle;
        Focus(target);
    }

    private static bool Shown(GameObject? panel) => panel is { ActiveSelf: true, IsDestroyed: false };

    private void Focus(Selectable? target)
    {
        if (target is { IsDestroyed: false } && Engine is { } engine)
            UiSystem.Of(engine).Select(target);
    }

    /// <summary>The entries name their languages in the languages themselves; the current one is marked and bold.</summary>
    private void MarkCurrentLanguage()
    {
        for (int i = 0; i < LanguageEntries.Length && i < Languages.Length; i++)
        {
            if (LanguageEntries[i]?.GetComponentInChildren<Text>(includeInactive: true) is not { } caption)
                continue;
            bool current = i == Language;
            caption.Value = current ? CurrentMark + Languages[i].NativeName : Languages[i].NativeName;
            caption.Bold = current;
        }
    }
}
