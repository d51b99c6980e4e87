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
            var (first, split) = ShownRows(list, rows, screen, s);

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

            _menu.Settings = screen;
            _menu.FirstSetting = first;
            return overlay.GameObject;
        }

        /// <summary>Every row of the settings table that is shown, by section and place: the first section makes the
        /// first column, the others follow in the second.</summary>
        /// <returns>The first widget, and the first list row of the second column.</returns>
        private static (Selectable First, int Split) ShownRows(RectTransform list, List<RectTransform> rows, SettingsScreen screen, GameSettings s)
        {
            var shown = s.Rows.Where(r => r.View is not null).OrderBy(r => r.View!.Section.Order).ThenBy(r => r.View!.Order).ToList();
            var labels = new Text?[SettingsScreen.BindingRows.Length];
            Selectable? first = null;
            int split = -1;
            for (int i = 0; i < shown.Count;)
            {
                var section = shown[i].View!.Section;
                if (i > 0 && split < 0)
                    split = rows.Count;
                Heading(list, rows, section.Heading);
                bool keys = false;
                for (; i < shown.Count && shown[i].View!.Section == section; i++)
                {
                    var row = shown[i];
                    var view = row.View!;
                    if (view.Widget == SettingWidget.Key)
                    {
                        // Key rows of one place share a line, a key button each.
                        int end = i + 1;
                        while (end < shown.Count && shown[end].View!.Section == section && shown[end].View!.Order == view.Order &&
                            shown[end].View!.Widget == SettingWidget.Key)
                            end++;
                        int[] bindings = [.. shown.Skip(i).Take(end - i).Select(r => Array.IndexOf(SettingsScreen.BindingRows, r)).Where(b => b >= 0)];
                        if (bindings.Length > 0)
                        {
                            var line = KeyLine(list, rows, view.Line ?? view.Label, bindings, screen, labels);
                            first ??= line;
                        }
                        i = end - 1;
                        keys = true;
                        continue;
                    }
                    var widget = Row(list, rows, view.Label, (t, at) => Widget(t, at, row, screen, s));
                    first ??= widget;
                    if (view.Note is { } note)
                        Note(list, rows, note, 16f);
                }
                if (keys)
                {
                    Row(list, rows, "", (t, at) =>
                    {
                        var b = MenuStyle.Button(t, "Restablecer", "Reset keys to defaults", TopLeft, at, new Vector2(WidgetW, RowH - 10f),
                            screen.ResetBindings, fontScale: 0.42f);
                        b.GetComponent<RectTransform>()!.Pivot = TopLeft;
                        return b;
                    });
                }
            }
            screen.BindingLabels = labels;
            return (first ?? throw new InvalidOperationException("the settings table shows no setting"), split < 0 ? rows.Count : split);
        }

        /// <summary>The widget of one shown row, wired to change it through the screen.</summary>
        private static Selectable Widget(Transform t, Vector2 at, SettingRow row, SettingsScreen screen, GameSettings s)
        {
            var view = row.View!;
            switch (view.Widget)
            {
                case SettingWidget.WindowSize:
                    string[] sizes = Array.ConvertAll(SettingsScreen.WindowSizes, w => $"{w.Width} × {w.Height}");
                    return MenuStyle.Stepper(t, view.Name, TopLeft, at, new Vector2(WidgetW, RowH - 10f), sizes, screen.WindowSizeIndex(),
                        i => screen.SetWindowSize(i));
                case SettingWidget.Toggle when row is SettingRow<bool> toggle:
                    return MenuStyle.Toggle(t, view.Name, TopLeft, at, new Vector2(WidgetW, RowH - 16f), s.Get(toggle),
                        v => screen.Change(toggle, v));
                case SettingWidget.Slider when row is SettingRow<float> number:
                    return MenuStyle.Slider(t, view.Name, TopLeft, at + new Vector2(0f, -(RowH - 10f) / 2f), new Vector2(WidgetW, RowH),
                        number.Range.Min, number.Range.Max, s.Get(number), 0.05f, v => screen.Change(number, v), view.SliderText!);
                case SettingWidget.Stepper:
                    return MenuStyle.Stepper(t, view.Name, TopLeft, at, new Vector2(WidgetW, RowH - 10f), [.. view.ChoiceTexts],
                        view.ChoiceIndex(s), i => screen.Change(row.Key, view.ChoiceValue(i)));
                default:
                    throw new InvalidOperationException($"the settings screen has no {view.Widget} widget for the setting {row.Key}");
            }
        }

        /// <summary>One line of key buttons: two actions that go together share a line, a half-width key button each,
        /// so the keys' column stays as long as the first one with Back under it.</summary>
        private static Button KeyLine(RectTransform list, List<RectTransform> rows, string label, int[] bindings, SettingsScreen screen, Text?[] labels) =>
            Row(list, rows, label, (t, at) =>
            {
                // The first of two is a little wider: its middle then lies too close to the middle of a
                // whole-width button below for "left" from that one to stop at it on the way across.
                float[] widths = bindings.Length switch
                {
                    1 => [WidgetW],
                    2 => [130f, WidgetW - 136f],
                    int n => [.. Enumerable.Repeat((WidgetW - 6f * (n - 1)) / n, n)],
                };
                Button? first = null;
                float x = 0f;
                for (int k = 0; k < bindings.Length; k++)
                {
                    int binding = bindings[k];
                    float width = widths[k];
                    var b = MenuStyle.Button(t, "Tecla" + binding, "", TopLeft, at + new Vector2(x, 0f), new Vector2(width, RowH - 10f),
                        () => screen.StartRebind(binding), fontScale: 0.5f);
                    x += width + 6f;
                    b.GetComponent<RectTransform>()!.Pivot = TopLeft;
                    labels[binding] = b.GetComponentInChildren<Text>();
                    first ??= b;
                }
                return first!;
            });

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
    }
}
