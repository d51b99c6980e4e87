/*
 * Assembles a demo of rendering, UI, audio and input in one scene. BuildWorld comes first because
 * it hands out the car's transform, which BuildCameras needs for the follow rig and the rear-view
 * camera; BuildUi stands apart from both. After that the scene runs through small components:
 * Drive moves the car root and everything attached to it, Blinker switches the lamp, MirrorFrame
 * paints round the rear camera's strip and AxisReadout prints the input axes. Textures and sounds
 * are computed in code, so no asset files are loaded here.
 */
using System.Numerics;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Rendering;
using Pista.Engine.UI;

namespace Pista.Content.Dev;

/// <summary>
/// A developer scene that shows the presentation layer at work: texts in four scripts, buttons, a toggle, a filled
/// image, an on-screen joystick, a lit 3D scene followed by the camera rig, and a rear-view strip drawn by a second
/// camera with a frame painted over it in the immediate-mode pass.
/// </summary>
public static class UiSandboxScene
{
    public const string Name = "ui-sandbox";

    public static void Build(Scene scene)
    {
        BuildWorld(scene, out var car);
        BuildCameras(scene, car);
        BuildUi(scene);
    }

    private static void BuildWorld(Scene scene, out Transform car)
    {
        var lighting = RenderWorld.Of(scene).Lighting;
        lighting.SunDirection = new Vector3(0.35f, -0.7f, 0.6f);
        lighting.FogStart = 50f;
        lighting.FogEnd = 220f;

        var ground = scene.CreateObject("Ground").AddComponent<MeshRenderer>();
        ground.Mesh = Primitives.Plane(400f, 400f, 8, 8);
        ground.Material = new Material("Grass") { Color = Material.Rgb(108, 190, 88), Specular = 0.03f };
        ground.IsStatic = true;

        var road = scene.CreateObject("Road").AddComponent<MeshRenderer>();
        // Raised a centimetre above the ground plane, as two surfaces at the same height would
        // flicker through each other.
        road.Transform.Position = new Vector3(0, 0.01f, 0);
        road.Mesh = Primitives.Plane(9f, 300f);
        road.Material = new Material("Asphalt") { Color = Material.Rgb(72, 76, 86), Specular = 0.15f };
        road.IsStatic = true;

        var palette = new[]
        {
            Material.Rgb(240, 196, 40), Material.Rgb(52, 132, 228), Material.Rgb(236, 96, 40), Material.Rgb(250, 250, 250),
        };
        var boxes = new Material[palette.Length];
        for (int i = 0; i < palette.Length; i++)
            boxes[i] = new Material($"Block{i}") { Color = palette[i], Specular = 0.3f, Shininess = 24f };
        var cube = Primitives.Cube();
        for (int i = 0; i < 24; i++)
        {
            // The rows run from z = -60 to z = -60 + 23 * 6 = 78, with a block on each side of the
            // road.
            float z = -60f + i * 6f;
            for (int side = -1; side <= 1; side += 2)
            {
                var go = scene.CreateObject($"Block{i}{side}");
                go.Transform.Position = new Vector3(side * 7.5f, 0.75f, z);
                go.Transform.LocalScale = new Vector3(1.5f, 1.5f + (i % 3) * 0.8f, 1.5f);
                // Lifts the block by half its height less the 0.75 already given, so its base
                // meets the ground. A block scaled to 2.3 ends with its centre at 0.75 + 1.15 -
                // 0.75 = 1.15.
                go.Transform.Position += new Vector3(0, go.Transform.LocalScale.Y * 0.5f - 0.75f, 0);
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = cube;
                // The right side runs one colour ahead, so two blocks facing each other differ:
                // for i = 3 the left takes entry 3 and the right entry 0.
                r.Material = boxes[(i + (side > 0 ? 1 : 0)) % boxes.Length];
                r.IsStatic = true;
            }
        }

        // Behind the start, where only the mirror looks: a tall striped tower and a ball.
        var tower = scene.CreateObject("Tower").AddComponent<MeshRenderer>();
        // Half the tower's height of 8, which stands its foot on the ground; the ball below is
        // likewise raised by its radius.
        tower.Transform.Position = new Vector3(0f, 4f, -26f);
        tower.Mesh = Primitives.Cylinder(1.6f, 8f);
        tower.Material = new Material("Tower") { Color = Material.Rgb(210, 40, 160), Specular = 0.5f, Shininess = 32f };
        var ball = scene.CreateObject("Ball").AddComponent<MeshRenderer>();
        ball.Transform.Position = new Vector3(3.5f, 1.5f, -20f);
        ball.Mesh = Primitives.Sphere(1.5f);
        ball.Material = new Material("Ball") { Color = Material.Rgb(40, 200, 220), Specular = 0.8f, Shininess = 64f };

        var carGo = scene.CreateObject("Car");
        carGo.Transform.Position = new Vector3(0f, 0f, -8f);
        var paint = new Material("Paint") { Color = Material.Rgb(226, 36, 44), Specular = 0.9f, Shininess = 80f };
        var body = carGo.CreateChild("Body", new Vector3(0, 0.55f, 0)).AddComponent<MeshRenderer>();
        body.Mesh = Primitives.Box(new Vector3(1.8f, 0.6f, 4.2f));
        body.Material = paint;
        var cabin = carGo.CreateChild("Cabin", new Vector3(0, 1.1f, -0.3f)).AddComponent<MeshRenderer>();
        cabin.Mesh = Primitives.Box(new Vector3(1.5f, 0.55f, 2.0f));
        cabin.Material = new Material("Glass") { Color = Material.Rgb(40, 52, 70), Specular = 1f, Shininess = 96f };
        var wheel = Primitives.Cylinder(0.38f, 0.3f);
        var tyre = new Material("Tyre") { Color = Material.Rgb(30, 30, 34), Specular = 0.05f };
        // Front pair first, then rear. The hub height of 0.38 used below equals the wheel radius,
        // so the tyres touch y = 0.
        foreach (var (x, z) in new[] { (-0.95f, 1.35f), (0.95f, 1.35f), (-0.95f, -1.35f), (0.95f, -1.35f) })
        {
            var w = carGo.CreateChild("Wheel", new Vector3(x, 0.38f, z));
            // Lays the upright cylinder on its side, with its axis across the car.
            w.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            var wr = w.AddComponent<MeshRenderer>();
            wr.Mesh = wheel;
            wr.Material = tyre;
        }
        // The lamp reaches back to z = -2.15 while the body ends at -2.1, so it stands 5 cm proud
        // and is not buried in the paint.
        var lamp = carGo.CreateChild("BrakeLight", new Vector3(0, 0.65f, -2.12f)).AddComponent<MeshRenderer>();
        lamp.Mesh = Primitives.Box(new Vector3(1.4f, 0.14f, 0.06f));
        var on = new Material("LampOn") { Color = Material.Rgb(255, 60, 40), Emission = new Vector3(0.9f, 0.1f, 0.05f) };
        var off = new Material("LampOff") { Color = Material.Rgb(110, 20, 20) };
        lamp.Material = on;
        carGo.AddComponent<Blinker>().Set(lamp, on, off);
        BlobShadow.Attach(carGo.Transform, new Vector2(2.6f, 5.2f), 0.02f);
        var hum = carGo.AddComponent<AudioSource>();
        // The clip and the playback settings are in place before Play is called.
        hum.Clip = Hum();
        hum.Loop = true;
        hum.SpatialBlend = 1f;
        hum.MinDistance = 5f;
        hum.MaxDistance = 60f;
        hum.Volume = 0.4f;
        hum.Play();
        carGo.AddComponent<Drive>();
        car = carGo.Transform;
    }

