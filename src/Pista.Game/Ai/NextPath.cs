using Pista.Engine.Core;
using Pista.Engine.Physics;

namespace Pista.Game.Ai;

/// <summary>
/// A path switch: a car whose collider is named like <see cref="CarAi1"/> (or <see cref="CarAi2"/>) passing it gives
/// the <see cref="CarAIControl"/> of <see cref="NombreCar1"/> (or <see cref="NombreCar2"/>) the target <see cref="Next"/>.
/// </summary>
public sealed class NextPath : Component
{
    public GameObject? CarAi1;
    public GameObject? CarAi2;
    public GameObject? NombreCar1;
    public GameObject? NombreCar2;
    public Transform? Next;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Next is null)
            return;
        string name = other.GameObject.Name;
        if (CarAi1 is not null && name == CarAi1.Name)
            NombreCar1?.GetComponent<CarAIControl>()?.SetTarget(Next);
        if (CarAi2 is not null && name == CarAi2.Name)
            NombreCar2?.GetComponent<CarAIControl>()?.SetTarget(Next);
    }
}
