/*
 * Lays out the car models in a grid, one row per model and one column per paint, for viewing
 * through an orbiting camera. Build sets the light and floor, takes meshes and materials from one
 * CarKit, and has Place assemble a car at the spot Slot gives. Place in turn hangs the meshes on
 * the car through Part. Slot also fixes the camera's pivot and the label positions, so the grid,
 * view and captions move together when the spacing changes. The camera must exist before the
 * labels, because Label hands it to them.
 */
using System.Numerics;
using Pista.Content.Cars;
using Pista.Content.Scenes;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Geometry;
using Pista.Engine.Rendering;
using Pista.Engine.UI;

namespace Pista.Content.Dev;

/// <summary>
/// A showroom of every car: the four models, one row each, in the five paints side by side, on a pale floor in
/// soft daylight. The cars are the models' meshes alone, without physics, so each stands exactly as drawn.
/// </summary>
/// <remarks>The orbit camera's keys work here too (arrows/WASD, PageUp/PageDown); Escape quits.</remarks>
public static class GarageScene
{
    public const string Name = "garage";

    /// <summary>
    /// Distances between car centres, columns along x and rows along z. Rows need more room because
    /// CarYaw leaves a car's length only 25 degrees off the z axis.
    /// </summary>
    private const float ColumnSpacing = 3.6f;
    private const float RowSpacing = 7f;

    /// <summary>The cars turn their noses towards the camera and a little to the left, so front and flank both show.</summary>
    private const float CarYaw = 205f;

