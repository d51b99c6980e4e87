using System.Numerics;
using Microsoft.Extensions.Logging.Abstractions;
using Pista.Content.Dev;
using Pista.Content.Tests.Shell;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Platform;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Menus;
using Pista.Game.Race;
using Pista.Game.Shell.Ads;
using Pista.Testing;
using Pista.Testing.Input;

namespace Pista.Content.Tests.Scenes;

/// <summary>
/// Lays every screen of the menu out with the real UI font in a hidden window, at 800 × 600, 1280 × 720, 1920 × 1080, a
/// square 1000 × 1000 and a wide 2560 × 1080, each at interface sizes from 100 % to 200 % in steps of 25: each
/// text fits its box, nothing on the screen in front leaves the window or reaches into the banner strip at the
/// bottom, and no two widgets or texts in front overlap. Needs a display (run under xvfb-run); without one the test
/// is skipped and says why.
/// </summary>
[Collection(StartSceneCollection.Name)]
public sealed class MenuLayoutTests
{
    // The wheels the calibration dialog is laid out with, none and one on a bench of files, set while the screens are.
    private static WheelService? s_noWheel, s_aWheel;

    private static readonly (string Name, Action<MenuScreens> Open)[] Screens =
    [
        ("main", _ => { }),
        ("levels", m => m.OpenLevels()),
        ("locked level", m => { m.OpenLevels(); m.Levels!.level5(); }),
        ("loading", m => { m.OpenLevels(); m.Levels!.loading!.SetActive(true); }),
        ("car", m => m.OpenCar()),
        ("paint step", m => { m.OpenCar(); m.ConfirmCar(); }),
        ("paint only", m => m.OpenPaint()),
        ("records", m => m.OpenRecords()),
        ("records with undo", m => { m.OpenRecords(); m.Records!.Record_Reset3(); }),
        // Every level offering its replay; then one that went bad since the screen opened, and its note.
        ("records with replays", m => { SaveReplays(m); m.OpenRecords(); }),
        ("records, replay unreadable", m =>
        {
            SaveReplays(m);
            m.OpenRecords();
            File.WriteAllBytes(ReplayStore.Of(m.Engine)!.PathOf(8), [1, 2, 3]);
            m.Records!.Watch(8);
        }),
        ("settings", m => m.OpenSettings()),
        ("settings, sound", m => SettingsPage(m, 1)),
        ("settings, controls", m => SettingsPage(m, 2)),
        ("settings, wheel", m => SettingsPage(m, 3)),
        ("settings, race", m => SettingsPage(m, 4)),
        ("wheel calibration, no wheel", m => Calibrate(m, s_noWheel, 0)),
        // Its longest instruction, with a wheel of a long name.
        ("wheel calibration", m => Calibrate(m, s_aWheel, 2)),
        ("key prompt", m => { m.OpenSettings(); m.Settings!.StartRebind(3); }),
        ("quit", m => m.AskQuit()),
        // The longer notes of a data or settings folder that cannot be written.
        ("quit, not saved", m => { m.AskQuit(); m.QuitNote!.Value = MenuScreens.NotSavedNote; }),
        ("settings, not saved", m => { m.OpenSettings(); m.Settings!.SavedNote!.Value = SettingsScreen.NotSavedText; }),
        ("privacy", m => m.Privacy!.politicaMy()),
    ];

    private static void SaveReplays(MenuScreens m)
    {
        var store = ReplayStore.Of(m.Engine)!;
        for (int level = 1; level <= PrefKeys.LevelCount; level++)
        {
            var tape = new ReplayTape(0.02f, 2) { Level = level };
            ReplayCarPose[] cars = [new(Vector3.Zero, Quaternion.Identity, 0f, 0f), new(Vector3.UnitX, Quaternion.Identity, 0f, 0f), new(Vector3.UnitZ, Quaternion.Identity, 0f, 0f)];
            tape.Add(cars, 0f, 0f);
            tape.Add(cars, 0f, 1f);
            Assert.True(store.Save(tape));
        }
    }

    private static void SettingsPage(MenuScreens m, int page)
    {
        m.OpenSettings();
        m.SettingsPanel!.GetComponentInChildren<TabStrip>()!.Show(page);
    }

