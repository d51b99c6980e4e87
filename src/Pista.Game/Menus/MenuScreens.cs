using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Storage;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Race;
using Pista.Game.Shell;

namespace Pista.Game.Menus;

/// <summary>
/// Which screen of the menu shows, where the focus starts on each, and the back key: Escape (or the gamepad's B)
/// goes back one screen, and on the main screen asks whether to quit.
/// </summary>
/// <remarks>Leaving the car or paint choice with the back key commits nothing, so the stored car and paint stay, and
/// the preview shows them again.</remarks>
public sealed class MenuScreens : Component
{
    /// <summary>What the quit question says when everything is on disk, and when the latest save failed.</summary>
    public const string SavedNote = "Your progress and best times are saved.";
    public const string NotSavedNote = "Your latest progress could not be saved.";

    private string[] _captions = [];

    public BotonLevel? Levels { get; set; }
    public SetCoches? Cars { get; set; }
    public SetColor? Paint { get; set; }
    public BotonRecord? Records { get; set; }
    public SettingsScreen? Settings { get; set; }

    public GameObject? MainPanel { get; set; }
    public GameObject? LevelsPanel { get; set; }
    public GameObject? CarPanel { get; set; }
    public GameObject? ColorPanel { get; set; }
    public GameObject? PaintPanel { get; set; }
    public GameObject? RecordsPanel { get; set; }
    public GameObject? SettingsPanel { get; set; }
    public GameObject? QuitDialog { get; set; }
    public GameObject? HelpPanel { get; set; }

    /// <summary>The main screen's buttons, focused again when their screen closes.</summary>
    public Selectable? RaceButton { get; set; }
    public Selectable? CarButton { get; set; }
    public Selectable? PaintButton { get; set; }
    public Selectable? RecordsButton { get; set; }
    public Selectable? SettingsButton { get; set; }

    /// <summary>Where the focus starts on each screen.</summary>
    public Selectable? FirstLevel { get; set; }
    public Selectable? FirstCar { get; set; }
    public Selectable? FirstColor { get; set; }
    public Selectable? FirstPaint { get; set; }
    public Selectable? FirstRecord { get; set; }
    public Selectable? FirstSetting { get; set; }

    /// <summary>The choosers' "‹ name ›" widgets, kept showing the index being chosen.</summary>
    public Stepper? CarStepper { get; set; }
    public Stepper? ColorStepper { get; set; }
    public Stepper? PaintStepper { get; set; }

    /// <summary>Shows the car and paint under the preview ("Mustang · Yellow").</summary>
    public Text? Caption { get; set; }

    /// <summary>Car names by model index and paint names by colour index, for <see cref="Caption"/>.</summary>
    public string[] CarNames { get; set; } = [];
    public string[] PaintNames { get; set; } = [];

    /// <summary>One text per level card: the best time, when there is one.</summary>
    public Text?[] LevelTimes { get; set; } = new Text?[PrefKeys.LevelCount + 1];

    /// <summary>One text per level card: open or locked.</summary>
    public Text?[] LevelStates { get; set; } = new Text?[PrefKeys.LevelCount + 1];

    /// <summary>The quit question's line about saved progress.</summary>
    public Text? QuitNote { get; set; }

    /// <summary>The privacy menu of the main screen; the back key closes its panel.</summary>
    public Revoca? Privacy { get; set; }

    public MenuScreen Current
    {
        get
        {
            if (QuitDialog is { ActiveSelf: true }) return MenuScreen.Quit;
            if (Privacy?.PanelPrivacyMenu is { ActiveSelf: true }) return MenuScreen.Privacy;
            if (HelpPanel is { ActiveSelf: true }) return MenuScreen.Help;
            if (Levels?.Rivals is { IsOpen: true }) return MenuScreen.Rival;
            if (LevelsPanel is { ActiveSelf: true }) return MenuScreen.Levels;
            if (ColorPanel is { ActiveSelf: true }) return MenuScreen.Color;
            if (CarPanel is { ActiveSelf: true }) return MenuScreen.Car;
            if (PaintPanel is { ActiveSelf: true }) return MenuScreen.Paint;
            if (RecordsPanel is { ActiveSelf: true }) return MenuScreen.Records;
            if (SettingsPanel is { ActiveSelf: true }) return MenuScreen.Settings;
            return MenuScreen.Main;
        }
    }

