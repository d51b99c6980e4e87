using System.Numerics;
using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Game.Ai;
using Pista.Game.Common;
using Pista.Game.Shell;
using Pista.Game.Vehicles;

namespace Pista.Game.Race;

public sealed partial class PlayingLocal
{
    public const string NewRecordText = "NEW RECORD";

    /// <summary>The end panel's message when the new best time could not be written: it lasts for this run only.</summary>
    public const string RecordNotSavedText = "NEW RECORD, NOT SAVED";

    /// <summary>The end panel's message when the level it opened could not be written.</summary>
    public const string ProgressNotSavedText = "PROGRESS NOT SAVED";

    private const string GoText = "GO";

    protected override void FixedUpdate()
    {
        if (_backPending)
        {
            _backPending = false;
            if (!swsalir)
            {
                AdmobAds.mybanner?.ShowBanner();
                Salir_menu();
            }
        }

        if (empiezacarrera && fincarrera)
        {
            ReadInput();
            TrackSectors(Time.FixedDeltaTime);
        }
        else
            h = v = 0f;

        if (swfin1 && (Sonido is null || !Sonido.IsPlaying))
        {
            AdmobAds.mybanner?.ShowInterstitial();
            swfin1 = false;
        }

        if (n_vuelta_amarillo == 1 || n_vuelta_otro == 1)
            Finish();

        if (!empiezacarrera)
            CountdownStep(Time.FixedDeltaTime);
    }

    /// <summary>One step of the countdown: the text grows ever faster from half size; each full size is the next number.</summary>
    internal void CountdownStep(float dt)
    {
        // The growth itself grows by dt / 12. At 0.02 s steps, 24 steps add 24 × 25 / 2 × 0.00167
        // = 0.5, so each text takes about half a second to go from 0.5 to 1.
        tiempoIniciar += dt / 12f;
        G += new Vector3(tiempoIniciar);
        Go.Transform.LocalScale = G;

        // Tested before the count drops, so GO, shown at count 0, also grows to full size before
        // the race starts: the fourth full size opens it.
        if (cuentasalida < 1 && G.X >= 1f)
        {
            empiezacarrera = true;
            AdmobAds.mybanner?.HideBanner();
            swfin1 = false;
            for (int i = 0; i < ColES.ChildCount; i++)
                ColES.GetChild(i).GameObject.GetComponent<ColiderES>()?.gamecar(CarAi1!, CarAi2!);
            CarAi1?.GetComponent<Waypointcontrol>()?.Setinicio(true);
            CarAi2?.GetComponent<Waypointcontrol>()?.Setinicio(true);
            Go.SetActive(false);
        }

        if (G.X >= 1f)
        {
            G = new Vector3(0.5f, 0.5f, 0.5f);
            Go.Transform.LocalScale = G;
            tiempoIniciar = 0f;
            cuentasalida--;
            SetText(t_Go, cuentasalida < 1 ? GoText : Number(cuentasalida));
        }
    }

    /// <summary>The finish, in the physics step after the report: stop, end panel, best time, medals, unlock, adverts.</summary>
    private void Finish()
    {
        CarAi1?.GetComponent<CarControllerAI>()?.PararSound();
        CarAi2?.GetComponent<CarControllerAI>()?.PararSound();
        CarAmarillo?.GetComponent<CarController>()?.SetPararCoche();

        bool player = n_vuelta_amarillo == 1;
        _playerFinished = player;
        bool counted = player && _lapFault == LapFault.None;
        if (Sonido is not null)
        {
            Sonido.Clip = MySonido.Length > (player ? 0 : 1) ? MySonido[player ? 0 : 1] : null;
            Sonido.Play();
        }

        CarAi1?.GetComponent<Waypointcontrol>()?.Setparar(false);
        CarAi2?.GetComponent<Waypointcontrol>()?.Setparar(false);

        fincarrera = false;
        swsalir = true;

        JuegoPanel.SetActive(false);
        FinPanel.SetActive(true);
        CarAi1?.SetActive(false);
        CarAi2?.SetActive(false);
        CarAmarillo?.SetActive(false);

        SonidoFondo.estadoJuego?.sonito(5);
        AdmobAds.mybanner?.ShowBanner();

        bool known = My_Nivel is >= 1 and <= PrefKeys.LevelCount;
        if (known && _prefs is not null)
            record1 = _prefs.GetFloat(PrefKeys.BestTime(My_Nivel));
        SetText(t_record, RaceTime.Format(record1));

        // Only the player's own finish has a time: a finish reported for another car keeps 0.0, which must never
        // become a best time. Nor does a lap that was not driven as a lap.
        bool recordLost = false;
        if (counted && m_mejortiempo < record1)
        {
            record1 = m_mejortiempo;
            if (known && _prefs is not null)
            {
                _prefs.SetFloat(PrefKeys.BestTime(My_Nivel), m_mejortiempo);
                recordLost = _prefs.SaveFailed;
            }
            nuevorecord = 1;
        }

        SetText(t_tiempo, RaceTime.Format(m_mejortiempo));
        SetText(t_points, totalpuntos.ToString(System.Globalization.CultureInfo.InvariantCulture));

        if (nuevorecord == 1)
            SetText(t_mensaje, recordLost ? RecordNotSavedText : NewRecordText);
        else
        {
            if (player && !counted)
            {
                SetText(t_mensaje, LapNotCountedText);
                SetText(TextOf(LapNote), LapFaultText(_lapFault));
            }
            if (rpartida >= rnumpartida)
            {
                swfin1 = true;
                rpartida = 0;
            }
            else
                rpartida++;
        }

        int medals = MedalsFor(totalpuntos);
        if (medals >= 1) cobre.SetActive(true);
        if (medals >= 2) bronce.SetActive(true);
        if (medals >= 3) plata.SetActive(true);
        if (medals >= 4) oro.SetActive(true);
        bool unlockLost = false;
        if (medals >= 5)
        {
            platino.SetActive(true);
            if (known && counted && _prefs is not null)
            {
                // Only an unlock this race wins can be lost; one already held was kept by an earlier race.
                bool opens = _prefs.GetInt(PrefKeys.Unlock(My_Nivel + 1)) != 1;
                _prefs.SetInt(PrefKeys.Unlock(My_Nivel + 1), 1);
                unlockLost = opens && _prefs.SaveFailed;
            }
        }
        // Progress that the next start will not have is not shown as won: the player hears that it was not kept.
        if (unlockLost && !recordLost)
            SetText(t_mensaje, ProgressNotSavedText);

        n_vuelta_amarillo = n_vuelta_otro = 0;
        Engine.Logger.LogInformation("Race of level {Level} finished: {Time} with {Points} points{Record}", My_Nivel,
            RaceTime.Format(m_mejortiempo), totalpuntos,
            nuevorecord == 1 ? ", a new record" : player && !counted ? ", not counted: " + LapFaultText(_lapFault) : "");
        if (recordLost || unlockLost)
            Engine.Logger.LogWarning("The result of this race of level {Level} could not be saved; it is kept for this run only", My_Nivel);
        RaceFinished?.Invoke();
    }

    /// <summary>How many medals a number of points earns: one per 160, at most five.</summary>
    public static int MedalsFor(int points) => points >= 800 ? 5 : points >= 640 ? 4 : points >= 480 ? 3 : points >= 320 ? 2 : points >= 160 ? 1 : 0;

    /// <summary>Raised once, at the end of the finish sequence (for the end panel's focus and for tests).</summary>
    public event Action? RaceFinished;
}
