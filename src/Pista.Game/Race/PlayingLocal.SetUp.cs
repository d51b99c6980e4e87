/*
 * Puts a level scene into its pre-race state: flags and counters cleared, panels and texts at
 * their starting values, three cars chosen and placed, and boards given their prints. Start calls
 * SetUp after fetching the preference store, because the level, car, paint and best time are read
 * from it. SetUp caches paint renderers first, since ComputerCar1, ComputerCar2 and PlayerCar hand
 * them back paired with a model for Paint to use. It leaves empiezacarrera false, so FixedUpdate
 * then runs the countdown.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Game.Common;
using Pista.Game.Shell;

namespace Pista.Game.Race;

public sealed partial class PlayingLocal
{
    /// <summary>The race set-up, once when the scene starts; it leaves the countdown showing "3".</summary>
    private void SetUp()
    {
        calibrateAccelerometer();

        // The renderer comes from the C_ object, not from the car model that is activated and
        // placed. A missing one stays null, and Paint then skips that car.
        Color_Mustang1 = RendererOf(C_Mustang1);
        Color_Citroen1 = RendererOf(C_Citroen1);
        Color_Lamborllini1 = RendererOf(C_Lamborllini1);
        Color_Nissan1 = RendererOf(C_Nissan1);
        Color_Mustang2 = RendererOf(C_Mustang2);
        Color_Citroen2 = RendererOf(C_Citroen2);
        Color_Lamborllini2 = RendererOf(C_Lamborllini2);
        Color_Nissan2 = RendererOf(C_Nissan2);
        Color_MustangA = RendererOf(C_CarAmarilloM);
        Color_CitroenA = RendererOf(C_CarAmarilloC);
        Color_LamborlliniA = RendererOf(C_CarAmarilloL);
        Color_NissanA = RendererOf(C_CarAmarilloN);

        // IsRacing needs both flags: the countdown sets empiezacarrera at GO, and Finish clears
        // fincarrera. This pair therefore means not yet started and not yet over.
        empiezacarrera = false;
        fincarrera = true;
        nuevorecord = 0;
        totalpuntos = 0;
        cuentasalida = 3;
        My_Color = 0;
        swvuelta = swactivar = swsalir = swfin1 = false;
        h = v = 0f;
        m_mejortiempo = 0f;
        // record11 feeds the time shown during the race; Finish reads the store again into record1
        // for its comparison.
        record11 = record1 = 0f;
        My_Coches = My_Nivel = 0;
        tiempoIniciar = 0f;
        n_vuelta_otro = n_vuelta_amarillo = 0;

        Sonido = GetComponent<AudioSource>();

        U_tiempo = TextOf(ultimotiempo);
        t_tiempo = TextOf(Tiempo);
        t_record = TextOf(Record);
        t_mensaje = TextOf(Mensaje);
        t_points = TextOf(Points);
        t_Go = TextOf(Go);
        SetText(U_tiempo, RaceTime.Unset);
        SetText(t_tiempo, RaceTime.Unset);
        SetText(t_record, RaceTime.Unset);
        SetText(t_mensaje, "");
        SetText(TextOf(LapNote), "");
        // JudgeLap and Finish read this lap state, so it must start clear. The lap and wall times
        // are zeroed again when the car first crosses the line.
        Sectors?.Reset();
        _lapFault = LapFault.None;
        ResetLapTimes();
        _playerFinished = false;
        _trackedCar = default;
        SetText(t_points, RacePoints.Unset);
        SetText(t_Go, "3");

        // Matches the starting value of G, which CountdownStep grows and copies over this scale at
        // each step.
        Go.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);

        cobre.SetActive(false);
        bronce.SetActive(false);
        plata.SetActive(false);
        oro.SetActive(false);
        platino.SetActive(false);
        Go.SetActive(true);
        FinPanel.SetActive(false);
        JuegoPanel.SetActive(true);

        SonidoFondo.estadoJuego?.sonito(6);

        // Without a store the level is 0, which lies outside the known range, so no title is set
        // and no best time is read.
        My_Nivel = _prefs?.GetInt(PrefKeys.Nivel) ?? 0;
        if (My_Nivel is >= 1 and <= PrefKeys.LevelCount)
        {
            SetText(TextOf(Levels), s_levelTitles[My_Nivel]);
            string key = PrefKeys.BestTime(My_Nivel);
            record11 = _prefs!.GetFloat(key);
            // Zero means no best time is stored yet. Finish accepts only a time below the stored
            // one, which no lap could beat at zero, so a placeholder is written instead.
            if (record11 == 0f)
                _prefs.SetFloat(key, PrefKeys.PlaceholderBestTime);
        }
        // A best time still at the placeholder keeps the unset text written earlier.
        if (record11 < PrefKeys.PlaceholderBestTime)
            SetText(U_tiempo, RaceTime.Format(record11));
        SetText(TextOf(t_nivel), Number(My_Nivel));

        // All the models go off before the draws, so that only the chosen ones are switched on.
        Mustang1.SetActive(false);
        Citroen1.SetActive(false);
        Nissan1.SetActive(false);
        Lamborllini1.SetActive(false);
        Mustang2.SetActive(false);
        Citroen2.SetActive(false);
        Nissan2.SetActive(false);
        Lamborllini2.SetActive(false);
        CarAmarilloM.SetActive(false);
        CarAmarilloC.SetActive(false);
        CarAmarilloL.SetActive(false);
        CarAmarilloN.SetActive(false);

        // Here c picks the paint and m the model. The second computer car draws again
        // independently from its own set of objects, so both may get the same model and paint.
        int c = Random.Range(0, 5);
        int m = Random.Range(0, 4);
        var (ai1, paint1) = ComputerCar1(m);
        ai1.SetActive(true);
        CarAi1 = ai1;
        Paint(paint1, c);
        Place(ai1, Car1, RCar1);

        c = Random.Range(0, 5);
        m = Random.Range(0, 4);
        var (ai2, paint2) = ComputerCar2(m);
        ai2.SetActive(true);
        CarAi2 = ai2;
        Paint(paint2, c);
        Place(ai2, Car2, RCar2);

        My_Coches = _prefs?.GetInt(PrefKeys.Coches) ?? 0;
        My_Color = _prefs?.GetInt(PrefKeys.Color) ?? 0;
        // Any other stored car number activates no player model, and the camera is given no target
        // here.
        if (My_Coches is >= 0 and <= 3)
        {
            var (player, paint) = PlayerCar(My_Coches);
            player.SetActive(true);
            CarAmarillo = player;
            // The unsigned cast catches negatives in the same test: -1 becomes 4294967295, which
            // is beyond any array length.
            if ((uint)My_Color >= (uint)coche.Length)
            {
                Engine.Logger.LogWarning("Stored paint {Color} is not one of the {Count} paints; the race uses paint 0", My_Color, coche.Length);
                My_Color = 0;
            }
            Paint(paint, My_Color);
            Place(player, Car3, RCar3);
            Camara_atras.GetComponent<FollowCamera>()?.SetTarget(player.Transform);
        }

        // The offsets wrap at 7, so the three boards always differ: a draw of 5 gives prints 5, 0
        // and 6 to boards 1, 2 and 3. panca1 therefore needs seven entries.
        var (b1, b2, b3) = BoardPrints(Random.Range(0, 7));
        SetMaterial(Mpanca1, panca1[b1]);
        SetMaterial(Mpanca3, panca1[b3]);
        SetMaterial(Mpanca2, panca1[b2]);
        int s = Random.Range(0, 5);
        SetMaterial(Mpanca4, panca2[s]);

        CarAi1?.SetActive(true);
        CarAi2?.SetActive(true);
        CarAmarillo?.SetActive(true);
    }

    /// <summary>Computer car 1's model and paint target by the random index (0 Mustang, 1 Citroen, 2 Nissan, 3 Lamborllini).</summary>
    internal (GameObject Model, MeshRenderer? Paint) ComputerCar1(int index) => index switch
    {
        0 => (Mustang1, Color_Mustang1),
        1 => (Citroen1, Color_Citroen1),
        2 => (Nissan1, Color_Nissan1),
        _ => (Lamborllini1, Color_Lamborllini1),
    };

    /// <summary>
    /// Uses the index order of ComputerCar1, not that of PlayerCar: 2 is the Nissan here but the
    /// Lamborllini there.
    /// </summary>
    internal (GameObject Model, MeshRenderer? Paint) ComputerCar2(int index) => index switch
    {
        0 => (Mustang2, Color_Mustang2),
        1 => (Citroen2, Color_Citroen2),
        2 => (Nissan2, Color_Nissan2),
        _ => (Lamborllini2, Color_Lamborllini2),
    };

    /// <summary>The player's model and paint target by the stored car (0 Mustang, 1 Citroen, 2 Lamborllini, 3 Nissan).</summary>
    internal (GameObject Model, MeshRenderer? Paint) PlayerCar(int coches) => coches switch
    {
        0 => (CarAmarilloM, Color_MustangA),
        1 => (CarAmarilloC, Color_CitroenA),
        2 => (CarAmarilloL, Color_LamborlliniA),
        _ => (CarAmarilloN, Color_NissanA),
    };

    /// <summary>Which board gets which print for the draw <paramref name="r"/>: Mpanca1, Mpanca2, Mpanca3.</summary>
    internal static (int Board1, int Board2, int Board3) BoardPrints(int r) => (r, (r + 2) % 7, (r + 1) % 7);

    /// <summary>
    /// A missing renderer or an index outside coche leaves the current material in place, so an
    /// empty paint list is harmless here.
    /// </summary>
    private void Paint(MeshRenderer? target, int paint)
    {
        if (target is not null && (uint)paint < (uint)coche.Length)
            target.Material = coche[paint];
    }

    private static void Place(GameObject car, Vector3 position, Vector3 euler) =>
        car.Transform.SetPositionAndRotation(position, MathX.Euler(euler));

    private static void SetMaterial(GameObject board, Material material)
    {
        var r = RendererOf(board);
        if (r is not null)
            r.Material = material;
    }

    private static MeshRenderer? RendererOf(GameObject? go) => go?.GetComponent<MeshRenderer>();

    /// <summary>
    /// Accepts null so that a text the scene leaves out, such as LapNote, is skipped.
    /// </summary>
    private static void SetText(Engine.UI.Text? text, string value)
    {
        if (text is not null)
            text.Value = value;
    }
}
