using Pista.Engine.Core;
using Pista.Engine.Storage;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Race;

namespace Pista.Game.Menus;

/// <summary>
/// The best-times screen: the eight levels' best times in the race-time format, and a reset per level that puts the
/// placeholder best time back.
/// </summary>
/// <remarks>
/// A reset takes effect at once and asks nothing, but for <see cref="UndoSeconds"/> afterwards
/// <see cref="Deshacer"/> puts the previous value back, so a misclick does not cost a best time for good. Only the
/// latest reset can be undone (resetting the same level again keeps the value from before the first reset, and starts
/// the time again); closing the screen ends the chance. The level's ghost goes with its best time and
/// comes back with the undo, and so does the replay of that lap.
/// Under each best time, the level's board of times (<see cref="TimesBoard"/>): its five fastest counted laps of all
/// cars together, or of one car model, as <see cref="NextFilter"/> steps through them. A reset leaves the board as it is.
/// A level with a saved replay of its best lap offers "Watch" (<see cref="Watch"/>), which plays it on the level's
/// track with no race; a file found damaged only then is set aside, the screen says so and stays.
/// </remarks>
public sealed class BotonRecord : Component
{
    public const float UndoSeconds = 6f;

    /// <summary>Under the reset's message: the board of five under the placeholder would otherwise look like a reset
    /// that failed. It stays because it records laps that were driven, which the best time's reset does not undo.</summary>
    public const string BoardKeptNote = "Its board of laps stays";

    /// <summary>Advert counter of this screen for the whole run: the 1st, 4th, 7th… opening asks for an interstitial.</summary>
    private static int rpartida = 2;
    private const int rnumpartida = 2;

    private int _undoLevel;
    private float _undoValue;
    private float _undoUntil;

    public GameObject? Panelrecord { get; set; }
    public GameObject? sonidopulsar { get; set; }
    public GameObject? Panel { get; set; }
    public GameObject? Record1 { get; set; }
    public GameObject? Record2 { get; set; }
    public GameObject? Record3 { get; set; }
    public GameObject? Record4 { get; set; }
    public GameObject? Record5 { get; set; }
    public GameObject? Record6 { get; set; }
    public GameObject? Record7 { get; set; }
    public GameObject? Record8 { get; set; }

    /// <summary>The undo bar: shown while a reset can be undone.</summary>
    public GameObject? PanelDeshacer { get; set; }

    /// <summary>Each level's reset button, by level: the focus goes back to it when the undo bar goes.</summary>
    public Selectable?[] ResetButtons { get; set; } = new Selectable?[PrefKeys.LevelCount + 1];

    /// <summary>Each level's board of times, by level: five lines.</summary>
    public Text?[] BoardTexts { get; set; } = new Text?[PrefKeys.LevelCount + 1];

    /// <summary>Each level's "Watch" button, by level: shown only while the level has a replay that reads back whole.</summary>
    public Selectable?[] WatchButtons { get; set; } = new Selectable?[PrefKeys.LevelCount + 1];

    /// <summary>The note that a replay could not be watched, where the undo bar shows; it goes as the undo bar would.</summary>
    public GameObject? PanelAviso { get; set; }
    public Text? TextoAviso { get; set; }

    /// <summary>The level whose replay was asked for, 0 before any.</summary>
    public int Watching { get; private set; }

    /// <summary>The caption of the button that says whose times the boards show.</summary>
    public Text? FilterText { get; set; }

    public string[] CarNames { get; set; } = [];
    public string[] PaintNames { get; set; } = [];

    /// <summary>The car model whose times the boards show, or -1 for all cars together.</summary>
    public int Filter { get; private set; } = -1;

    /// <summary>The undo bar's message.</summary>
    public Text? TextoDeshacer { get; set; }

    public float record1lavel { get; private set; }

    /// <summary>The level whose reset can still be undone, or 0.</summary>
    public int UndoLevel => _undoLevel;

    internal static int Rpartida
    {
        get => rpartida;
        set => rpartida = value;
    }

    protected override void Start()
    {
        for (int level = 1; level <= 4; level++)
            SetText(level, "0");
        Panelrecord?.SetActive(false);
        Panel?.SetActive(true);
        record1lavel = 0f;
        ForgetUndo();
        PanelAviso?.SetActive(false);
    }