    public static void Build(Scene scene)
    {
        var l = RenderWorld.Of(scene).Lighting;
        l.SunDirection = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.4f));
        l.SunColor = new Vector3(1f, 0.97f, 0.92f);
        l.SunIntensity = 0.8f;
        l.SkyAmbient = new Vector3(0.55f, 0.58f, 0.64f);
        l.GroundAmbient = new Vector3(0.42f, 0.41f, 0.4f);
        l.SkyColor = new Vector3(0.36f, 0.56f, 0.86f);
        l.HorizonColor = new Vector3(0.84f, 0.9f, 0.97f);
        // Copied from the horizon colour, so that must be set first; distant floor then fades into
        // the same tone as the sky's edge.
        l.FogColor = l.HorizonColor;
        // Beyond the farthest car in the opening view, which is about 59 units from the camera, so
        // the cars start clear of fog.
        l.FogStart = 80f;
        l.FogEnd = 320f;

        var floor = scene.CreateObject("Floor");
        floor.AddComponent(new MeshRenderer
        {
            Mesh = Primitives.Plane(400f, 400f, 8, 8),
            Material = new Material("Floor") { Color = new Vector4(0.78f, 0.79f, 0.8f, 1f), Texture = Tiles(), TextureScale = new Vector2(80f, 80f), Specular = 0.15f },
            IsStatic = true,
        });

        // One kit serves the whole grid: cars in a row share meshes and cars in a column share a
        // paint, so altering either here would show on several cars.
        var kit = CarKit.Create();
        var paints = kit.Paints;
        int models = kit.Models.Count;
        for (int m = 0; m < models; m++)
        {
            var model = kit.Models[m];
            for (int p = 0; p < paints.Length; p++)
            {
                var car = scene.CreateObject($"{model.Name} {CarPaints.Names[p]}");
                car.Transform.SetPositionAndRotation(Slot(m, p), Quaternion.CreateFromAxisAngle(Vector3.UnitY, CarYaw * MathX.Deg2Rad));
                Place(car, model, paints[p], kit);
            }
        }

        var cameraObject = scene.CreateObject("Camara");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 26f;
        camera.FarClipPlane = 800f;
        cameraObject.AddComponent<AudioListener>();
        // Midpoint of two opposite corner slots. With four models and five paints, (-7.2, 0, 0)
        // and (7.2, 0, 21) give (0, 0, 10.5).
        var middle = (Slot(0, 0) + Slot(models - 1, paints.Length - 1)) * 0.5f;
        var orbit = cameraObject.AddComponent<OrbitCamera>();
        // Yaw 180 puts the camera on the negative z side, so the row of model 0 is nearest.
        // OrbitCamera places the object again every frame, so change the view here and not through
        // the transform.
        orbit.Look(middle + new Vector3(0f, 0.2f, 0.5f), 180f, 30f, 50f);
        cameraObject.AddComponent<QuitOnBack>();

        var canvas = UiFactory.CreateCanvas(scene, "Labels");
        var ink = new Vector4(0.1f, 0.14f, 0.24f, 1f);
        var title = UiFactory.CreateText(canvas.Transform, "Title", "Garage · four models in five paints", 26f, new Vector2(0.5f, 1f),
            new Vector2(0f, -14f), new Vector2(900f, 40f), TextAnchor.MiddleCenter, ink);
        title.Bold = true;
        for (int m = 0; m < models; m++)
            Label(canvas, CarModelBuilder.ModelNames[m], Slot(m, 0) - new Vector3(2.6f, 0f, 0f), camera, ink, TextAnchor.MiddleRight);
        for (int p = 0; p < paints.Length; p++)
            Label(canvas, CarPaints.Names[p], Slot(0, p) - new Vector3(0f, 0f, 3.2f), camera, ink, TextAnchor.MiddleCenter);
    }

    /// <summary>
    /// Subtracting 2 centres five paints on x = 0: indices 0 to 4 give -7.2, -3.6, 0, 3.6 and 7.2.
    /// Another number of paints needs another middle.
    /// </summary>
    private static Vector3 Slot(int model, int paint) =>
        new((paint - 2f) * ColumnSpacing, 0f, model * RowSpacing);

    private static void Place(GameObject car, CarModel model, Material paint, CarKit kit)
    {
        var trim = kit.Trim;
        Part(car, "Body", model.Body, paint, Matrix4x4.Identity);
        Part(car, "Details", model.Details, trim, Matrix4x4.Identity);
        Part(car, "BrakeLight", model.BrakeLight, kit.BrakeLights[0], Matrix4x4.Identity);
        // Row-vector order: the tilt applies first, about the steering wheel's own centre, then
        // the move. Swapped, the tilt would also swing the wheel's position about the car's
        // origin.
        var steering = Matrix4x4.CreateRotationX(model.SteeringWheelTilt * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(model.SteeringWheelPosition);
        Part(car, "SteeringWheel", model.SteeringWheel, trim, steering);
        for (int w = 0; w < 4; w++)
            Part(car, $"Wheel{w}", w % 2 == 0 ? model.WheelLeft : model.WheelRight, trim, Matrix4x4.CreateTranslation(model.WheelPositions[w]));
        // Glass is drawn after the opaque parts, far to near, so it stays out of the static batches.
        var pane = car.CreateChild("Glass");
        pane.AddComponent(new MeshRenderer { Mesh = model.Glass, Material = kit.Glass });
        BlobShadow.Attach(car.Transform, new Vector2(model.Width * 1.25f, model.Length * 1.1f), 0.01f);
    }

    private static void Part(GameObject car, string name, MeshData mesh, Material material, Matrix4x4 local)
    {
        var go = car.CreateChild(name);
        // The scale is discarded, which loses nothing for the pure rotations and translations
        // passed in. If a matrix cannot be decomposed, the part keeps its default local placement.
        if (Matrix4x4.Decompose(local, out _, out var rotation, out var position))
        {
            go.Transform.LocalPosition = position;
            go.Transform.LocalRotation = rotation;
        }
        go.AddComponent(new MeshRenderer { Mesh = mesh, Material = material, IsStatic = true });
    }

    private static void Label(Canvas canvas, string text, Vector3 at, Camera camera, Vector4 color, TextAnchor alignment)
    {
        var t = UiFactory.CreateText(canvas.Transform, text, text, 20f, Vector2.Zero, Vector2.Zero, new Vector2(160f, 30f), alignment, color);
        t.Bold = true;
        var rect = t.GetComponent<RectTransform>()!;
        // The pivot is the point of the box that sits on the target: a right-aligned name ends
        // there, others are centred on it.
        rect.Pivot = alignment == TextAnchor.MiddleRight ? new Vector2(1f, 0.5f) : new Vector2(0.5f, 0.5f);
        t.GameObject.AddComponent(new WorldLabel { Target = at, Camera = camera });
    }

    /// <summary>Large pale tiles with thin grout lines, so the floor reads as a floor.</summary>
    private static TextureData Tiles()
    {
        var t = new TextureData(64, 64);
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                // Grout covers just the first column and first row; when the texture repeats, the
                // neighbouring tiles close the other two sides.
                bool grout = x < 1 || y < 1;
                byte v = grout ? (byte)226 : (byte)248;
                t.SetPixel(x, y, v, v, v);
            }
        }
        return t;
    }
}
