/*
 * Handles the player car's events: medal pickups, trigger crossings, collisions and the final
 * stop. Its handlers share fields with the physics step: the first start-line crossing sets
 * iniciatiempo, which lets that step advance tiempovuelta, and a hard hit sets swchispa, which
 * keeps the sparks visible until the step's timer runs out. Clearing swiniciar makes the step
 * return at once.
 */
using System.Numerics;
using Pista.Engine.Physics;
using Pista.Engine.UI;

namespace Pista.Game.Vehicles;

public sealed partial class CarController
{
    /// <summary>
    /// Texts for 0 to 4000, built once so that showing a score in that range allocates no new
    /// string.
    /// </summary>
    private static readonly string[] s_points = BuildPoints();

    /// <summary>A medal pickup's points: the counter (never below 0), the chime, the display and the medal slots.</summary>
    public void punto_medalla(int pun)
    {
        int sum = puntosmedalla + pun;
        puntosmedalla = sum < 1 ? 0 : sum;
        if (audiogolpe is not null && puntito is not null)
        {
            audiogolpe.Clip = puntito;
            audiogolpe.Play();
        }
        if (t_puntospantalla is not null)
            t_puntospantalla.Value = PointsText(puntosmedalla);

        int p = puntosmedalla;
        if (p < 160)
        {
            SetSlot(Medallacobre, 0);
            SetSlot(Medallabronce, 0);
            SetSlot(Medallaplata, 0);
            SetSlot(Medallaoro, 0);
            SetSlot(Medallaplatino, 0);
            return;
        }
        // Each threshold is tested on its own, so the slots fill cumulatively: 500 points set
        // copper, bronze and silver.
        SetSlot(Medallacobre, 1);
        if (p >= 320) SetSlot(Medallabronce, 2);
        if (p >= 480) SetSlot(Medallaplata, 3);
        if (p >= 640) SetSlot(Medallaoro, 4);
        if (p >= 800) SetSlot(Medallaplatino, 5);
    }

    /// <summary>A computer car took a pickup: nothing for the player.</summary>
    public void punto_otro() { }

    /// <summary>Stops the car for good: silent, no inputs, no motion; its physics step does nothing from now on.</summary>
    public void SetPararCoche()
    {
        EngineSound.StopSound();
        StopDriveModel();
        swiniciar = false;
    }

    /// <summary>Stops the engine sound.</summary>
    public void PararSound() => EngineSound.StopSound();

    protected override void OnTriggerEnter(Collider other)
    {
        string name = other.GameObject.Name;
        var race = Controller;
        if (swunavez && name == StartFinishName)
        {
            race?.Salida_primaravez(true);
            swunavez = false;
            iniciatiempo = true;
        }
        // Runs on the first crossing too, after Salida_primaravez; tiempovuelta is still 0 then,
        // because only a later physics step advances it.
        if (name == StartFinishName)
            race?.vueltas_amarillo(tiempovuelta, puntosmedalla);
        if (name == ArmingName)
            race?.Salida_Activar(true);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // m_velocidad comes from the last physics step, in steps of 8 per whole m/s: 5.9 m/s gives
        // 40 and stays quiet, 6 m/s gives 48 and sparks.
        if (m_velocidad < SparkThreshold)
        {
            Chispas?.SetActive(false);
            return;
        }
        if (Chispas is not null && collision.ContactCount > 0)
        {
            var contact = collision.GetContact(0);
            Chispas.Transform.SetPositionAndRotation(contact.Point, Pista.Game.Race.PlayingLocal.FromToRotation(Vector3.UnitY, contact.Normal));
            Chispas.SetActive(true);
        }
        // Picks among the first four clips at most; an empty array or a null entry plays nothing.
        int n = Math.Min(4, Golpe.Length);
        if (audiogolpe is not null && n > 0 && Golpe[Random.Range(0, n)] is { } clip)
        {
            audiogolpe.Clip = clip;
            audiogolpe.Play();
        }
        swchispa = true;
    }

    protected override void OnCollisionExit(Collision collision) => Chispas?.SetActive(false);

    /// <summary>
    /// The unsigned cast turns a negative number into a huge one, so a single comparison sends both
    /// ends out of the table to ToString.
    /// </summary>
    private static string PointsText(int points) =>
        (uint)points < (uint)s_points.Length ? s_points[points] : points.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string[] BuildPoints()
    {
        var list = new string[4001];
        for (int i = 0; i < list.Length; i++)
            list[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return list;
    }
}
