using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Game.Vehicles;

namespace Pista.Game.Ai;

/// <summary>
/// A speed zone: when a computer car enters it, the car's top speed becomes its curve cap if the zone is tagged
/// "entrada", else its straight cap. The race hands the zones its two computer cars at the start.
/// </summary>
public sealed class ColiderES : Component
{
    /// <summary>The collider tag of the first computer car.</summary>
    public const string Car1Tag = "coche1";

    /// <summary>The collider tag of the second computer car.</summary>
    public const string Car2Tag = "coche2";

    public GameObject? Car1;
    public GameObject? Car2;

    public void gamecar(GameObject car1, GameObject car2)
    {
        Car1 = car1;
        Car2 = car2;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        string tag = other.GameObject.Tag;
        if (tag == Car1Tag)
            Car1?.GetComponent<CarControllerAI>()?.EntSal(Tag);
        if (tag == Car2Tag)
            Car2?.GetComponent<CarControllerAI>()?.EntSal(Tag);
    }
}
