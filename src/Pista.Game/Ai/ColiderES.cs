using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Game.Vehicles;

namespace Pista.Game.Ai;

/// <summary>
/// A speed zone: when a computer car (tagged "coche1" or "coche2") enters it, the car's top speed switches to its
/// curve value if this zone is tagged "entrada", and to its straight value otherwise.
/// </summary>
public sealed class ColiderES : Component
{
    public const string Car1Tag = "coche1";
    public const string Car2Tag = "coche2";

    public GameObject? Car1;
    public GameObject? Car2;

    /// <summary>The race's two computer cars, given when the race starts.</summary>
    public void gamecar(GameObject? car1, GameObject? car2)
    {
        Car1 = car1;
        Car2 = car2;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.GameObject.Tag;
        if (tag == Car1Tag)
            Car1?.GetComponent<CarControllerAI>()?.EntSal(Tag);
        if (tag == Car2Tag)
            Car2?.GetComponent<CarControllerAI>()?.EntSal(Tag);
    }
}