    protected override void Start()
    {
        var captions = new string[Math.Max(1, CarNames.Length * PaintNames.Length)];
        for (int c = 0; c < CarNames.Length; c++)
        {
            for (int p = 0; p < PaintNames.Length; p++)
                captions[c * PaintNames.Length + p] = CarNames[c] + "  ·  " + PaintNames[p];
        }
        _captions = captions;
        QuitDialog?.SetActive(false);
        LevelsPanel?.SetActive(false);
        SettingsPanel?.SetActive(false);
        PaintPanel?.SetActive(false);
        Paint?.GameObject.SetActive(false);
        Focus(RaceButton);
        _backFromReplay = Engine.GetService<ReplayWatch>()?.TakeBackToRecords() ?? 0;
    }

    private int _backFromReplay;

    protected override void Update()
    {
        // Back from a replay watched from the best times: they open again, after every screen has started.
        if (_backFromReplay != 0)
        {
            int level = _backFromReplay;
            _backFromReplay = 0;
            Records?.opcion2(advert: false);
            Focus(FirstRecord);
            Records?.FocusWatch(level);
        }
        var input = Engine.GetService<InputService>();
        if (input is null || !input.BackPressed || Levels is { sw: true } || Settings is { TakesBackKey: true })
            return;
        Back();
        // One screen or dialog per press: what it uncovers does not take the same key.
        input.Consume();
    }

    protected override void LateUpdate()
    {
        if (Cars is { } chooser)
        {
            CarStepper?.SetIndexWithoutNotify(chooser.My_Coches);
            ColorStepper?.SetIndexWithoutNotify(chooser.My_Color);
        }
        if (Paint is { } painter)
            PaintStepper?.SetIndexWithoutNotify(painter.My_Color);
        if (Caption is null || _captions.Length <= 1)
            return;
        // The screens laid over the whole view hide the caption with the car.
        var screen = Current;
        bool shown = screen is not (MenuScreen.Levels or MenuScreen.Help or MenuScreen.Rival or MenuScreen.Records or MenuScreen.Settings);
        if (Caption.GameObject.ActiveSelf != shown)
            Caption.GameObject.SetActive(shown);
        int car, paint;
        if (Paint is { IsActiveAndEnabled: true } p)
            (car, paint) = (p.My_Coches, p.My_Color);
        else if (Cars is { } c)
            (car, paint) = (c.My_Coches, c.My_Color);
        else
            return;
        if (car >= 0 && car < CarNames.Length && paint >= 0 && paint < PaintNames.Length)
            Caption.Value = _captions[car * PaintNames.Length + paint];
    }

    /// <summary>Goes back one screen; on the main screen, asks whether to quit.</summary>
    public void Back()
    {
        switch (Current)
        {
            case MenuScreen.Quit: CloseQuit(); break;
            case MenuScreen.Privacy: Privacy?.politicaExit(); break;
            case MenuScreen.Help:
                // The dialog hands the focus back to the locked card that opened it, on its own page.
                Levels?.ayudaSalir();
                if (UiSystem.Of(Engine).Selected is not { } card || !UiSystem.Of(Engine).IsReachable(card))
                    Focus(FirstLevel);
                break;
            case MenuScreen.Rival: Levels?.Rivals?.Close(); break;
            case MenuScreen.Levels: CloseLevels(); break;
            case MenuScreen.Color:
                ColorPanel?.SetActive(false);
                CarPanel?.SetActive(true);
                Focus(FirstCar);
                break;
            case MenuScreen.Car: LeaveCarChoice(); break;
            case MenuScreen.Paint: LeavePaint(); break;
            case MenuScreen.Records: CloseRecords(); break;
            case MenuScreen.Settings: CloseSettings(); break;
            default: AskQuit(); break;
        }
    }

    public void OpenLevels()
    {
        MainPanel?.SetActive(false);
        LevelsPanel?.SetActive(true);
        Levels?.Entrar();
        ShowLevelCards();
        Focus(FirstLevel);
    }

