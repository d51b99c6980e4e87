using System.Numerics;
using Pista.Content.Cars;
using Pista.Content.Scenes.Levels;
using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Game.Race;

namespace Pista.Content.Tests.Scenes.Levels;

[Collection(LevelCollection.Name)]
public class RaceNumberTests
{
    /// <summary>
    /// Every model of both computer cars wears its own number on the roof (facing up) and on both doors (facing out),
    /// on its shell, and has a marker; none of the player's models has either, so the player's car is the one
    /// without a number.
    /// </summary>
    [Fact]
    public void Computer_cars_carry_their_number_on_roof_and_doors_and_a_marker_and_the_player_s_car_neither()
    {
        using var rig = new LevelRig(1, autodrive: false);
        var scene = rig.Engine.ActiveScene!;
        foreach (var name in LevelScene.PlayerModels)
        {
            var car = scene.Find(name, includeInactive: true)!;
            Assert.Null(car.Transform.Find(LevelScene.PlatesName));
            Assert.Null(car.Transform.Find(LevelScene.MarkerName));
            var markers = new List<CarMarker>();
            car.GetComponentsInChildren(markers, includeInactive: true);
            Assert.Empty(markers);
        }
        for (int which = 1; which <= 2; which++)
        {
            var (u0, u1) = RaceNumbers.CellOf(which - 1);
            foreach (var model in LevelScene.ComputerModels)
            {
                var car = scene.Find(model + which, includeInactive: true)!;
                var plates = car.Transform.Find(LevelScene.PlatesName)!.GameObject.GetComponent<MeshRenderer>()!;
                Assert.Same(RaceNumbers.PlateMaterial, plates.SharedMaterial);
                var mesh = plates.Mesh!;
                Assert.Equal(12, mesh.VertexCount);
                Assert.All(mesh.UVs, uv => Assert.InRange(uv.X, u0, u1));
                var normals = Enumerable.Range(0, 3).Select(p => mesh.Normals[p * 4]).ToArray();
                Assert.Single(normals, n => n.Y > 0.9f);
                Assert.Single(normals, n => n.X > 0.8f);
                Assert.Single(normals, n => n.X < -0.8f);
                // On the shell, not floating off it: within the body's own bounds.
                var bounds = car.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.LocalBounds;
                foreach (var p in mesh.Positions)
                {
                    Assert.InRange(p.Y, bounds.Min.Y, bounds.Max.Y + 0.05f);
                    Assert.InRange(MathF.Abs(p.X), 0f, bounds.Max.X + 0.05f);
                }
                var marker = car.Transform.Find(LevelScene.MarkerName)!;
                Assert.NotNull(marker.GameObject.GetComponent<CarMarker>());
                Assert.Same(RaceNumbers.MarkerMaterial, marker.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial);
            }
        }
        Assert.NotEqual(RaceNumbers.Numbers[0], RaceNumbers.Numbers[1]);
    }
}