    private static void BuildCameras(Scene scene, Transform car)
    {
        var rig = scene.CreateObject("CameraRig");
        var follow = rig.AddComponent<FollowCamera>();
        follow.Distance = 7.5f;
        follow.Height = 3.0f;
        var main = rig.CreateChild("Camara");
        main.Tag = Camera.MainCameraTag;
        main.AddComponent<Camera>().FieldOfView = 60f;
        follow.SetTarget(car);

        // The rear view: a camera on the car looking back, drawn into a strip near the top of the screen.
        var rear = car.GameObject.CreateChild("RearCamera", new Vector3(0f, 1.5f, -2.3f));
        // The half turn about Y faces the camera backwards. As a child of the car it follows the
        // car's motion without a script.
        rear.Transform.LocalEulerAngles = new Vector3(6f, 180f, 0f);
        var rc = rear.AddComponent<Camera>();
        rc.Depth = 1f;
        rc.FieldOfView = 45f;
        // Fractions of the screen, with y counted from the bottom: the strip starts a sixth of the
        // way in, is a third wide, and spans from about 0.78 up to the top edge.
        rc.Rect = new Rect(1f / 6f, 1f / 1.28f, 1f / 3f, 1f / 4.5f);
        // A mirror swaps left and right, which a plain backward-facing camera does not.
        rc.FlipHorizontal = true;
        // The frame reads its rectangle from this camera, so changing Rect above moves both
        // together.
        rear.AddComponent<MirrorFrame>().Mirror = rc;
    }