    protected override void Update()
    {
        if (_undoLevel != 0 && Time.UnscaledTime >= _undoUntil)
            ForgetUndo();
        if (PanelAviso is { ActiveSelf: true } note && Time.UnscaledTime >= _noteUntil)
            note.SetActive(false);
    }

    private float _noteUntil;

    /// <summary>Opens the screen and lists every level's best time.</summary>
    /// <param name="advert">False when coming back from watching a replay: that is not another visit for the adverts.</param>
    public void opcion2(bool advert = true)
    {
        Panel?.SetActive(false);
        Panelrecord?.SetActive(true);
        MenuSound.Click(sonidopulsar);
        if (advert && rpartida >= rnumpartida)
        {
            MenuAdverts.ShowInterstitial();
            rpartida = 0;
        }
        else if (advert)
            rpartida++;
        for (int level = 1; level <= PrefKeys.LevelCount; level++)
            Show(level);
        ShowBoards();
        ShowWatchButtons();
    }

    /// <summary>Offers "Watch" on the levels whose replay reads back whole; a damaged one is set aside by the store.</summary>
    private void ShowWatchButtons()
    {
        var store = ReplayStore.Of(Engine);
        for (int level = 1; level <= PrefKeys.LevelCount && level < WatchButtons.Length; level++)
        {
            if (WatchButtons[level] is { } button)
                button.GameObject.SetActive(store?.Load(level) is not null);
        }
    }

    /// <summary>Plays the saved replay of <paramref name="level"/> on its track; when it no longer reads back, says so
    /// and stays on the screen without the level's "Watch".</summary>
    public void Watch(int level)
    {
        MenuSound.Click(sonidopulsar);
        Watching = level;
        if (ReplayStore.Of(Engine)?.Load(level) is { } tape && Engine.Scenes.Load(SceneNames.Level(level)))
        {
            ReplayWatch.Of(Engine).Request(tape);
            // Leaving the screen, as closing it does, ends the chance to undo a reset.
            ForgetUndo();
            return;
        }
        ForgetUndo();
        if (TextoAviso is not null)
            TextoAviso.Value = $"The replay of level {level} could not be read";
        PanelAviso?.SetActive(true);
        _noteUntil = Time.UnscaledTime + UndoSeconds;
        bool focused = level < WatchButtons.Length && WatchButtons[level] is { } b && UiSystem.Of(Engine).Selected == b;
        ShowWatchButtons();
        if (focused && level < ResetButtons.Length && ResetButtons[level] is { } reset)
            UiSystem.Of(Engine).Select(reset);
    }

    /// <summary>The "Watch" button of <paramref name="level"/>, focused when coming back from its replay.</summary>
    public void FocusWatch(int level)
    {
        if (level > 0 && level < WatchButtons.Length && WatchButtons[level] is { IsActiveAndEnabled: true } b)
            UiSystem.Of(Engine).Select(b);
    }

    /// <summary>Shows the next car model's times on the boards: all cars, then each model, then all cars again.</summary>
    public void NextFilter()
    {
        Filter = Filter + 1 >= TimesBoard.Models ? -1 : Filter + 1;
        MenuSound.Click(sonidopulsar);
        ShowBoards();
    }

    /// <summary>"All cars" or the model's name.</summary>
    public string FilterCaption => Filter < 0 ? "All cars" : Filter < CarNames.Length ? CarNames[Filter] : "Car " + (Filter + 1);

    /// <summary>The board line of one lap: "1.  00:47:460   Rumble · Yellow   2027-01-02".</summary>
    public string Line(int place, BoardTime t)
    {
        string car = t.Model < CarNames.Length ? CarNames[t.Model] : "Car " + (t.Model + 1);
        string paint = t.Paint < PaintNames.Length ? PaintNames[t.Paint] : "paint " + (t.Paint + 1);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{place}.  {RaceTime.Format(t.Time)}   {car} · {paint}   {t.Date.UtcDateTime:yyyy-MM-dd}");
    }

    private void ShowBoards()
    {
        if (FilterText is not null)
            FilterText.Value = FilterCaption;
        var board = TimesBoard.Of(Engine);
        var text = new System.Text.StringBuilder();
        for (int level = 1; level <= PrefKeys.LevelCount; level++)
        {
            if (level >= BoardTexts.Length || BoardTexts[level] is not { } target)
                continue;
            text.Clear();
            var times = board?.Times(level, Filter) ?? [];
            for (int i = 0; i < TimesBoard.Size; i++)
            {
                if (i > 0)
                    text.Append('\n');
                if (i < times.Count)
                    text.Append(Line(i + 1, times[i]));
                else
                    text.Append(i + 1).Append(".  –");
            }
            target.Value = text.ToString();
        }
    }

