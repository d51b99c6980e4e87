using System.Numerics;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Platform;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Race;

namespace Pista.Content.Scenes.Levels;

public static partial class LevelScene
{
    /// <summary>The canvas units the race display needs: the player's UI scale grows it no further than that.</summary>
    /// <remarks>The width is the mirror (the middle third of the top left half) with the clock plate beside it; the
    /// level badge drops under the mirror when it no longer fits beside it. The height is the right-hand stack (clock,
    /// points, speedometer) and the end card, with room between.</remarks>
    public static readonly Vector2 HudLayoutSize = new(660f, 480f);

    /// <summary>Canvas units the pause overlay's heading, buttons beside the controls, and hint take.</summary>
    public static readonly Vector2 PauseLayoutSize = new(640f, 340f);

    private static readonly Vector4 White = Material.Rgb(255, 255, 255);
    private static readonly Vector4 Amber = Material.Rgb(255, 206, 72);
    private static readonly Vector4 Dim = Material.Rgb(190, 198, 214);
    private static readonly Vector4 Plate = new(0.03f, 0.04f, 0.07f, 0.62f);

    /// <summary>The HUD objects the player's car writes to.</summary>
    private sealed class Hud
    {
        public required GameObject Clock { get; init; }
        public required GameObject Points { get; init; }
        public required RectTransform Needle { get; init; }
        /// <summary>
        /// Five medal places from left to right; WirePlayer assigns them by position, so the order
        /// matters.
        /// </summary>
        public required GameObject[] Slots { get; init; }
    }