    private static void BuildUi(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas(scene, "Canvas");
        var root = canvas.Transform;
        var panel = UiFactory.CreatePanel(root, "Panel", new Vector2(1f, 0.5f), new Vector2(-24f, -10f), new Vector2(470f, 520f),
            new Vector4(1f, 1f, 1f, 0.88f));
        panel.RaycastTarget = false;
        var p = panel.Transform;
        var heading = UiFactory.CreateText(p, "Heading", "Pista UI", 34f, new Vector2(0.5f, 1f), new Vector2(0, -14f),
            new Vector2(440f, 44f), TextAnchor.UpperCenter);
        heading.Bold = true;
        string[] lines =
        [
            "English: Personalize Your Experience",
            "Polski: Zażółć gęślą jaźń — Dostosuj swoje wrażenia",
            "Ελληνικά: Προσαρμόστε την εμπειρία σας",
            "Русский: Настройте свой опыт, съешь же ещё этих булок",
        ];
        for (int i = 0; i < lines.Length; i++)
        {
            // Lines are 50 high at a pitch of 52, so their offsets run -66, -118, -170, -222 with
            // a gap of 2 between them.
            UiFactory.CreateText(p, $"Line{i}", lines[i], 21f, new Vector2(0.5f, 1f), new Vector2(0, -66f - i * 52f),
                new Vector2(430f, 50f), TextAnchor.MiddleLeft);
        }
        var status = UiFactory.CreateText(p, "Status", "Press a button", 20f, new Vector2(0.5f, 0f), new Vector2(0, 188f),
            new Vector2(430f, 28f), TextAnchor.MiddleCenter, Material.Rgb(30, 110, 200));
        // Captured by the button's handler below, which keeps the count alive after this method
        // returns; each build starts again from zero.
        int clicks = 0;
        var click = canvas.GameObject.AddComponent<AudioSource>();
        var beep = AudioClip.Tone("click", 880f, 0.08f, 0.4f);
        // The two buttons are 200 wide and centred 110 either side of the middle, which leaves 20
        // between them.
        UiFactory.CreateButton(p, "Accept", "Aceptar", new Vector2(0.5f, 0f), new Vector2(-110f, 130f), new Vector2(200f, 50f),
            () =>
            {
                status.Value = $"Aceptar pressed {++clicks}×";
                click.PlayOneShot(beep);
            }, Material.Rgb(120, 210, 130));
        UiFactory.CreateButton(p, "Cancel", "Ματαίωση", new Vector2(0.5f, 0f), new Vector2(110f, 130f), new Vector2(200f, 50f),
            () => status.Value = "Ματαίωση pressed", Material.Rgb(245, 245, 245));
        var toggle = UiFactory.CreateToggle(p, "Consent", "Przeczytałem i akceptuję", new Vector2(0.5f, 0f), new Vector2(0f, 72f),
            new Vector2(430f, 34f), isOn: true);
        // Attached after the toggle is created in its on state, so the status line keeps its
        // opening text until the user changes the toggle.
        toggle.OnValueChanged.AddListener(on => status.Value = on ? "Toggle on" : "Toggle off");
        var bar = UiFactory.CreateImage(p, "Bar", new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(430f, 22f), Gradient());
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.7f;

        // On-screen stick, bottom left.
        var pad = UiFactory.CreateImage(root, "Stick", new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(200f, 200f), Disc(128, 255, 255, 255, 110));
        var knob = UiFactory.CreateImage(pad.Transform, "Knob", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f), Disc(64, 30, 110, 200, 230));
        // The stick component sits on the pad, so the knob must let pointer hits through or it
        // would cover the middle of the pad.
        knob.RaycastTarget = false;
        var stick = pad.GameObject.AddComponent<OnScreenStick>();
        stick.Knob = knob.RectTransform;
        var axes = UiFactory.CreateText(root, "Axes", "", 20f, new Vector2(0f, 0f), new Vector2(260f, 40f), new Vector2(360f, 60f),
            TextAnchor.LowerLeft, Material.Rgb(255, 255, 255));
        axes.GameObject.AddComponent<AxisReadout>().Label = axes;
    }

    /// <summary>A low engine-like hum: a few harmonics of 55 Hz, one second, seamless as a loop.</summary>
    private static AudioClip Hum()
    {
        // Also the number of samples, which makes the clip exactly one second long. 55, 110 and
        // 165 Hz all complete whole cycles in that time, so the end joins the start; a frequency
        // with a fraction would click at the loop.
        const int rate = 22050;
        var s = new float[rate];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            // The three amplitudes add up to 0.53 at most, which stays inside the -1 to 1 range.
            s[i] = 0.3f * MathF.Sin(2 * MathF.PI * 55 * t) + 0.15f * MathF.Sin(2 * MathF.PI * 110 * t) + 0.08f * MathF.Sin(2 * MathF.PI * 165 * t);
        }
        return new AudioClip("hum", s, rate);
    }

    private static TextureData Gradient()
    {
        var t = new TextureData(64, 4);
        for (int x = 0; x < 64; x++)
        {
            // The factors keep the channels inside a byte across all 64 columns: the last one, x =
            // 63, gives 229, 137 and 216. A wider texture would need smaller steps, since the
            // casts wrap round silently.
            for (int y = 0; y < 4; y++)
                t.SetPixel(x, y, (byte)(40 + x * 3), (byte)(200 - x), (byte)(90 + x * 2));
        }
        return t;
    }

    private static TextureData Disc(int size, byte r, byte g, byte b, byte a)
    {
        var t = new TextureData(size, size);
        float c = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance from the middle in units of the radius, taken at the pixel's centre: 0
                // in the middle, 1 on the rim and about 1.4 in the corners.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(c, c)) / c;
                // Alpha falls to zero over the outer two pixels whatever the size. For 128, (1 -
                // d) * 32 reaches 1 at d = 0.97, which is 62 of the 64 pixels of radius; the clamp
                // blanks the corners.
                float edge = Math.Clamp((1f - d) * size * 0.25f, 0f, 1f);
                t.SetPixel(x, y, r, g, b, (byte)(a * edge));
            }
        }
        return t;
    }

    /// <summary>Drives the car slowly round a wide loop, steered by the "Horizontal" axis on top.</summary>
    private sealed class Drive : Component
    {
        private float _heading;

        protected override void Update()
        {
            var input = Engine.GetService<InputService>();
            // Without an input service both axes count as 0 and the car keeps circling by itself.
            float steer = input?.GetAxis(InputService.Horizontal) ?? 0f;
            float throttle = input?.GetAxis(InputService.Vertical) ?? 0f;
            // With no steering, 8 degrees a second closes the loop in 45 seconds; at a speed of 6
            // that is a circle of about 43 m radius. Full steering changes the rate to 68 or -52.
            _heading += (8f + steer * 60f) * Time.DeltaTime;
            Transform.LocalEulerAngles = new Vector3(0, _heading, 0);
            // The rotation is set first, so Forward already points along the new heading. Full
            // reverse throttle gives 6 - 8 = -2, a slow roll backwards.
            Transform.Position += Transform.Forward * (6f + throttle * 8f) * Time.DeltaTime;
        }
    }

    /// <summary>Swaps the brake light between two materials every half second.</summary>
    private sealed class Blinker : Component
    {
        private MeshRenderer? _lamp;
        private Material? _on, _off;
        private float _t;

        public void Set(MeshRenderer lamp, Material on, Material off) => (_lamp, _on, _off) = (lamp, on, off);

        protected override void Update()
        {
            _t += Time.DeltaTime;
            // One cycle lasts about a second: lit while the timer is at most 0.5, dark until it
            // passes 1, then lit again from 0.
            if (_t > 1f)
                _t = 0f;
            // Set assigns the lamp and both materials together, so a lamp that is present implies
            // that the materials are too.
            if (_lamp is not null)
                _lamp.Material = _t <= 0.5f ? _on! : _off!;
        }
    }

    /// <summary>Paints a frame over the mirror camera's strip in the immediate-mode pass.</summary>
    private sealed class MirrorFrame : Component
    {
        /// <summary>
        /// Built once with the component, because OnGUI would otherwise recreate the texture on
        /// every pass.
        /// </summary>
        private readonly TextureData _frame = MakeFrame();

        public Camera? Mirror { get; set; }

        protected override void OnGUI()
        {
            if (Mirror is null)
                return;
            var r = Mirror.PixelRect;
            int h = Screen.Of(Engine).Height;
            // The camera's rectangle counts y from the bottom and the GUI from the top. On a
            // screen 720 high, a strip at y = 500 with height 160 lands at 720 - 500 - 160 = 60.
            var gui = new Rect(r.X, h - r.Y - r.Height, r.Width, r.Height);
            Gui.DrawTexture(gui, _frame, ScaleMode.StretchToFill, true, gui.Width / gui.Height);
        }

        private static TextureData MakeFrame()
        {
            var t = new TextureData(96, 32);
            for (int y = 0; y < 32; y++)
            {
                for (int x = 0; x < 96; x++)
                {
                    // Three pixels on every side are opaque and the rest has zero alpha, so the
                    // mirror picture shows through the middle.
                    bool border = x < 3 || x >= 93 || y < 3 || y >= 29;
                    t.SetPixel(x, y, 20, 22, 28, border ? (byte)255 : (byte)0);
                }
            }
            // Keeps the border's edge hard when the small texture is stretched over the strip.
            t.Smooth = false;
            return t;
        }
    }

    /// <summary>Shows the two axes and the simulated tilt; the text is rebuilt only when a shown value changes.</summary>
    private sealed class AxisReadout : Component
    {
        /// <summary>
        /// Lies outside the range of keys that the axes can form, so the first update writes the
        /// label.
        /// </summary>
        private int _last = int.MinValue;

        public Text? Label { get; set; }

        protected override void Update()
        {
            var input = Engine.GetService<InputService>();
            if (input is null || Label is null)
                return;
            int h = (int)MathF.Round(input.GetAxis(InputService.Horizontal) * 100);
            int v = (int)MathF.Round(input.GetAxis(InputService.Vertical) * 100);
            // Packs both axes, in hundredths, into one number. With v between -100 and 100,
            // different pairs cannot collide: h = 1, v = -50 gives 950, which h = 0 could reach
            // only with v = 950.
            int key = h * 1000 + v;
            if (key == _last)
                return;
            _last = key;
            Label.Value = $"Horizontal {h / 100f:0.00}   Vertical {v / 100f:0.00}\nTilt x {input.Acceleration.X:0.00}";
        }
    }
}