    public void Record_salir()
    {
        MenuSound.Click(sonidopulsar);
        Panel?.SetActive(true);
        Panelrecord?.SetActive(false);
        ForgetUndo();
    }

    public void Record_Reset1() => Reset(1);
    public void Record_Reset2() => Reset(2);
    public void Record_Reset3() => Reset(3);
    public void Record_Reset4() => Reset(4);
    public void Record_Reset5() => Reset(5);
    public void Record_Reset6() => Reset(6);
    public void Record_Reset7() => Reset(7);
    public void Record_Reset8() => Reset(8);

    /// <summary>Puts back the best time the latest reset replaced, while the undo bar shows.</summary>
    public void Deshacer()
    {
        if (_undoLevel == 0)
            return;
        int level = _undoLevel;
        Prefs?.SetFloat(PrefKeys.BestTime(level), _undoValue);
        GhostStore.Of(Engine)?.Undo(level);
        ReplayStore.Of(Engine)?.Undo(level);
        MenuSound.Click(sonidopulsar);
        ForgetUndo();
        Show(level);
        ShowWatchButtons();
    }

    /// <summary>The text object of <paramref name="level"/>'s best time.</summary>
    public GameObject? Record(int level) => level switch
    {
        1 => Record1,
        2 => Record2,
        3 => Record3,
        4 => Record4,
        5 => Record5,
        6 => Record6,
        7 => Record7,
        8 => Record8,
        _ => null,
    };

    private IPreferenceStore? Prefs => Engine.GetService<IPreferenceStore>();

    private void Reset(int level)
    {
        var prefs = Prefs;
        // The same level again while its undo is offered: the undo still brings back what the first reset replaced,
        // not the placeholder, and the ghost that reset kept aside stays kept.
        bool again = _undoLevel == level;
        float before = again ? _undoValue : prefs?.GetFloat(PrefKeys.BestTime(level)) ?? 0f;
        prefs?.SetFloat(PrefKeys.BestTime(level), PrefKeys.PlaceholderBestTime);
        var ghosts = GhostStore.Of(Engine);
        var replays = ReplayStore.Of(Engine);
        if (_undoLevel != 0 && !again)
        {
            // only the latest reset can be undone
            ghosts?.Forget(_undoLevel);
            replays?.Forget(_undoLevel);
        }
        if (!again)
        {
            ghosts?.Drop(level);
            replays?.Drop(level);
        }
        MenuSound.Click(sonidopulsar);
        Show(level);
        // The replay went aside with the ghost: nothing is left to watch until the undo.
        ShowWatchButtons();
        PanelAviso?.SetActive(false);
        _undoLevel = level;
        _undoValue = before;
        _undoUntil = Time.UnscaledTime + UndoSeconds;
        if (TextoDeshacer is not null)
            TextoDeshacer.Value = $"Best time of level {level} reset\n{BoardKeptNote}";
        PanelDeshacer?.SetActive(true);
    }

    private void Show(int level)
    {
        record1lavel = Prefs?.GetFloat(PrefKeys.BestTime(level)) ?? 0f;
        SetText(level, RaceTime.Format(record1lavel));
    }

    private void SetText(int level, string value)
    {
        if (Record(level)?.GetComponent<Text>() is { } text)
            text.Value = value;
    }

    private void ForgetUndo()
    {
        int level = _undoLevel;
        if (level != 0)
        {
            GhostStore.Of(Engine)?.Forget(level);
            ReplayStore.Of(Engine)?.Forget(level);
        }
        _undoLevel = 0;
        if (PanelDeshacer is not { ActiveSelf: true } bar)
            return;
        // The focus on the bar's button would go with it, and leave the keys and the pad nothing to act on: it goes
        // to the row whose reset the bar was for, scrolled into view.
        var ui = UiSystem.Of(Engine);
        bool focusOnBar = false;
        for (var t = ui.Selected?.Transform; t is not null && !focusOnBar; t = t.Parent)
            focusOnBar = t == bar.Transform;
        bar.SetActive(false);
        if (focusOnBar && level > 0 && level < ResetButtons.Length && ResetButtons[level] is { } row)
            ui.Select(row);
    }
}