    private static Hud BuildHud(Scene scene, PlayingLocal race, RaceSettings settings, int level)
    {
        var effects = s_effects.Value;
        var canvas = UiFactory.CreateCanvas(scene, "HUD");
        // The widths of the top row (title, mirror, clock) and the heights of a corner's stack, with room between.
        canvas.FollowsUiScale = true;
        canvas.LayoutSize = HudLayoutSize;
        var root = canvas.Transform;

        var click = scene.CreateObject("sonidopulsar").AddComponent<AudioSource>();
        click.Clip = effects.Click;
        race.sonidopulsar = click.GameObject;

        var panel = UiFactory.CreateRect(root, "JuegoPanel", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch();
        race.JuegoPanel = panel.GameObject;
        var p = panel.Transform;

        // Top left, left of the mirror: the level badge and title.
        var badge = UiFactory.CreatePanel(p, "Badge", new Vector2(0f, 1f), new Vector2(14f, -16f), new Vector2(150f, 58f), Plate);
        badge.RaycastTarget = false;
        badge.GameObject.AddComponent<ClearOfMirror>();
        var number = UiFactory.CreateText(badge.Transform, "t_nivel", "1", 38f, new Vector2(0f, 0.5f), new Vector2(8f, 0f),
            new Vector2(44f, 50f), TextAnchor.MiddleCenter, Amber);
        number.Bold = true;
        race.t_nivel = number.GameObject;
        var title = UiFactory.CreateText(badge.Transform, "Levels", "", 22f, new Vector2(0f, 0.5f), new Vector2(58f, 0f),
            new Vector2(90f, 40f), TextAnchor.MiddleLeft, White);
        title.RectTransform.Pivot = new Vector2(0f, 0.5f);
        race.Levels = title.GameObject;

        // Top right: the race clock over the best time, then the points and the medal slots.
        var times = UiFactory.CreatePanel(p, "Times", new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(300f, 104f), Plate);
        times.RaycastTarget = false;
        var t = times.Transform;
        Label(t, "TimeLabel", "TIME", new Vector2(0f, 1f), new Vector2(14f, -10f));
        var clock = UiFactory.CreateText(t, "Tiempo", RaceTime.Unset, 40f, new Vector2(1f, 1f), new Vector2(-14f, -4f),
            new Vector2(220f, 50f), TextAnchor.MiddleRight, White);
        clock.Bold = true;
        Label(t, "BestLabel", "BEST", new Vector2(0f, 0f), new Vector2(14f, 36f));
        var best = UiFactory.CreateText(t, "ultimotiempo", RaceTime.Unset, 26f, new Vector2(1f, 0f), new Vector2(-14f, 10f),
            new Vector2(220f, 36f), TextAnchor.MiddleRight, Amber);
        race.ultimotiempo = best.GameObject;

        var medals = UiFactory.CreatePanel(p, "Medals", new Vector2(1f, 1f), new Vector2(-16f, -128f), new Vector2(300f, 64f), Plate);
        medals.RaycastTarget = false;
        var points = UiFactory.CreateText(medals.Transform, "puntospantalla", RacePoints.Unset, 28f, new Vector2(0f, 0.5f),
            new Vector2(12f, 0f), new Vector2(76f, 40f), TextAnchor.MiddleLeft, White);
        points.RectTransform.Pivot = new Vector2(0f, 0.5f);
        points.Bold = true;
        var slots = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            slots[i] = UiFactory.CreateImage(medals.Transform, $"Medalla{i + 1}", new Vector2(1f, 0.5f),
                new Vector2(-10f - (4 - i) * 42f, 0f), new Vector2(40f, 40f), RaceArt.Medals[0]).GameObject;
            slots[i].GetComponent<Image>()!.RaycastTarget = false;
        }

        // The countdown, in the middle; the race scales it.
        var go = UiFactory.CreateText(p, "Go", "3", 180f, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(700f, 260f),
            TextAnchor.MiddleCenter, Amber);
        go.Bold = true;
        race.Go = go.GameObject;

        // In the middle, above the car; at the largest interface sizes it just clears the mirror, the medals and the
        // speedometer. Shown only while the car goes round the wrong way.
        var wrongWay = UiFactory.CreatePanel(p, "WrongWay", new Vector2(0.5f, 0.5f), new Vector2(0f, 12f), new Vector2(300f, 64f),
            new Vector4(0.62f, 0.05f, 0.05f, 0.85f));
        wrongWay.RaycastTarget = false;
        var wrongWayText = UiFactory.CreateText(wrongWay.Transform, "Caption", WrongWaySign.Caption, 42f, new Vector2(0.5f, 0.5f),
            Vector2.Zero, new Vector2(290f, 60f), TextAnchor.MiddleCenter, White);
        wrongWayText.Bold = true;
        var sign = p.GameObject.AddComponent<WrongWaySign>();
        sign.Race = race;
        sign.Sign = wrongWay.GameObject;
        wrongWay.GameObject.SetActive(false);

        var needle = BuildSpeedometer(p, race, settings.SpeedInKmh);
        BuildTouchControls(p, race, settings.OnScreenControls);
        BuildEndPanel(root, race, level);
        BuildPause(scene, race);

        return new Hud { Clock = clock.GameObject, Points = points.GameObject, Needle = needle, Slots = slots };
    }

