/*
 * Lays out the settings overlay: a two-column window whose widgets start from the current
 * GameSettings and send each change to a SettingsScreen component on the overlay. BuildSettings
 * does the work in one pass, with Row placing each widget by a running row index that it advances,
 * so the order of the calls is the order on screen. The same pass builds the hidden key prompt and
 * gives the screen the labels, names and prompt it needs for rebinding. At the end it stores the
 * screen and the first widget on the shared _menu, which Build attaches to the canvas object only
 * after this method has returned.
 */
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
        /// <summary>
        /// Pitch of the rows in canvas units. Widget heights derive from it: 34 for steppers and
        /// buttons, 28 for toggles, so changing it resizes the widgets, the columns and the window
        /// together.
        /// </summary>
        private const float RowH = 44f;
        private const float LabelW = 230f;
        private const float WidgetW = 250f;

        /// <summary>Two columns: display and sound on the left, driving and keys on the right.</summary>
        private GameObject BuildSettings()
        {
            var overlay = MenuStyle.Fill(canvas, "PanelSettings", MenuStyle.Backdrop);
            // Eleven rows on the right (the longer column), the title above and a margin below.
            var size = new Vector2(1060f, 11 * RowH + 152f);
            var panel = MenuStyle.Window(overlay.Transform, "Settings", size, "Settings");
            var screen = overlay.GameObject.AddComponent<SettingsScreen>();
            // Read here only for the widgets' starting values; edits go through the screen.
            // Without a registered settings service the rows show the defaults.
            var s = scene.Engine.GetService<GameSettings>() ?? GameSettings.Defaults(GameSettingRows.All);

            var left = Column(panel.Transform, "Pantalla", 36f, "DISPLAY AND SOUND");
            // With a width of 1060 this gives 36 + 494 + 18 = 548. The left column ends at 36 +
            // 480 = 516, which leaves a gap of 32, and this one ends at 1028, 32 short of the
            // window's edge.
            var right = Column(panel.Transform, "Controles", 36f + (size.X - 72f) / 2f + 18f, "DRIVING AND KEYS");
            int row = 0;
            // Kept in the order of WindowSizes, because the stepper's index goes straight to
            // SetWindowSize.
            string[] sizes = Array.ConvertAll(SettingsScreen.WindowSizes, w => $"{w.Width} × {w.Height}");
            var first = Row(left, ref row, "Window size", (t, at) =>
                MenuStyle.Stepper(t, "Tamano", TopLeft, at, new Vector2(WidgetW, RowH - 10f), sizes, screen.WindowSizeIndex(),
                    i => screen.SetWindowSize(i)));
            Row(left, ref row, "Fullscreen", (t, at) => MenuStyle.Toggle(t, "Completa", TopLeft, at, new Vector2(WidgetW, RowH - 16f),
                s.Fullscreen, v => screen.Change("Window:Fullscreen", v)));
            Row(left, ref row, "Vertical sync", (t, at) => MenuStyle.Toggle(t, "VSync", TopLeft, at, new Vector2(WidgetW, RowH - 16f),
                s.VSync, v => screen.Change("Window:VSync", v)));
            Row(left, ref row, "Anti-aliasing", (t, at) => MenuStyle.Toggle(t, "Msaa", TopLeft, at, new Vector2(WidgetW, RowH - 16f),
                s.Msaa, v => screen.Change("Window:Msaa", v)));
            Note(left, row, "anti-aliasing changes on the next start");
            // Note takes the row by value, so its slot has to be reserved by hand; without this
            // the master volume would be drawn over the note.
            row++;
            Row(left, ref row, "Master volume", (t, at) => Volume(t, "Master", at, s.MasterVolume, v => screen.Change("Audio:MasterVolume", v)));
            Row(left, ref row, "Music volume", (t, at) => Volume(t, "Musica", at, s.MusicVolume, v => screen.Change("Audio:MusicVolume", v)));
            Row(left, ref row, "Effects volume", (t, at) => Volume(t, "Efectos", at, s.EffectsVolume, v => screen.Change("Audio:EffectsVolume", v)));
            int[] scales = [100, 125, 150, 175, 200];
            // The setting holds the percentage, not the stepper's index, hence the lookup in both
            // directions: NearestScale on the way in, scales[i] on the way out.
            Row(left, ref row, "Interface size", (t, at) => MenuStyle.Stepper(t, "Escala", TopLeft, at, new Vector2(WidgetW, RowH - 10f),
                Array.ConvertAll(scales, p => p.ToString(CultureInfo.InvariantCulture) + "%"), NearestScale(scales, s.Get(GameSettingRows.UiScale)),
                i => screen.Change(GameSettingRows.UiScale.Key, scales[i])));
            // Beside the back button, on its line: the column above is full.
            MenuStyle.Label(panel.Transform, "Guardado", "Changes apply at once and are saved", 18f, Vector2.Zero, new Vector2(36f + 200f + 20f, 28f),
                new Vector2(320f, 52f), TextAnchor.MiddleLeft, MenuStyle.Muted).RectTransform.Pivot = Vector2.Zero;

            // The right column counts from the top again. Its five options, five keys and reset
            // button fill rows 0 to 10, the eleven that the window is sized for.
            row = 0;
            Row(right, ref row, "Speed unit", (t, at) => MenuStyle.Stepper(t, "Unidad", TopLeft, at, new Vector2(WidgetW, RowH - 10f),
                ["mph", "km/h"], s.Get(GameSettingRows.SpeedInKmh) ? 1 : 0, i => screen.Change(GameSettingRows.SpeedInKmh.Key, i == 1)));
            // A choice here replaces the whole stored value, including a list of levels.
            Row(right, ref row, "Steering", (t, at) => MenuStyle.Stepper(t, "tipo", TopLeft, at, new Vector2(WidgetW, RowH - 10f),
                ["Keys or stick", "Tilt"], TiltsEverywhere(s) ? 1 : 0,
                i => screen.Change(GameSettingRows.TiltSteering.Key, i == 1 ? "all" : "")));
            Row(right, ref row, "On-screen controls", (t, at) => MenuStyle.Toggle(t, "Pantalla", TopLeft, at, new Vector2(WidgetW, RowH - 16f),
                s.Get(GameSettingRows.OnScreenControls), v => screen.Change(GameSettingRows.OnScreenControls.Key, v)));
            Row(right, ref row, "Ghost of the best lap", (t, at) => MenuStyle.Toggle(t, "Fantasma", TopLeft, at, new Vector2(WidgetW, RowH - 16f),
                s.Get(GameSettingRows.Ghost), v => screen.Change(GameSettingRows.Ghost.Key, v)));
            Row(right, ref row, "Stick dead zone", (t, at) => MenuStyle.Slider(t, "ZonaMuerta", new Vector2(0f, 1f), at + new Vector2(0f, -(RowH - 10f) / 2f),
                new Vector2(WidgetW, RowH), 0f, 0.9f, s.StickDeadZone, 0.05f, v => screen.Change("Input:DeadZone", v),
                v => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%"));
            // The position in this array identifies the action: the same index goes to StartRebind
            // and matches BindingLabels and ActionNames, so the order must agree with what
            // SettingsScreen expects.
            string[] actions = ["Throttle", "Brake", "Steer left", "Steer right", "Back"];
            var labels = new Text?[actions.Length];
            for (int i = 0; i < actions.Length; i++)
            {
                // A for loop has one shared variable, so a click handler capturing i would see 5
                // after the loop. The object name can use i because Row runs the widget delegate
                // at once.
                int binding = i;
                Row(right, ref row, actions[i], (t, at) =>
                {
                    var b = MenuStyle.Button(t, "Tecla" + i, "", TopLeft, at, new Vector2(WidgetW, RowH - 10f), () => screen.StartRebind(binding),
                        fontScale: 0.5f);
                    b.GetComponent<RectTransform>()!.Pivot = TopLeft;
                    // The caption starts empty; keeping its Text lets the screen reach it through
                    // BindingLabels.
                    labels[binding] = b.GetComponentInChildren<Text>();
                    return b;
                });
            }
            Row(right, ref row, "", (t, at) =>
            {
                var b = MenuStyle.Button(t, "Restablecer", "Reset keys to defaults", TopLeft, at, new Vector2(WidgetW, RowH - 10f),
                    screen.ResetBindings, fontScale: 0.42f);
                b.GetComponent<RectTransform>()!.Pivot = TopLeft;
                return b;
            });
            screen.BindingLabels = labels;

            var back = MenuStyle.Button(panel.Transform, "Atras", "Back", new Vector2(0f, 0f), new Vector2(36f, 28f), new Vector2(200f, 52f),
                () => _menu.Back());
            back.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;

            var prompt = MenuStyle.Modal(overlay.Transform, "EsperaTecla");
            var box = MenuStyle.Window(prompt.Transform, "Tecla", new Vector2(560f, 190f), "Press a key");
            MenuStyle.Label(box.Transform, "Texto", "Esc or the gamepad's B cancels.", 22f, TopLeft, new Vector2(36f, -90f),
                new Vector2(448f, 40f), TextAnchor.MiddleLeft, MenuStyle.Muted).RectTransform.Pivot = TopLeft;
            prompt.SetActive(false);
            screen.RebindPrompt = prompt;
            // Depends on the window having a child named "Title"; if there is none, RebindTitle is
            // null.
            screen.RebindTitle = box.Transform.Find("Title")?.GameObject.GetComponent<Text>();
            screen.ActionNames = actions;

            _menu.Settings = screen;
            _menu.FirstSetting = first;
            return overlay.GameObject;
        }

        /// <summary>Tilt steering for every level; a list of some levels (set in the file) shows as the axis.</summary>
        private static bool TiltsEverywhere(GameSettings s) =>
            string.Equals(s.Get(GameSettingRows.TiltSteering).Trim(), "all", StringComparison.OrdinalIgnoreCase);

        /// <summary>
        /// Overload of the menu's button helper of the same name, told apart by its arguments. It
        /// returns the transform that Row and Note position against, with y running downwards from
        /// the column's top.
        /// </summary>
        private static Transform Column(Transform panel, string name, float x, string heading)
        {
            // The eleven rows are counted here as well as in the window's size, so a longer column
            // needs both changed. The height is 524, starting 86 below the window's top, which
            // leaves 26 of the 636 beneath it.
            var col = UiFactory.CreateRect(panel, name, TopLeft, new Vector2(x, -86f), new Vector2(LabelW + WidgetW, 11 * RowH + 40f));
            col.Pivot = TopLeft;
            MenuStyle.Label(col.Transform, "Titulo", heading, 18f, TopLeft, Vector2.Zero, new Vector2(LabelW + WidgetW, 28f),
                TextAnchor.MiddleLeft, MenuStyle.Accent, bold: true).RectTransform.Pivot = TopLeft;
            return col.Transform;
        }

        /// <summary>
        /// Calls the delegate immediately with the widget's top left position and returns the typed
        /// widget, so the caller can keep it, as is done for the first setting.
        /// </summary>
        private static T Row<T>(Transform column, ref int row, string label, Func<Transform, Vector2, T> widget) where T : Selectable
        {
            // The heading takes the first 36 units: row 0 sits at -36 and row 10 at -476.
            float y = -36f - row * RowH;
            // An empty label adds no text, but the widget still lines up with the others, as the
            // reset button does.
            if (label.Length > 0)
            {
                MenuStyle.Label(column, "L" + label, label, 22f, TopLeft, new Vector2(0f, y), new Vector2(LabelW - 10f, RowH - 10f),
                    TextAnchor.MiddleLeft).RectTransform.Pivot = TopLeft;
            }
            var w = widget(column, new Vector2(LabelW, y));
            var rt = w.GetComponent<RectTransform>()!;
            // A widget pivoted on its left middle keeps that pivot, since the sliders' positions
            // are already lowered to suit it; forcing the top left would drop them half a widget
            // too far.
            if (rt.Pivot != new Vector2(0f, 0.5f))
                rt.Pivot = TopLeft;
            row++;
            return w;
        }

        private static void Note(Transform column, int row, string text)
        {
            MenuStyle.Label(column, "Nota", text, 16f, TopLeft, new Vector2(LabelW, -36f - row * RowH + 4f), new Vector2(WidgetW + 30f, 24f),
                TextAnchor.MiddleLeft, MenuStyle.Muted).RectTransform.Pivot = TopLeft;
        }

        /// <summary>
        /// Index of the listed scale closest to the stored percentage, which may lie between or
        /// beyond the choices: 140 is 15 from 125 and 10 from 150, so it gives index 2, and 300
        /// gives the last one.
        /// </summary>
        private static int NearestScale(int[] scales, int percent)
        {
            int best = 0;
            for (int i = 1; i < scales.Length; i++)
            {
                // Strictly less, so an equal distance would keep the earlier entry.
                if (Math.Abs(scales[i] - percent) < Math.Abs(scales[best] - percent))
                    best = i;
            }
            return best;
        }

        /// <summary>
        /// Moves the position down by half of 34, which is 17 units, to the middle of the row's
        /// widget area. The value runs from 0 to 1 and is shown as a percentage, rounded before the
        /// cast because the cast alone would cut 34.99 to 34.
        /// </summary>
        private static Slider Volume(Transform t, string name, Vector2 at, float value, Action<float> changed) =>
            MenuStyle.Slider(t, name, TopLeft, at + new Vector2(0f, -(RowH - 10f) / 2f), new Vector2(WidgetW, RowH), 0f, 1f, value, 0.05f, changed,
                v => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%");
    }
}
