using System.Numerics;
using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Storage;
using Pista.Engine.UI;
using Pista.Game.Common;

namespace Pista.Game.Shell;

/// <summary>
/// The consent screen of the start scene: decides on every start whether the player must be asked for consent to
/// personalised advertising, asks in one of eleven languages when so, records the answer, and leaves for the menu
/// after a short countdown, starting the adverts.
/// </summary>
/// <remarks>
/// <para>The web requests of region detection run on a worker thread while the screen keeps drawing with the loading
/// indicator; their outcome is applied here, on the main thread, exactly where the first frame would have applied
/// it, so the sequence of states is the same as if they had been made in that frame.</para>
/// <para>Partial files: the language texts (<c>Concent.Texts.cs</c>), region detection (<c>Concent.Region.cs</c>) and where
/// the keyboard and pad focus goes as panels come and go (<c>Concent.Focus.cs</c>).</para>
/// </remarks>
public sealed partial class Concent : Component
{
    /// <summary>How long the screen waits, once the decision is made, before it leaves for the menu.</summary>
    public const float ProceedDelay = 0.5f;

    public static readonly Vector4 LabelRed = new(1f, 0f, 0f, 1f);
    public static readonly Vector4 LabelBlack = new(0f, 0f, 0f, 1f);

    public string UrlPolitica = "";
    public string Urladmob = "";
    public string Urltappx = "";

    public GameObject? PanelPolitica;
    public GameObject? PanelIdioma;
    public GameObject? Panelacepta;
    public GameObject? Panelrechaza;
    public GameObject? Panelsalir;

    public GameObject? b_idioma;
    public GameObject? titulo;
    public GameObject? titulo1;
    public GameObject? titulo2;
    public GameObject? continuar;
    public GameObject? cancelar;
    public GameObject? texto2;
    public GameObject? texto3;
    public GameObject? texto4;
    public GameObject? texto5;
    public GameObject? texto6;
    public GameObject? texto7;
    public GameObject? texto8;
    public GameObject? Salir;
    public GameObject? NoSalir;

    public GameObject? loading;
    public GameObject? inGameToggle;

    private bool swcomenzar;
    private float tiempo;

    private bool _awaitingProbe;
    private Task<RegionOutcome>? _detection;
    private CancellationTokenSource? _detectionCancel;
    private IPreferenceStore _prefs = new MemoryPreferenceStore();
    private ShellServices _services = new();
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    /// <summary>True while the decision waits for the connectivity probe or the detection's web requests.</summary>
    public bool IsDeciding => _awaitingProbe || _detection is not null;

    /// <summary>Whether the proceed countdown runs.</summary>
    public bool CountdownRunning => swcomenzar;

    protected override void Awake()
    {
        _services = ShellServices.Of(Engine);
        _prefs = ShellServices.Prefs(Engine);
        _log = Engine.LoggerFactory.CreateLogger("Pista.Consent");
    }

    protected override void Start()
    {
        loading?.SetActive(false);
        PanelPolitica?.SetActive(false);
        PanelIdioma?.SetActive(false);
        Panelacepta?.SetActive(false);
        Panelrechaza?.SetActive(false);
        Panelsalir?.SetActive(false);
        if (Toggle is { } toggle)
            toggle.IsOn = false;

        Ingles();

        swcomenzar = false;
        tiempo = 0f;

        eu = _prefs.GetInt(PrefKeys.Eu);
        if (eu == 1)
        {
            int recompro = _prefs.GetInt(PrefKeys.Recompro);
            if (recompro >= 16)
            {
                _prefs.SetInt(PrefKeys.Recompro, 0);
                _prefs.SetInt(PrefKeys.Eu, 0);
                _prefs.SetInt(PrefKeys.Police, 0);
            }
            else
                _prefs.SetInt(PrefKeys.Recompro, recompro + 1);
        }

        eu = _prefs.GetInt(PrefKeys.Eu);
        if (eu == 1)
            Comenzar();
        else if (eu == 2)
        {
            if (_prefs.GetInt(PrefKeys.Police) == 0)
            {
                PanelPolitica?.SetActive(true);
                FocusShownPanel();
            }
            else
                Comenzar();
        }
        else
        {
            // The connectivity flag is decided by a probe that may still be on its way.
            _awaitingProbe = true;
            loading?.SetActive(true);
            TryDetect();
        }
    }

    protected override void Update()
    {
        if (_awaitingProbe)
            TryDetect();
        if (_detection is { IsCompleted: true } done)
        {
            _detection = null;
            _detectionCancel?.Dispose();
            _detectionCancel = null;
            var outcome = done.IsCompletedSuccessfully ? done.Result : RegionOutcome.ConsentRequired;
            if (!done.IsCompletedSuccessfully)
                _log.LogWarning(done.Exception?.GetBaseException(), "Region detection failed; consent will be asked");
            loading?.SetActive(false);
            Apply(outcome);
        }

        if (Engine.GetService<InputService>() is { BackPressed: true })
            Back();

        if (swcomenzar)
        {
            tiempo += Time.DeltaTime;
            if (tiempo > ProceedDelay)
            {
                jugar();
                swcomenzar = false;
                tiempo = 0f;
            }
        }
    }

    protected override void OnDestroy() => _detectionCancel?.Cancel();