    /// <summary>
    /// Builds the dial, its scale, the needle and the digital readout, and returns the needle's
    /// rect for the player's cars. The unit changes the labels and the readout, not the dial's
    /// angles, which are worked out in mph either way.
    /// </summary>
    private static RectTransform BuildSpeedometer(Transform parent, PlayingLocal race, bool kmh)
    {
        var effects = s_effects.Value;
        const float size = 230f;
        var dial = UiFactory.CreateImage(parent, "Velocimetro", new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(size, size), effects.Dial);
        dial.RaycastTarget = false;
        var d = dial.Transform;
        // Scale numbers every 20 mph, or every 30 km/h, where the needle points at that speed.
        float stepShown = kmh ? 30f : 20f;
        // The loop has no upper bound of its own and ends at the break. In mph it labels 0 to 100,
        // since 120 is past 104; in km/h it labels 0 to 150, since 180 is about 112 mph.
        for (float shown = 0f; ; shown += stepShown)
        {
            float mph = kmh ? shown / SpeedReadout.KmhPerMph : shown;
            if (mph > 104f)
                break;
            float a = RaceArt.NeedleScreenAngle(mph);
            // The numbers sit on a circle of radius 230 * 0.5 - 44 = 71 around the dial's centre.
            // The angle is in radians, as Cos and Sin need.
            var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (size * 0.5f - 44f);
            UiFactory.CreateText(d, $"Scale{shown}", ((int)shown).ToString(System.Globalization.CultureInfo.InvariantCulture), 15f,
                new Vector2(0.5f, 0.5f), at, new Vector2(40f, 20f), TextAnchor.MiddleCenter, Dim);
        }
        // The needle picture has the dial's size and centre, so the two line up without an offset.
        var needle = UiFactory.CreateImage(d, "littleHand", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size), effects.Needle);
        needle.RaycastTarget = false;
        // The number ends a clear gap left of the gear plate, so three digits never run into it.
        var speed = UiFactory.CreateText(d, "Speed", "0", 44f, new Vector2(0.5f, 0f), new Vector2(-34f, 60f), new Vector2(100f, 50f),
            TextAnchor.MiddleRight, White);
        speed.Bold = true;
        var unit = UiFactory.CreateText(d, "Unit", kmh ? "km/h" : "mph", 16f, new Vector2(0.5f, 0f), new Vector2(-34f, 32f),
            new Vector2(100f, 22f), TextAnchor.MiddleRight, Dim);
        // The plate spans 34 to 74 right of the dial's middle and the speed text ends at -34 + 50
        // = 16, which leaves a gap of 18.
        var gearPlate = UiFactory.CreatePanel(d, "GearPlate", new Vector2(0.5f, 0f), new Vector2(54f, 50f), new Vector2(40f, 50f),
            new Vector4(0.95f, 0.75f, 0.2f, 0.95f));
        gearPlate.RaycastTarget = false;
        var gear = UiFactory.CreateText(gearPlate.Transform, "Gear", "1", 34f, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(40f, 50f), TextAnchor.MiddleCenter, Material.Rgb(20, 20, 24));
        gear.Bold = true;
        var readout = dial.GameObject.AddComponent<SpeedReadout>();
        readout.Race = race;
        readout.Speed = speed;
        readout.Unit = unit;
        readout.Gear = gear;
        readout.Kmh = kmh;
        return needle.RectTransform;
    }

    /// <summary>Small translucent touch controls low on the left: a steering pad (`volante`) and two pedals
    /// (`mandito`), under a parent shown only while the pointer drives. When the setting turns them off they never show.</summary>
    private static void BuildTouchControls(Transform parent, PlayingLocal race, bool shown)
    {
        var holder = UiFactory.CreateRect(parent, "Controles", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch();
        parent.GameObject.AddComponent(new OnScreenControlsVisibility { Controls = holder.GameObject, Allowed = shown });
        holder.GameObject.SetActive(false);
        var wheel = UiFactory.CreateImage(holder.Transform, "volante", new Vector2(0f, 0f), new Vector2(24f, 24f), new Vector2(150f, 150f),
            RaceArt.Pad(128, ""));
        PadLabel(wheel.Transform, "\u25C0  \u25B6", 26f);
        var stick = wheel.GameObject.AddComponent<OnScreenStick>();
        // The pad steers only; throttle and brake are the pedals'.
        stick.VerticalAxis = "volante.unused";
        race.volante = wheel.GameObject;

        var pedals = UiFactory.CreateRect(holder.Transform, "mandito", new Vector2(0f, 0f), new Vector2(190f, 24f), new Vector2(84f, 150f));
        var gas = UiFactory.CreateImage(pedals.Transform, "Gas", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(72f, 72f), RaceArt.Pad(64, ""));
        PadLabel(gas.Transform, "GO", 24f);
        gas.GameObject.AddComponent(new OnScreenAxisButton { Axis = InputService.Vertical, Value = 1f });
        var brake = UiFactory.CreateImage(pedals.Transform, "Brake", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(72f, 72f), RaceArt.Pad(64, ""));
        PadLabel(brake.Transform, "BRAKE", 17f);
        brake.GameObject.AddComponent(new OnScreenAxisButton { Axis = InputService.Vertical, Value = -1f });
        race.mandito = pedals.GameObject;
    }

    // The pads' captions are set in the game's font: the painter's pixel letters looked blocky and cut a
    // three-letter word on a 64-pixel pad.
    private static void PadLabel(Transform pad, string caption, float size)
    {
        var t = UiFactory.CreateText(pad, "Caption", caption, size, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 30f),
            TextAnchor.MiddleCenter, new Vector4(1f, 1f, 1f, 0.75f));
        t.Bold = true;
    }

    private static void BuildEndPanel(Transform root, PlayingLocal race, int level)
    {
        var shade = UiFactory.CreatePanel(root, "FinPanel", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector4(0f, 0f, 0f, 0.45f));
        shade.RectTransform.Stretch();
        race.FinPanel = shade.GameObject;
        var card = UiFactory.CreatePanel(shade.Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 470f),
            new Vector4(0.05f, 0.06f, 0.1f, 0.92f));
        var c = card.Transform;
        var heading = UiFactory.CreateText(c, "Heading", "FINISH", 44f, new Vector2(0.5f, 1f), new Vector2(0f, -12f),
            new Vector2(560f, 56f), TextAnchor.MiddleCenter, Amber);
        heading.Bold = true;

        race.Tiempo = Row(c, "Tiempo", "TIME", -72f, 40f, White, bold: true);
        race.Record = Row(c, "Record", "PREVIOUS BEST", -116f, 28f, Dim, bold: false);
        race.Points = Row(c, "Points", "POINTS", -156f, 28f, White, bold: true);
        var message = UiFactory.CreateText(c, "Mensaje", "", 34f, new Vector2(0.5f, 1f), new Vector2(0f, -202f),
            new Vector2(560f, 40f), TextAnchor.MiddleCenter, Amber);
        message.Bold = true;
        race.Mensaje = message.GameObject;
        // Why a lap did not count, between the message and the medals.
        var note = UiFactory.CreateText(c, "LapNote", "", 20f, new Vector2(0.5f, 1f), new Vector2(0f, -242f),
            new Vector2(560f, 24f), TextAnchor.MiddleCenter, White);
        race.LapNote = note.GameObject;

        var names = new[] { "cobre", "bronce", "plata", "oro", "platino" };
        var medals = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            var m = UiFactory.CreateImage(c, names[i], new Vector2(0.5f, 1f), new Vector2((i - 2) * 74f, -323f), new Vector2(56f, 56f), RaceArt.Medals[i + 1]);
            m.RaycastTarget = false;
            medals[i] = m.GameObject;
        }
        race.cobre = medals[0];
        race.bronce = medals[1];
        race.plata = medals[2];
        race.oro = medals[3];
        race.platino = medals[4];

        // Three abreast: leave, watch the race again, race again.
        var menu = MenuStyle.Button(c, "Menu", "MENU", new Vector2(0.5f, 0f), new Vector2(-192f, 30f), new Vector2(176f, 56f),
            race.Salir_menu, 0.42f);
        MenuStyle.Button(c, WatchReplayName, WatchReplayCaption, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(176f, 56f),
            () => race.GetComponent<ReplayPlayer>()?.Begin(), 0.38f);
        string self = SceneNames.Level(level);
        MenuStyle.Button(c, "Again", "RACE AGAIN", new Vector2(0.5f, 0f), new Vector2(192f, 30f), new Vector2(176f, 56f),
            () => race.Engine.Scenes.Load(self), 0.42f);
        shade.GameObject.AddComponent<EndPanelFocus>().First = menu;
    }

    /// <summary>The bottom row of the race display stands over the advert banner while it shows.</summary>
    private static void BuildBannerLift(PlayingLocal race)
    {
        var p = race.JuegoPanel.Transform;
        var lift = p.Parent!.GameObject.AddComponent(new AboveBanner
        {
            Lifted = [.. new[] { "Velocimetro", "ControlsCard", "Controles" }.Select(n => p.Find(n)?.GameObject.GetComponent<RectTransform>())
                .OfType<RectTransform>()],
            Centred = [race.FinPanel.Transform.Find("Card")!.GameObject.GetComponent<RectTransform>()!],
        });
        if (p.Find("Mapa")?.GameObject.GetComponent<TrackMap>() is { } map)
            map.Banner = lift;
    }

    private static void BuildPause(Scene scene, PlayingLocal race)
    {
        var canvas = UiFactory.CreateCanvas(scene, "Pausa", sortOrder: 10);
        canvas.FollowsUiScale = true;
        // Heading, three buttons and the hint, packed so that twice the size still fits a 16:9 window.
        canvas.LayoutSize = PauseLayoutSize;
        var shade = UiFactory.CreatePanel(canvas.Transform, "Overlay", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector4(0f, 0f, 0f, 0.55f));
        shade.RectTransform.Stretch();
        var c = shade.Transform;
        var heading = UiFactory.CreateText(c, "Heading", "PAUSED", 64f, new Vector2(0.5f, 0.5f), new Vector2(0f, 128f),
            new Vector2(600f, 80f), TextAnchor.MiddleCenter, White);
        heading.Bold = true;
        var pause = canvas.GameObject.AddComponent<RacePause>();
        // The buttons on the left, the controls on the right (see BuildControlsHelp).
        var resume = MenuStyle.Button(c, "Resume", "RESUME", new Vector2(0.5f, 0.5f), new Vector2(-165f, 44f), new Vector2(300f, 56f),
            pause.Resume, 0.42f);
        MenuStyle.Button(c, "Restart", "RESTART RACE", new Vector2(0.5f, 0.5f), new Vector2(-165f, -22f), new Vector2(300f, 56f), pause.Restart, 0.42f);
        MenuStyle.Button(c, "Leave", "LEAVE TO MENU", new Vector2(0.5f, 0.5f), new Vector2(-165f, -88f), new Vector2(300f, 56f), pause.Leave, 0.42f);
        UiFactory.CreateText(c, "Hint", "Esc, P or Start resumes · Backspace leaves", 20f, new Vector2(0.5f, 0.5f), new Vector2(0f, -140f),
            new Vector2(600f, 30f), TextAnchor.MiddleCenter, Dim);
        pause.Race = race;
        pause.Overlay = shade.GameObject;
        pause.First = resume;
    }

    /// <summary>
    /// Adds one line to the end card and returns only the value text, which starts empty; the label
    /// stays fixed. Both are 260 wide and centred 130 either side of the middle, so the label fills
    /// -260 to 0 and the value 0 to 260.
    /// </summary>
    private static GameObject Row(Transform card, string name, string label, float y, float size, Vector4 color, bool bold)
    {
        UiFactory.CreateText(card, name + "Label", label, 20f, new Vector2(0.5f, 1f), new Vector2(-130f, y), new Vector2(260f, 40f),
            TextAnchor.MiddleLeft, Dim);
        var value = UiFactory.CreateText(card, name, "", size, new Vector2(0.5f, 1f), new Vector2(130f, y), new Vector2(260f, 44f),
            TextAnchor.MiddleRight, color);
        value.Bold = bold;
        return value.GameObject;
    }

    private static void Label(Transform parent, string name, string text, Vector2 anchor, Vector2 at)
    {
        var label = UiFactory.CreateText(parent, name, text, 15f, anchor, at, new Vector2(60f, 20f), TextAnchor.MiddleLeft, Dim);
        // The pivot takes the anchor's height, so the offset is measured from the matching edge:
        // TIME, anchored at 1, hangs 10 below the plate's top, while BEST, anchored at 0, stands
        // 36 above its bottom.
        label.RectTransform.Pivot = new Vector2(0f, anchor.Y);
    }
}
