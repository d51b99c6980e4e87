using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Engine.Storage;
using Pista.Engine.UI;
using Pista.Game.Common;

namespace Pista.Game.Menus;

/// <summary>
/// The level screen: eight level buttons, open or locked by the unlock flags; an open one stores its level, shows the
/// loading indicator, clicks and loads the level's scene in the next frame; a locked one opens the help panel.
/// </summary>
/// <remarks>A flag's image tests non-zero while the button tests for exactly 1, so a flag of 2 shows open and stays
/// closed: saved progress only ever holds 0 or 1, and the two tests are kept as they are.</remarks>
public sealed class BotonLevel : Component
{
    /// <summary>Advert counter shared by every level screen of the run: the 1st, 4th, 7th… level start asks for an interstitial.</summary>
    private static int partida = 2;
    private const int numpartida = 2;

    private long _pressedFrame = -1;

    public GameObject? PanelAyuda { get; set; }
    public GameObject? sonidopulsar { get; set; }
    public GameObject? SetCoches { get; set; }
    public GameObject? loading { get; set; }
    public GameObject? GLevel2 { get; set; }
    public GameObject? GLevel3 { get; set; }
    public GameObject? GLevel4 { get; set; }
    public GameObject? GLevel5 { get; set; }
    public GameObject? GLevel6 { get; set; }
    public GameObject? GLevel7 { get; set; }
    public GameObject? GLevel8 { get; set; }
    public TextureData? botonoff { get; set; }
    public TextureData? botonon { get; set; }

    /// <summary>Asks which ghost to race when the level has shared rivals; none asks nothing.</summary>
    public RivalPicker? Rivals { get; set; }

    public string cargar { get; set; } = SceneNames.Oneplayer;
    public bool sw { get; set; }

    public int D_nivel2 { get; private set; }
    public int D_nivel3 { get; private set; }
    public int D_nivel4 { get; private set; }
    public int D_nivel5 { get; private set; }
    public int D_nivel6 { get; private set; }
    public int D_nivel7 { get; private set; }
    public int D_nivel8 { get; private set; }

    /// <summary>The run's advert counter, for tests that start a fresh run.</summary>
    internal static int Partida
    {
        get => partida;
        set => partida = value;
    }

    protected override void Start()
    {
        sw = false;
        cargar = SceneNames.Oneplayer;
        loading?.SetActive(false);
        Entrar();
    }

    protected override void Update()
    {
        // The press may come from a widget updated earlier in this same frame: the load waits for the next one.
        if (!sw || Time.FrameCount <= _pressedFrame)
            return;
        if (partida < numpartida)
            partida++;
        else
        {
            MenuAdverts.ShowInterstitial();
            partida = 0;
        }
        // A level that cannot be loaded leaves the menu usable rather than stuck behind the loading indicator.
        if (!Engine.Scenes.Load(cargar))
            loading?.SetActive(false);
        sw = false;
    }

    /// <summary>Reads the unlock flags, shows each level button open or locked and activates the car chooser.</summary>
    public void Entrar()
    {
        var prefs = Prefs;
        for (int level = 2; level <= PrefKeys.LevelCount; level++)
        {
            int flag = prefs?.GetInt(PrefKeys.Unlock(level)) ?? 0;
            SetFlag(level, flag);
            if (Button(level)?.GetComponent<Image>() is { } image)
                image.Sprite = flag != 0 ? botonon : botonoff;
        }
        SetCoches?.SetActive(true);
    }

    public void level1() => Choose(1);
    public void level2() => Choose(2);
    public void level3() => Choose(3);
    public void level4() => Choose(4);
    public void level5() => Choose(5);
    public void level6() => Choose(6);
    public void level7() => Choose(7);
    public void level8() => Choose(8);

    public void ayudaEntrar() => PanelAyuda?.SetActive(true);
    public void ayudaSalir() => PanelAyuda?.SetActive(false);

    /// <summary>The flag of <paramref name="level"/> as last read (level 1 is always open).</summary>
    public int Flag(int level) => level switch
    {
        1 => 1,
        2 => D_nivel2,
        3 => D_nivel3,
        4 => D_nivel4,
        5 => D_nivel5,
        6 => D_nivel6,
        7 => D_nivel7,
        8 => D_nivel8,
        _ => 0,
    };

    /// <summary>Whether the button of <paramref name="level"/> starts it (the flag is exactly 1).</summary>
    public bool IsOpen(int level) => level == 1 || Flag(level) == 1;

    /// <summary>The button object of <paramref name="level"/> (2 to 8), or null.</summary>
    public GameObject? Button(int level) => level switch
    {
        2 => GLevel2,
        3 => GLevel3,
        4 => GLevel4,
        5 => GLevel5,
        6 => GLevel6,
        7 => GLevel7,
        8 => GLevel8,
        _ => null,
    };

    private IPreferenceStore? Prefs => Engine.GetService<IPreferenceStore>();

    private void Choose(int level)
    {
        if (level >= 2 && Flag(level) != 1)
        {
            ayudaEntrar();
            return;
        }
        if (Rivals is not null && Rivals.Offer(level))
        {
            MenuSound.Click(sonidopulsar);
            return;
        }
        Go(level);
    }

    /// <summary>Loads <paramref name="level"/> in the next frame, its choices made.</summary>
    public void Go(int level)
    {
        loading?.SetActive(true);
        cargar = SceneNames.Level(level);
        Prefs?.SetInt(PrefKeys.Nivel, level);
        MenuSound.Click(sonidopulsar);
        sw = true;
        _pressedFrame = Time.FrameCount;
    }

    private void SetFlag(int level, int flag)
    {
        switch (level)
        {
            case 2: D_nivel2 = flag; break;
            case 3: D_nivel3 = flag; break;
            case 4: D_nivel4 = flag; break;
            case 5: D_nivel5 = flag; break;
            case 6: D_nivel6 = flag; break;
            case 7: D_nivel7 = flag; break;
            case 8: D_nivel8 = flag; break;
        }
    }
}