    private static void Calibrate(MenuScreens m, WheelService? wheel, int steps)
    {
        Assert.NotNull(wheel);
        wheel.Poll();
        m.Engine.SetService(wheel);
        SettingsPage(m, 3);
        m.Settings!.Calibration!.Open();
        for (int i = 0; i < steps; i++)
            m.Settings.Calibration.Next();
    }

    [WindowFact]
    public void Every_screen_fits_the_window_above_the_banner_strip_without_overlaps_at_every_interface_size()
    {
        using var game = new HeadlessGame();
        using var replays = new TempDir();
        game.Engine.SetService(new ReplayStore(replays.Path, game.Log));
        // Long names and times, so the widest texts the screens show are the ones measured.
        game.Prefs.SetInt(PrefKeys.Unlock(2), 1);
        for (int level = 1; level <= PrefKeys.LevelCount; level++)
            game.Prefs.SetFloat(PrefKeys.BestTime(level), 3599.999f - level);
        using var noWheel = new FakeWheelBench();
        using var aWheel = new FakeWheelBench();
        aWheel.Wheel(name: "Driving Force Pro Wireless Racing Wheel With Pedals");
        using var none = new WheelService(NullLogger.Instance, noWheel.Sys, noWheel.Dev, noWheel.Open, () => 0);
        using var one = new WheelService(NullLogger.Instance, aWheel.Sys, aWheel.Dev, aWheel.Open, () => 0);
        (s_noWheel, s_aWheel) = (none, one);
        using var gate = WindowGate.Enter();
        var session = new WindowSession(game.Engine, new WindowOptions { Width = 640, Height = 360, Hidden = true, VSync = false, Msaa = false },
            game.Engine.Logger);
        Assert.True(session.Open(), string.Join("\n", game.Log.Problems));
        try
        {
            var measurer = Assert.IsAssignableFrom<ITextMeasurer>(game.Engine.GetService<IUiPainter>());
            var screen = Screen.Of(game.Engine);
            var problems = new List<string>();
            int looked = 0;
            // Windows and interface sizes (per cent): the in-between sizes and the odd shapes are where the packed and
            // paged layouts switch over.
            foreach (var (w, h, percent) in (from wh in new[] { (800, 600), (1280, 720), (1920, 1080), (1000, 1000), (2560, 1080) } from pc in new[] { 100, 125, 150, 175, 200 } select (wh.Item1, wh.Item2, pc)))
            {
                UiSystem.Of(game.Engine).UiScale = percent / 100f;
                foreach (var (name, open) in Screens)
                {
                    Assert.True(game.Load(SceneNames.Menucarrera));
                    screen.Width = w;
                    screen.Height = h;
                    game.RunFrames(1);
                    var root = game.Engine.ActiveScene.Find("CanvasMenucarrera")!;
                    open(root.GetComponent<MenuScreens>()!);
                    game.RunFrames(1);
                    var canvas = root.GetComponent<Canvas>()!;
                    foreach (var p in TextFit.Check(canvas, measurer))
                        problems.Add($"{w}x{h}@{percent}% {name}: {p.Description}");
                    looked += Check(canvas, measurer, w, h, $"{w}x{h}@{percent}% {name}", problems);
                }
            }
            Assert.True(looked > 25 * Screens.Length * 6, $"only {looked} widgets and texts were looked at");
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
        finally
        {
            (s_noWheel, s_aWheel) = (null, null);
            session.Close();
        }
    }

    /// <summary>The main screen leaves the car on its stand in view: at every window and interface size the stand and
    /// the car on it, as the menu camera draws them, lie inside the window and clear of every
    /// widget and text of the main column (packed two to a row at the larger sizes, it once covered the car). Only
    /// at the largest sizes, where the packed column fills the window, may the car stay at its usual place behind it.</summary>
    [Trait("Category", "Regression")]
    [WindowFact]
    public void The_car_on_its_stand_stays_clear_of_the_main_column_at_every_interface_size()
    {
        using var game = new HeadlessGame();
        using var gate = WindowGate.Enter();
        var session = new WindowSession(game.Engine, new WindowOptions { Width = 640, Height = 360, Hidden = true, VSync = false, Msaa = false },
            game.Engine.Logger);
        Assert.True(session.Open());
        try
        {
            var measurer = Assert.IsAssignableFrom<ITextMeasurer>(game.Engine.GetService<IUiPainter>());
            var screen = Screen.Of(game.Engine);
            var problems = new List<string>();
            foreach (var (w, h, percent) in (from wh in new[] { (800, 600), (1280, 720), (1920, 1080), (1000, 1000), (2560, 1080) } from pc in new[] { 100, 125, 150, 175, 200 } select (wh.Item1, wh.Item2, pc)))
            {
                UiSystem.Of(game.Engine).UiScale = percent / 100f;
                Assert.True(game.Load(SceneNames.Menucarrera));
                screen.Width = w;
                screen.Height = h;
                game.RunFrames(2);
                var scene = game.Engine.ActiveScene;
                var stand = StandOnScreen(scene.Find("Camara")!.GetComponent<Camera>()!);
                var layout = scene.Find("CanvasMenu")!.GetComponent<Pista.Content.Scenes.MainColumnLayout>()!;
                if (layout.Packed && !layout.StandMoved)
                {
                    // No room left at all: allowed only where the packed column fills the window.
                    if (percent < 175)
                        problems.Add($"{w}x{h}@{percent}%: the car is left behind the column");
                    continue;
                }
                var canvas = scene.Find("CanvasMenucarrera")!.GetComponent<Canvas>()!;
                string where = $"{w}x{h}@{percent}%";
                if (stand.X < -0.5f || stand.Y < -0.5f || stand.X + stand.Width > w + 0.5f || stand.Y + stand.Height > h + 0.5f)
                    problems.Add($"{where}: the stand at {Describe(stand)} leaves the window");
                var column = scene.Find("CanvasMenu")!;
                var parts = new List<(Rect Box, string What)>();
                var selectables = new List<Selectable>();
                column.GetComponentsInChildren(selectables);
                parts.AddRange(selectables.Where(s => s.IsActiveAndEnabled).Select(s => (s.GetComponent<RectTransform>()!.ScreenRect, "widget " + s.Name)));
                var texts = new List<Text>();
                column.GetComponentsInChildren(texts);
                parts.AddRange(texts.Where(t => t.IsActiveAndEnabled && t.Value.Trim().Length > 0 && t.RectTransform.ContentScale > 0f)
                    .Select(t => (Ink(t, measurer, canvas.ScaleFactor), $"text '{t.Value}'")));
                Assert.True(parts.Count >= 8, $"{where}: only {parts.Count} parts of the main column found");
                foreach (var (box, what) in parts)
                {
                    if (Overlap(box, stand))
                        problems.Add($"{where}: {what} at {Describe(box)} covers the stand at {Describe(stand)}");
                }
            }
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
        finally
        {
            UiSystem.Of(game.Engine).UiScale = 1f;
            session.Close();
        }
    }

    /// <summary>The screen rectangle round the stand's rim and a car's height above it.</summary>
    private static Rect StandOnScreen(Camera camera)
    {
        const float radius = 3.22f, top = 1.6f;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 32; i++)
        {
            float a = i * MathF.PI / 16f;
            foreach (float y in new[] { 0f, top })
            {
                var p = camera.WorldToScreenPoint(new System.Numerics.Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius));
                (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
            }
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The dialogs need far less than the window: at 200 % their texts are drawn (nearly, where the margins
    /// and the banner strip leave less room) twice the size they are at 100 %, though the screens behind them could
    /// not grow as much.</summary>
    [WindowFact]
    public void Dialogs_take_the_whole_interface_size()
    {
        using var game = new HeadlessGame();
        using var gate = WindowGate.Enter();
        var session = new WindowSession(game.Engine, new WindowOptions { Width = 640, Height = 360, Hidden = true, VSync = false, Msaa = false },
            game.Engine.Logger);
        Assert.True(session.Open(), string.Join("\n", game.Log.Problems));
        try
        {
            var screen = Screen.Of(game.Engine);
            var problems = new List<string>();
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            {
                foreach (var (name, open) in Screens.Where(s => s.Name is "locked level" or "key prompt" or "quit" or "privacy"))
                {
                    float[] drawn = new float[2];
                    for (int i = 0; i < 2; i++)
                    {
                        UiSystem.Of(game.Engine).UiScale = i + 1;
                        Assert.True(game.Load(SceneNames.Menucarrera));
                        screen.Width = w;
                        screen.Height = h;
                        game.RunFrames(1);
                        var root = game.Engine.ActiveScene.Find("CanvasMenucarrera")!;
                        open(root.GetComponent<MenuScreens>()!);
                        game.RunFrames(1);
                        var canvas = root.GetComponent<Canvas>()!;
                        var scopes = new List<ModalScope>();
                        canvas.GameObject.GetComponentsInChildren(scopes);
                        var texts = new List<Text>();
                        scopes.Last(s => s.IsActiveAndEnabled).GameObject.GetComponentsInChildren(texts);
                        var title = texts.First(t => t.Value.Length > 0);
                        drawn[i] = title.FontSize * canvas.ScaleFactor * title.RectTransform.ContentScale;
                    }
                    if (drawn[1] < 1.9f * drawn[0] || drawn[1] > 2.01f * drawn[0])
                        problems.Add($"{w}x{h} {name}: drawn at {drawn[0]:0.0} px at 100 % and {drawn[1]:0.0} px at 200 %");
                }
            }
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
        finally
        {
            UiSystem.Of(game.Engine).UiScale = 1f;
            session.Close();
        }
    }

    /// <summary>The screens that fill the window at 100 % rearrange at larger interface sizes (pages of cards, a
    /// scrolling list, a packed column) so that their texts really grow: at each window and interface size every text
    /// in front is drawn at least the given share of the interface size times its size at 100 %.</summary>
    [WindowTheory]
    [InlineData("main", 0.9f)]
    [InlineData("levels", 0.95f)]
    [InlineData("records", 0.95f)]
    [InlineData("settings", 0.95f)]
    public void Full_window_screens_grow_with_the_interface_size(string name, float share)
    {
        using var game = new HeadlessGame();
        using var gate = WindowGate.Enter();
        var session = new WindowSession(game.Engine, new WindowOptions { Width = 640, Height = 360, Hidden = true, VSync = false, Msaa = false },
            game.Engine.Logger);
        Assert.True(session.Open(), string.Join("\n", game.Log.Problems));
        try
        {
            var open = Screens.First(s => s.Name == name).Open;
            var problems = new List<string>();
            foreach (var (w, h, percent) in new[] { (1280, 720, 150), (1920, 1080, 150), (1280, 720, 200), (1920, 1080, 200) })
            {
                var normal = DrawnSizes(game, open, w, h, 1f);
                var large = DrawnSizes(game, open, w, h, percent / 100f);
                Assert.NotEmpty(large);
                float smallest = float.MaxValue;
                string which = "";
                foreach (var (text, size) in large)
                {
                    // A text shown only at one size (a page label) has nothing to compare with.
                    if (normal.TryGetValue(text, out float before) && size / before < smallest)
                        (smallest, which) = (size / before, text);
                }
                if (smallest < share * percent / 100f)
                    problems.Add($"{w}x{h}@{percent}%: '{which}' drawn {smallest:0.00}× its size at 100 %");
            }
            Assert.True(problems.Count == 0, name + ":\n" + string.Join("\n", problems));
        }
        finally
        {
            UiSystem.Of(game.Engine).UiScale = 1f;
            session.Close();
        }
    }

    /// <summary>Screen pixels per font unit of each text shown in front, by the text's path in the hierarchy.</summary>
    private static Dictionary<string, float> DrawnSizes(HeadlessGame game, Action<MenuScreens> open, int w, int h, float uiScale)
    {
        UiSystem.Of(game.Engine).UiScale = uiScale;
        Assert.True(game.Load(SceneNames.Menucarrera));
        var screen = Screen.Of(game.Engine);
        screen.Width = w;
        screen.Height = h;
        game.RunFrames(1);
        var root = game.Engine.ActiveScene.Find("CanvasMenucarrera")!;
        open(root.GetComponent<MenuScreens>()!);
        game.RunFrames(1);
        var canvas = root.GetComponent<Canvas>()!;
        var scopes = new List<ModalScope>();
        canvas.GameObject.GetComponentsInChildren(scopes);
        var front = scopes.LastOrDefault(s => s.IsActiveAndEnabled)?.GameObject ?? canvas.GameObject;
        var texts = new List<Text>();
        front.GetComponentsInChildren(texts);
        var sizes = new Dictionary<string, float>();
        foreach (var t in texts.Where(t => t.IsActiveAndEnabled && t.Value.Trim().Length > 0))
        {
            string path = t.Name;
            for (var p = t.Transform.Parent; p is not null; p = p.Parent)
                path = p.GameObject.Name + "/" + path;
            // The car's caption lies under every screen and gives way (shrinks, or goes) where a screen's own
            // controls grow into its place: it is no part of what the screen itself must grow.
            if (path.EndsWith("/Caption", StringComparison.Ordinal))
                continue;
            sizes[path] = canvas.ScaleFactor * t.RectTransform.ContentScale;
        }
        return sizes;
    }

    /// <summary>Checks the widgets and texts in front (inside the dialog that is open, if one is); returns how many.</summary>
    private static int Check(Canvas canvas, ITextMeasurer measurer, int w, int h, string where, List<string> problems)
    {
        var scopes = new List<ModalScope>();
        canvas.GameObject.GetComponentsInChildren(scopes);
        var front = scopes.LastOrDefault(s => s.IsActiveAndEnabled)?.GameObject ?? canvas.GameObject;
        var items = new List<(GameObject Owner, Rect Box, string What)>();
        var selectables = new List<Selectable>();
        front.GetComponentsInChildren(selectables);
        foreach (var s in selectables.Where(s => s.IsActiveAndEnabled))
            items.Add((s.GameObject, s.GetComponent<RectTransform>()!.ScreenRect, "widget " + s.Name));
        // Panels and plates too; not the backdrops and shades laid over the whole window.
        var images = new List<Image>();
        front.GetComponentsInChildren(images);
        foreach (var i in images.Where(i => i.IsActiveAndEnabled && i.GetComponent<Selectable>() is null))
        {
            var r = i.RectTransform.ScreenRect;
            if (r.Width < w - 0.5f && r.Height < h - 0.5f)
                items.Add((i.GameObject, r, "picture " + i.Name));
        }
        var texts = new List<Text>();
        front.GetComponentsInChildren(texts);
        foreach (var t in texts.Where(t => t.IsActiveAndEnabled && t.Value.Trim().Length > 0))
            items.Add((t.GameObject, Ink(t, measurer, canvas.ScaleFactor), $"text '{t.Value}'"));

        float banner = HouseAdProvider.BannerHeight * canvas.ScaleFactor;
        foreach (var (_, r, what) in items)
        {
            if (r.X < -0.5f || r.Y < banner - 0.5f || r.X + r.Width > w + 0.5f || r.Y + r.Height > h + 0.5f)
                problems.Add($"{where}: {what} at {Describe(r)} leaves the window or reaches into the banner strip");
        }
        for (int i = 0; i < items.Count; i++)
        {
            for (int j = i + 1; j < items.Count; j++)
            {
                var (a, b) = (items[i], items[j]);
                if (Related(a.Owner, b.Owner))
                    continue;
                if (Overlap(a.Box, b.Box))
                    problems.Add($"{where}: {a.What} {Describe(a.Box)} overlaps {b.What} {Describe(b.Box)}");
            }
        }
        return items.Count;
    }

    /// <summary>Where a text's letters are drawn: its measured block placed in its box by its alignment.</summary>
    private static Rect Ink(Text t, ITextMeasurer measurer, float scale)
    {
        var box = t.RectTransform.ScreenRect;
        var size = measurer.MeasureText(t, t.FontSize * scale * t.RectTransform.ContentScale, box.Width);
        int column = (int)t.Alignment % 3, row = (int)t.Alignment / 3;
        float x = column switch { 0 => box.X, 1 => box.X + (box.Width - size.X) / 2f, _ => box.X + box.Width - size.X };
        float y = row switch { 0 => box.Y + box.Height - size.Y, 1 => box.Y + (box.Height - size.Y) / 2f, _ => box.Y };
        return new Rect(x, y, size.X, size.Y);
    }

    /// <summary>A widget and its own parts (a button's caption, a slider's fill and handle) may share their place.</summary>
    private static bool Related(GameObject a, GameObject b)
    {
        if (WidgetOf(a) is { } wa && wa == WidgetOf(b))
            return true;
        for (var t = a.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == b)
                return true;
        }
        for (var t = b.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == a)
                return true;
        }
        return false;
    }

    private static Selectable? WidgetOf(GameObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Selectable>() is { } s)
                return s;
        }
        return null;
    }

    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X) > 1f &&
        MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y) > 1f;

    private static string Describe(Rect r) => $"({r.X:0},{r.Y:0} {r.Width:0}×{r.Height:0})";
}
