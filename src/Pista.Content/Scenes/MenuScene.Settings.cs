using System.Globalization;
using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Platform;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Menus;

namespace Pista.Content.Scenes;

public static partial class MenuScene
{
    private sealed partial class Screens
    {
        private const float RowH = 44f;
        private const float LabelW = 230f;
        private const float WidgetW = 250f;
        private const float SettingsWidth = 600f;

        /// <summary>Display and sound, then driving and keys: two columns side by side where the window gives them
        /// room at the interface size chosen, else one scrolling column in a window that takes the whole interface
        /// size (see <see cref="SettingsLayout"/>).</summary>
        private GameObject BuildSettings()
        {
            var overlay = MenuStyle.Fill(canvas, "PanelSettings", MenuStyle.Backdrop);
            var size = SettingsLayout.OneColumn;
            // The title bar and three rows at the least.
            var panel = MenuStyle.RoomWindow(overlay.Transform, "Settings", size, new Vector2(SettingsWidth + 24f, 300f), "Settings");
            var screen = overlay.GameObject.AddComponent<SettingsScreen>();
            var s = scene.Engine.GetService<GameSettings>() ?? GameSettings.Defaults(GameSettingRows.All);
            // In one column Back shares the title's line, so the rows get all the height below it.
            panel.Transform.Find("Title")!.GameObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(SettingsWidth - 72f - 180f, 46f);
            var back = MenuStyle.Button(panel.Transform, "Atras", "Back", Vector2.One, new Vector2(-36f, -20f), new Vector2(160f, 50f),
                () => _menu.Back());
            back.GetComponent<RectTransform>()!.Pivot = Vector2.One;

            var list = MenuStyle.Inset(panel.Transform, "Filas", 36f, 20f, 36f, 84f);
            var rows = new List<RectTransform>();
            screen.SavedNote = Note(list, rows, SettingsScreen.SavedText, 18f);
            screen.NotSavedColor = MenuStyle.Accent;
            Heading(list, rows, "DISPLAY AND SOUND");
            string[] sizes = Array.ConvertAll(SettingsScreen.WindowSizes, w => $"{w.Width} × {w.Height}");
            var first = Row(list, rows, "Window size", (t, at) =>
                MenuStyle.Stepper(t, "Tamano", TopLeft, at, new Vector2(WidgetW, RowH - 10f), sizes, screen.WindowSizeIndex(),
                    i => screen.SetWindowSize(i)));
            Row(list, rows, "Fullscreen", (t, at) => MenuStyle.Toggle(t, "Completa", TopLeft, at, new Vector2(WidgetW, RowH - 16f),
                s.Fullscreen, v => screen.Change(GameSettings.FullscreenRow, v)));
            Row(list, rows, "Vertical sync", (t, at) => MenuStyle.Toggle(t, "VSync", TopLeft, at, new Vector2(WidgetW, RowH - 16f),
                s.VSync, v => screen.Change(GameSettings.VSyncRow, v)));
            Row(list, rows, "Anti-aliasing", (t, at) => MenuStyle.Toggle(t, "Msaa", TopLeft, at, new Vector2(WidgetW, RowH - 16f),
                s.Msaa, v => screen.Change(GameSettings.MsaaRow, v)));
            Note(list, rows, "anti-aliasing changes on the next start", 16f);
            Row(list, rows, "Master volume", (t, at) => Volume(t, "Master", at, s.MasterVolume, v => screen.Change(GameSettings.MasterVolumeRow, v)));
            Row(list, rows, "Music volume", (t, at) => Volume(t, "Musica", at, s.MusicVolume, v => screen.Change(GameSettings.MusicVolumeRow, v)));
            Row(list, rows, "Effects volume", (t, at) => Volume(t, "Efectos", at, s.EffectsVolume, v => screen.Change(GameSettings.EffectsVolumeRow, v)));
            var scales = GameSettingRows.UiScale.Choices;
            Row(list, rows, "Interface size", (t, at) => MenuStyle.Stepper(t, "Escala", TopLeft, at, new Vector2(WidgetW, RowH - 10f),
                [.. scales.Select(p => p.ToString(CultureInfo.InvariantCulture) + "%")], NearestScale(scales, s.Get(GameSettingRows.UiScale)),
                i => screen.Change(GameSettingRows.UiScale, scales[i])));

            int split = rows.Count;
            Heading(list, rows, "DRIVING AND KEYS");
            Row(list, rows, "Speed unit", (t, at) => MenuStyle.Stepper(t, "Unidad", TopLeft, at, new Vector2(WidgetW, RowH - 10f),
                ["mph", "km/h"], s.Get(GameSettingRows.SpeedInKmh) ? 1 : 0, i => screen.Change(GameSettingRows.SpeedInKmh, i == 1)));
            Row(list, rows, "Steering", (t, at) => MenuStyle.Stepper(t, "tipo", TopLeft, at, new Vector2(WidgetW, RowH - 10f),
                ["Keys or stick", "Tilt"], TiltsEverywhere(s) ? 1 : 0,
                i => screen.Change(GameSettingRows.TiltSteering, i == 1 ? "all" : "")));
            Row(list, rows, "On-screen controls", (t, at) => MenuStyle.Toggle(t, "Pantalla", TopLeft, at, new Vector2(WidgetW, RowH - 16f),
                s.Get(GameSettingRows.OnScreenControls), v => screen.Change(GameSettingRows.OnScreenControls, v)));
            Row(list, rows, "Ghost of the best lap", (t, at) => MenuStyle.Toggle(t, "Fantasma", TopLeft, at, new Vector2(WidgetW, RowH - 16f),
                s.Get(GameSettingRows.Ghost), v => screen.Change(GameSettingRows.Ghost, v)));
            Row(list, rows, "Stick dead zone", (t, at) => MenuStyle.Slider(t, "ZonaMuerta", new Vector2(0f, 1f), at + new Vector2(0f, -(RowH - 10f) / 2f),
                new Vector2(WidgetW, RowH), 0f, 0.9f, s.StickDeadZone, 0.05f, v => screen.Change(GameSettings.DeadZoneRow, v),
                v => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%"));
            string[] actions = ["Throttle", "Brake", "Steer left", "Steer right", "Back", "Pause", "Put the car back"];
            var labels = new Text?[actions.Length];
            // Two actions that go together share a row, a half-width key button each, so the keys' column stays as
            // long as the first one with Back under it.
            (string Label, int[] Bindings)[] keyRows =
                [("Throttle", [0]), ("Brake", [1]), ("Steer left / right", [2, 3]), ("Pause / put back", [5, 6]), ("Back", [4])];
            foreach (var (label, bindings) in keyRows)
            {
                Row(list, rows, label, (t, at) =>
                {
                    // The first of two is a little wider: its middle then lies too close to the middle of a
                    // whole-width button below for "left" from that one to stop at it on the way across.
                    float[] widths = bindings.Length == 1 ? [WidgetW] : [130f, WidgetW - 136f];
                    Button? first = null;
                    float x = 0f;
                    for (int k = 0; k < bindings.Length; k++)
                    {
                        int binding = bindings[k];
                        var b = MenuStyle.Button(t, "Tecla" + binding, "", TopLeft, at + new Vector2(x, 0f), new Vector2(widths[k], RowH - 10f),
                            () => screen.StartRebind(binding), fontScale: 0.5f);
                        x += widths[k] + 6f;
                        b.GetComponent<RectTransform>()!.Pivot = TopLeft;
                        labels[binding] = b.GetComponentInChildren<Text>();
                        first ??= b;
                    }
                    return first!;
                });
            }
            Row(list, rows, "", (t, at) =>
            {
                var b = MenuStyle.Button(t, "Restablecer", "Reset keys to defaults", TopLeft, at, new Vector2(WidgetW, RowH - 10f),
                    screen.ResetBindings, fontScale: 0.42f);
                b.GetComponent<RectTransform>()!.Pivot = TopLeft;
                return b;
            });
            screen.BindingLabels = labels;

            var scroll = list.GameObject.AddComponent<ScrollList>();
            scroll.Rows = [.. rows];
            scroll.UpArrow = MenuStyle.Arrow(list.Transform, "Subir", "▲", Vector2.One, new Vector2(40f, 40f),
                () => scroll.Turn(-1)).GameObject;
            scroll.DownArrow = MenuStyle.Arrow(list.Transform, "Bajar", "▼", new Vector2(1f, 0f), new Vector2(40f, 40f),
                () => scroll.Turn(1)).GameObject;
            panel.GameObject.AddComponent(new SettingsLayout
            {
                Bounds = panel.GetComponent<BoundedSize>()!,
                Scroll = scroll,
                Back = back.GetComponent<RectTransform>()!,
                Accent = panel.Transform.Find("Accent")?.GameObject.GetComponent<RectTransform>(),
                Split = split,
                Saved = rows[0],
            });

            var prompt = MenuStyle.Modal(overlay.Transform, "EsperaTecla");
            var box = MenuStyle.Window(prompt.Transform, "Tecla", new Vector2(560f, 190f), "Press a key");
            MenuStyle.Label(box.Transform, "Texto", "Esc or the gamepad's B cancels.", 22f, TopLeft, new Vector2(36f, -90f),
                new Vector2(448f, 40f), TextAnchor.MiddleLeft, MenuStyle.Muted).RectTransform.Pivot = TopLeft;
            prompt.SetActive(false);
            screen.RebindPrompt = prompt;
            screen.RebindTitle = box.Transform.Find("Title")?.GameObject.GetComponent<Text>();
            screen.ActionNames = actions;

            _menu.Settings = screen;
            _menu.FirstSetting = first;
            return overlay.GameObject;
        }

        /// <summary>Tilt steering for every level; a list of some levels (set in the file) shows as the axis.</summary>
        private static bool TiltsEverywhere(GameSettings s) =>
            string.Equals(s.Get(GameSettingRows.TiltSteering).Trim(), "all", StringComparison.OrdinalIgnoreCase);

        private static Transform NewRow(RectTransform list, List<RectTransform> rows, string name, float height)
        {
            var row = UiFactory.CreateRect(list.Transform, name, TopLeft, Vector2.Zero, new Vector2(LabelW + WidgetW, height));
            row.Pivot = TopLeft;
            rows.Add(row);
            return row.Transform;
        }

        private static void Heading(RectTransform list, List<RectTransform> rows, string heading)
        {
            var row = NewRow(list, rows, "Titulo" + rows.Count, 36f);
            MenuStyle.Label(row, "Titulo", heading, 18f, new Vector2(0f, 0f), new Vector2(0f, 2f), new Vector2(LabelW + WidgetW, 28f),
                TextAnchor.MiddleLeft, MenuStyle.Accent, bold: true).RectTransform.Pivot = Vector2.Zero;
        }

        private static T Row<T>(RectTransform list, List<RectTransform> rows, string label, Func<Transform, Vector2, T> widget) where T : Selectable
        {
            var row = NewRow(list, rows, "Fila" + rows.Count, RowH);
            if (label.Length > 0)
            {
                MenuStyle.Label(row, "L" + label, label, 22f, TopLeft, Vector2.Zero, new Vector2(LabelW - 10f, RowH - 10f),
                    TextAnchor.MiddleLeft).RectTransform.Pivot = TopLeft;
            }
            var w = widget(row, new Vector2(LabelW, 0f));
            var rt = w.GetComponent<RectTransform>()!;
            if (rt.Pivot != new Vector2(0f, 0.5f))
                rt.Pivot = TopLeft;
            return w;
        }

        private static Text Note(RectTransform list, List<RectTransform> rows, string text, float size)
        {
            var row = NewRow(list, rows, "Nota" + rows.Count, 30f);
            var note = MenuStyle.Label(row, "Nota", text, size, TopLeft, Vector2.Zero, new Vector2(LabelW + WidgetW, 24f),
                TextAnchor.MiddleLeft, MenuStyle.Muted);
            note.RectTransform.Pivot = TopLeft;
            return note;
        }

        private static int NearestScale(IReadOnlyList<int> scales, int percent)
        {
            int best = 0;
            for (int i = 1; i < scales.Count; i++)
            {
                if (Math.Abs(scales[i] - percent) < Math.Abs(scales[best] - percent))
                    best = i;
            }
            return best;
        }

        private static Slider Volume(Transform t, string name, Vector2 at, float value, Action<float> changed) =>
            MenuStyle.Slider(t, name, TopLeft, at + new Vector2(0f, -(RowH - 10f) / 2f), new Vector2(WidgetW, RowH), 0f, 1f, value, 0.05f, changed,
                v => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%");
    }
}