    public void jugar()
    {
        loading?.SetActive(true);
        AdmobAds.mybanner?.IniciaAdmob();
        Engine.Scenes.Load(SceneNames.Menucarrera);
    }

    public void acepta()
    {
        if (Toggle is { IsOn: true })
        {
            PanelPolitica?.SetActive(false);
            PanelIdioma?.SetActive(false);
            Panelrechaza?.SetActive(false);
            Panelsalir?.SetActive(false);
            _prefs.SetInt(PrefKeys.Police, 1);
            Myconsent.enviar_conse?.my_acepta();
            Panelacepta?.SetActive(true);
            FocusShownPanel();
        }
        else
            SetColor(texto8, LabelRed);
    }

    public void changetoggle() => SetColor(texto8, LabelBlack);

    public void cancela()
    {
        PanelPolitica?.SetActive(false);
        PanelIdioma?.SetActive(false);
        Panelacepta?.SetActive(false);
        Panelsalir?.SetActive(false);
        _prefs.SetInt(PrefKeys.Police, 2);
        Myconsent.enviar_conse?.my_rechaza();
        Panelrechaza?.SetActive(true);
        FocusShownPanel();
    }

    public void Idioma()
    {
        MarkCurrentLanguage();
        PanelIdioma?.SetActive(true);
        FocusShownPanel();
    }

    public void cerraracepta()
    {
        PanelPolitica?.SetActive(false);
        PanelIdioma?.SetActive(false);
        Panelacepta?.SetActive(false);
        Panelrechaza?.SetActive(false);
        Panelsalir?.SetActive(false);
        Comenzar();
    }

    public void salir()
    {
        PanelPolitica?.SetActive(false);
        PanelIdioma?.SetActive(false);
        Panelsalir?.SetActive(true);
        FocusShownPanel();
    }

    public void Nosalir()
    {
        PanelPolitica?.SetActive(true);
        Panelsalir?.SetActive(false);
        Focus(ExitButton?.GetComponent<Selectable>());
    }

    /// <summary>
    /// The Back key: hides the language list and the accepted, refused and exit panels, then means "no" or "back" to
    /// the one in front, so the screen is never left with nothing to offer: the exit question is answered "no", and
    /// the accepted or refused panel closes as its button does (the choice is already stored). The consent panel itself
    /// stays: the player must choose.
    /// </summary>
    private void Back()
    {
        bool exitQuestion = Shown(Panelsalir);
        bool decided = Shown(Panelacepta) || Shown(Panelrechaza);
        PanelIdioma?.SetActive(false);
        Panelacepta?.SetActive(false);
        Panelrechaza?.SetActive(false);
        Panelsalir?.SetActive(false);
        if (exitQuestion)
            Nosalir();
        else if (decided)
            cerraracepta();
    }

    public void Sisalir() => Salir_Juego();

    /// <summary>Ends the game at once, in order: the window closes after this frame and the exit code is 0. Saved
    /// progress and the consent record are already on the disk.</summary>
    public void Salir_Juego()
    {
        _log.LogInformation("Leaving the game from the consent screen");
        Engine.Quit(0);
    }

    public void politicaMyVer() => _services.Opener.Open(UrlPolitica);
    public void politicaAdm() => _services.Opener.Open(Urladmob);
    public void politicaTap() => _services.Opener.Open(Urltappx);

    private Toggle? Toggle => inGameToggle?.GetComponent<Toggle>();

    private void Comenzar()
    {
        swcomenzar = true;
        tiempo = 0f;
    }

    private void TryDetect()
    {
        var flag = CheckInternet.HayInternet;
        if (flag is { IsDestroyed: false, IsDecided: false })
            return;
        _awaitingProbe = false;
        if (!CheckInternet.Online)
        {
            // Nothing is stored: detection runs on the next start that has connectivity.
            loading?.SetActive(false);
            Comenzar();
            return;
        }
        _detectionCancel = new CancellationTokenSource(_services.Web.TotalTimeout, _services.Web.Clock);
        var cancel = _detectionCancel.Token;
        _detection = Task.Run(() => Detect(cancel));
    }

    private async Task<RegionOutcome> Detect(CancellationToken cancel) =>
        await GetCheckIPValid(cancel).ConfigureAwait(false)
            ? await comprobar(cancel).ConfigureAwait(false)
            : await comprobarSinIP(cancel).ConfigureAwait(false);

    private void Apply(RegionOutcome outcome)
    {
        if (outcome == RegionOutcome.ConsentRequired)
        {
            _log.LogInformation("Region detection: consent is asked");
            _prefs.SetInt(PrefKeys.Eu, 2);
            eu = 2;
            PanelPolitica?.SetActive(true);
            FocusShownPanel();
        }
        else
        {
            _log.LogInformation("Region detection: outside the consent region");
            _prefs.SetInt(PrefKeys.Eu, 1);
            _prefs.SetInt(PrefKeys.Police, 1);
            eu = 1;
            Comenzar();
        }
    }

    private static void SetText(GameObject? slot, string value)
    {
        if (slot?.GetComponentInChildren<Text>(includeInactive: true) is { } t)
            t.Value = value;
    }

    private static void SetColor(GameObject? slot, Vector4 color)
    {
        if (slot?.GetComponentInChildren<Text>(includeInactive: true) is { } t)
            t.Color = color;
    }
}