    public void CloseLevels()
    {
        Levels?.ayudaSalir();
        Levels?.Rivals?.Close();
        LevelsPanel?.SetActive(false);
        MainPanel?.SetActive(true);
        Focus(RaceButton);
    }

    public void OpenCar()
    {
        Cars?.Entrar();
        Focus(FirstCar);
    }

    /// <summary>Commits the car (<see cref="SetCoches.Validar"/>) and moves the focus to the paint step.</summary>
    public void ConfirmCar()
    {
        Cars?.Validar();
        Focus(FirstColor);
    }

    /// <summary>Commits the paint (<see cref="SetCoches.Salir"/>) and returns to the main screen.</summary>
    public void ConfirmColor()
    {
        Cars?.Salir();
        Focus(CarButton);
    }

    public void OpenPaint()
    {
        if (Paint is null)
            return;
        MainPanel?.SetActive(false);
        PaintPanel?.SetActive(true);
        // The paint chooser alone paints the preview while it is open: the car chooser rests.
        Cars?.GameObject.SetActive(false);
        Paint.GameObject.SetActive(true);
        Paint.Entrar();
        Focus(FirstPaint);
    }

    public void ConfirmPaint()
    {
        Paint?.Salir();
        Paint?.GameObject.SetActive(false);
        WakeCars();
        Focus(PaintButton);
    }

    public void OpenRecords()
    {
        Records?.opcion2();
        Focus(FirstRecord);
    }

    public void CloseRecords()
    {
        Records?.Record_salir();
        Focus(RecordsButton);
    }

    public void OpenSettings()
    {
        MainPanel?.SetActive(false);
        SettingsPanel?.SetActive(true);
        Focus(FirstSetting);
    }

    public void CloseSettings()
    {
        Settings?.SaveNow();
        SettingsPanel?.SetActive(false);
        MainPanel?.SetActive(true);
        Focus(SettingsButton);
    }

    public void AskQuit()
    {
        // Not "saved" when it is not: a read-only or full data folder keeps this run's progress in memory only.
        if (QuitNote is not null)
            QuitNote.Value = Engine.GetService<IPreferenceStore>() is { SaveFailed: true } ? NotSavedNote : SavedNote;
        QuitDialog?.SetActive(true);
    }

    public void CloseQuit() => QuitDialog?.SetActive(false);

    public void Quit() => Cars?.SalirJuego();

    /// <summary>Fills each level card's best time and lock line from the stored progress.</summary>
    public void ShowLevelCards()
    {
        var prefs = Engine.GetService<IPreferenceStore>();
        for (int level = 1; level <= PrefKeys.LevelCount; level++)
        {
            float best = prefs?.GetFloat(PrefKeys.BestTime(level)) ?? 0f;
            if (level < LevelTimes.Length && LevelTimes[level] is { } time)
                time.Value = best > 0f && best < PrefKeys.PlaceholderBestTime ? "Best  " + RaceTime.Format(best) : "No best time yet";
            bool open = Levels?.IsOpen(level) ?? level == 1;
            if (level < LevelStates.Length && LevelStates[level] is { } state)
                state.Value = open ? "" : "Locked";
        }
    }

    private void LeaveCarChoice()
    {
        CarPanel?.SetActive(false);
        ColorPanel?.SetActive(false);
        Cars?.SelectCoches?.SetActive(false);
        MainPanel?.SetActive(true);
        Cars?.Leer();
        Focus(CarButton);
    }

    private void LeavePaint()
    {
        PaintPanel?.SetActive(false);
        Paint?.GameObject.SetActive(false);
        MainPanel?.SetActive(true);
        WakeCars();
        Focus(PaintButton);
    }

    private void WakeCars()
    {
        if (Cars is null)
            return;
        Cars.GameObject.SetActive(true);
        Cars.Leer();
    }

    private void Focus(Selectable? s)
    {
        if (s is not null)
            UiSystem.Of(Engine).Select(s);
    }
}

/// <summary>The screens of the menu, and its two dialogs.</summary>
public enum MenuScreen
{
    Main,
    Levels,
    Help,
    Car,
    Color,
    Paint,
    Records,
    Settings,
    Quit,
    Privacy,
    Rival,
}
