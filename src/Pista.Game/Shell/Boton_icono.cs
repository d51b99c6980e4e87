using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Engine.UI;

namespace Pista.Game.Shell;

/// <summary>
/// The promotion icon: steps through the promoted games' pictures every 0.3 s and rests on one drawn at random,
/// opens their store pages, and shows the house banner when the run is offline.
/// </summary>
public sealed class Boton_icono : Component
{
    public const float StepSeconds = 0.3f;

    /// <summary>Stops without connectivity since the promotion panel last opened by itself; 3 at the start of a run.</summary>
    public static int veces = 3;

    public TextureData[] texturasvidas = [];
    public string[] nombreEscenaParaCargar1 = [];
    public TextureData[] pantallajuegos = [];
    public TextureData[] bannerjuegos = [];
    public GameObject? canvasjuegos;
    public GameObject? imagenpanel;
    public GameObject? botonbanner;
    public GameObject? canvasbanner;
    public GameObject? sonidopulsar;
    public bool siinternet;

    private Image? Vidass;
    private int turno;
    private int turnoaux;
    private bool sw;
    private float tiempo;
    private string nombreEscenaParaCargar = "";

    /// <summary>The promoted game the icon stops on (0..4).</summary>
    public int Turno => turno;

    /// <summary>The address of the game last shown.</summary>
    public string ShownAddress => nombreEscenaParaCargar;

    public bool IsStepping => sw;

    protected override void Start()
    {
        canvasbanner?.SetActive(false);
        sw = true;
        Vidass = GetComponent<Image>();
        tiempo = 0f;
        turno = Random.Range(0, 5);
        turnoaux = 0;
    }

    protected override void Update()
    {
        if (!sw)
            return;
        tiempo += Time.DeltaTime;
        if (tiempo <= StepSeconds)
            return;
        if (Vidass is not null && turnoaux < texturasvidas.Length)
            Vidass.Sprite = texturasvidas[turnoaux];
        nombreEscenaParaCargar = turnoaux < nombreEscenaParaCargar1.Length ? nombreEscenaParaCargar1[turnoaux] ?? "" : "";
        if (turnoaux == turno)
        {
            sw = false;
            if (CheckInternet.Online)
            {
                canvasbanner?.SetActive(false);
                veces += 3;
            }
            else
            {
                if (veces >= 2)
                {
                    Opcion();
                    veces = 0;
                }
                else
                    veces++;
                canvasbanner?.SetActive(true);
            }
        }
        tiempo = 0f;
        turnoaux++;
    }

    public void Opcion()
    {
        canvasjuegos?.SetActive(true);
        if (imagenpanel?.GetComponent<Image>() is { } panel && turno < pantallajuegos.Length)
            panel.Sprite = pantallajuegos[turno];
        int r = Random.Range(0, 4);
        if (botonbanner?.GetComponent<Image>() is { } banner && r < bannerjuegos.Length)
            banner.Sprite = bannerjuegos[r];
        if (turno == 4)
            turno = 3;
    }

    public void Opcionsalir() => canvasjuegos?.SetActive(false);

    public void CargarNivelJuego()
    {
        canvasjuegos?.SetActive(false);
        ShellServices.Of(Engine).Opener.Open(nombreEscenaParaCargar);
    }

    /// <summary>The same probe as the connectivity flag's; blocks the caller.</summary>
    public bool chekear() => CheckInternet.HayInternet?.chekear() ?? false;

    /// <summary>For tests: fixes the game the icon stops on.</summary>
    internal void SetTurno(int value) => turno = value;
}
