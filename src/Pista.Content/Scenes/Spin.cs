using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Content.Scenes;

/// <summary>Turns its object about its own vertical axis, the way a pickup catches the eye from down the road.</summary>
public sealed class Spin : Component
{
    private float _angle;

    public float DegreesPerSecond { get; set; } = 120f;

    protected override void Update()
    {
        _angle = (_angle + DegreesPerSecond * Time.DeltaTime) % 360f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathX.Deg2Rad);
    }
}
