using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Game.Vehicles;

namespace Pista.Game.Race;

/// <summary>
/// A medal pickup: the player's car (tag "Medalla") driving through it collects its <see cref="puntos"/>; a computer
/// car (tag "coche1" or "coche2") driving through it first takes it away. Either way it vanishes for the race.
/// </summary>
public sealed class Medallas : Component
{
    public const string PlayerTag = "Medalla";

    public GameObject? Playing;
    public GameObject? CarAmarillo;
    public int puntos;
    public bool sw = true;

    public void ponerpuntos(int punto) => puntos = punto;

    protected override void Start() => sw = true;

    protected override void Update()
    {
        if (!sw)
            return;
        CarAmarillo = Playing?.GetComponent<PlayingLocal>()?.leecar();
        if (CarAmarillo is not null)
            sw = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        string t = other.GameObject.Tag;
        if (t == PlayerTag)
        {
            CarAmarillo?.GetComponent<CarController>()?.punto_medalla(puntos);
            GameObject.SetActive(false);
        }
        if (t is Ai.ColiderES.Car1Tag or Ai.ColiderES.Car2Tag)
        {
            CarAmarillo?.GetComponent<CarController>()?.punto_otro();
            GameObject.SetActive(false);
        }
    }
}
