using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Geometry;
using Pista.Engine.Rendering;
using Pista.Game.Race;
using Pista.Testing;

namespace Pista.Game.Tests.Race;

public class CarMarkerTests
{
    /// <summary>
    /// A car driving away from the race camera and back: its marker hides near (where the car itself is plain to
    /// see), shows far, a little nearer than where it first showed it stays (no flicker at the edge), and while shown
    /// it faces the camera at a size growing with the distance.
    /// </summary>
    [Fact]
    public void The_marker_shows_only_in_the_distance_facing_the_camera_at_a_size_that_keeps_its_share_of_the_view()
    {
        var engine = TestEngine.Create();
        Transform? car = null;
        CarMarker? marker = null;
        engine.LoadScene(s =>
        {
            var cam = s.CreateObject("Camara");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0f, 2f, 0f);
            car = s.CreateObject("Car").Transform;
            var m = car.GameObject.CreateChild("Marcador", new Vector3(0f, 2.5f, 0f));
            var sign = m.AddComponent(new MeshRenderer { Mesh = new MeshData() });
            sign.Enabled = false;
            marker = m.AddComponent(new CarMarker { Sign = sign });
        });
        (float Z, float X, bool Shown)[] path =
        [
            (10f, 0f, false), (marker!.ShowBeyond - 1f, 0f, false), (marker.ShowBeyond + 1f, 3f, true), (80f, -20f, true),
            (marker.ShowBeyond - 1f, 0f, true), (15f, 2f, false),
        ];
        foreach (var (z, x, shown) in path)
        {
            car!.Position = new Vector3(x, 0f, z);
            engine.RunFrames(1);
            Assert.Equal(shown, marker.Sign!.Enabled);
            if (!shown)
                continue;
            var toEye = new Vector3(0f, 2f, 0f) - marker.Transform.Position;
            Assert.True(Vector3.Dot(marker.Transform.Forward, Vector3.Normalize(toEye)) > 0.999f, $"at {z} m it faces {marker.Transform.Forward}");
            Assert.Equal(toEye.Length() * marker.SizePerMetre, marker.Transform.LocalScale.X, 3);
        }
    }
}
