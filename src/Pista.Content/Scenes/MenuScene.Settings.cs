/*
 * Builds the menu's settings screen from the table of setting rows: a tab and a scrolling list for
 * each section, plus a hidden key prompt and the wheel calibration. BuildSettings gets the rows
 * grouped by section from ShownPages, and PageRows turns each group into widgets through Row,
 * KeyLine, WideButton and Note. These all add their line to the page's one list of rows by way of
 * NewRow; that list then goes to the page's ScrollList, and its heights decide the panel's size.
 * Widgets take their starting values from GameSettings, while changes, rebinds and resets go
 * through the SettingsScreen component.
 */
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
        /// Buttons and steppers are RowH - 10 = 34 units high, which leaves 10 units of the row
        /// free below them.
        /// </summary>
        private const float RowH = 44f;
        private const float LabelW = 230f;
        /// <summary>
        /// With the label column this makes a row 480 wide. KeyLine splits the same 250 among its
        /// buttons, so a line of several keys ends at the same right edge as a single widget.
        /// </summary>
        private const float WidgetW = 250f;

        /// <summary>A tab for each section of the settings table, its rows in a column that scrolls where the window
        /// leaves it too little room at the interface size chosen (see <see cref="SettingsLayout"/>).</summary>
        private GameObject BuildSettings()
        {
            var overlay = MenuStyle.Fill(canvas, "PanelSettings", MenuStyle.Backdrop);
            // With no GameSettings service registered the screen is still built, from the table's
            // defaults. The object is only read here, for the rows and their starting values.
            var s = scene.Engine.GetService<GameSettings>() ?? GameSettings.Defaults(GameSettingRows.All);
            var screen = overlay.GameObject.AddComponent<SettingsScreen>();
            // Has at least one page, since ShownPages throws otherwise; the division by n and the
            // uses of index 0 below rely on that.
            var pages = ShownPages(s);
            // The title bar, the tabs and three rows at the least.
            var panel = MenuStyle.RoomWindow(overlay.Transform, "Settings", SettingsLayout.PanelSize(0f),
                new Vector2(SettingsLayout.Width + 24f, SettingsLayout.Top + 3 * RowH + SettingsLayout.Bottom), "Settings");
            // The 180 units taken off the title keep it clear of the Back button, which is 160
            // wide in the same top bar.
            panel.Transform.Find("Title")!.GameObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(SettingsLayout.Width - 72f - 180f, 46f);
            var back = MenuStyle.Button(panel.Transform, "Atras", "Back", Vector2.One, new Vector2(-36f, -20f), new Vector2(160f, 50f),
                () => _menu.Back());
            back.GetComponent<RectTransform>()!.Pivot = Vector2.One;

            var strip = panel.GameObject.AddComponent<TabStrip>();
            int n = pages.Count;
            // The 72 is a margin of 36 on both sides, and n tabs have n - 1 gaps. With four tabs,
            // three gaps come off before the rest is split in four, so the last tab ends 36 short
            // of the full width.
            float tabW = (SettingsLayout.Width - 72f - SettingsLayout.TabGap * (n - 1)) / n;
            var tabs = new Selectable[n];
            var marks = new GameObject?[n];
            var lists = new ScrollList[n];
            var firsts = new Selectable[n];
            // One slot for each entry of BindingRows, shared by all pages and filled in by
            // KeyLine. A slot stays null when its key is on no page.
            var labels = new Text?[SettingsScreen.BindingRows.Length];
            float tallest = 0f;
            for (int p = 0; p < n; p++)
            {
                // The click handler needs its own copy: a for variable is shared by the lambdas
                // made in the loop, so each tab would otherwise ask for page n, which does not
                // exist.
                int page = p;
                var section = pages[p].Section;
                var at = new Vector2(36f + p * (tabW + SettingsLayout.TabGap), -SettingsLayout.TabsY);
                var tab = MenuStyle.Button(panel.Transform, "Pestana" + section.Heading.Replace(" ", "", StringComparison.Ordinal), section.Heading,
                    TopLeft, at, new Vector2(tabW, SettingsLayout.TabHeight), () => strip.Show(page), fontScale: 0.45f);
                tab.GetComponent<RectTransform>()!.Pivot = TopLeft;
                tabs[p] = tab;
                var mark = UiFactory.CreatePanel(panel.Transform, "Marca" + p, TopLeft, at + new Vector2(0f, -SettingsLayout.TabHeight - 3f),
                    new Vector2(tabW, 4f), MenuStyle.Accent);
                mark.RectTransform.Pivot = TopLeft;
                mark.RaycastTarget = false;
                marks[p] = mark.GameObject;

                var list = MenuStyle.Inset(panel.Transform, "Filas" + section.Heading.Replace(" ", "", StringComparison.Ordinal), 36f,
                    SettingsLayout.Bottom, 36f, SettingsLayout.Top);
                var rows = new List<RectTransform>();
                // PageRows also fills rows, so it has to run before they are copied to the
                // ScrollList and before their heights are summed.
                firsts[p] = PageRows(list, rows, pages[p].Rows, screen, s, labels);
                var scroll = list.GameObject.AddComponent<ScrollList>();
                scroll.Rows = [.. rows];
                scroll.UpArrow = MenuStyle.Arrow(list.Transform, "Subir", "▲", Vector2.One, new Vector2(40f, 40f),
                    () => scroll.Turn(-1)).GameObject;
                scroll.DownArrow = MenuStyle.Arrow(list.Transform, "Bajar", "▼", new Vector2(1f, 0f), new Vector2(40f, 40f),
                    () => scroll.Turn(1)).GameObject;
                lists[p] = scroll;
                // Sized for the longest page, so the panel's preferred height does not depend on
                // the tab shown. Five settings and one note, for example, come to 5 × 44 + 30 =
                // 250.
                tallest = MathF.Max(tallest, rows.Sum(r => r.SizeDelta.Y));
            }
            screen.BindingLabels = labels;
            strip.Tabs = tabs;
            strip.Marks = marks;
            // Tabs, marks, pages, looks and first widgets all go by the same page index, so they
            // must be kept in the same order.
            strip.Pages = [.. lists.Select(l => l.GameObject)];
            var looks = Array.ConvertAll(tabs, t => t.GetComponent<FocusLook>()!);
            // Page 0 is marked by hand, and its first widget given to the menu further down,
            // because the handler below only acts when Changed is raised.
            looks[0].Marked = true;
            strip.Changed = page =>
            {
                // Has to follow the tab, or the menu would keep pointing at a widget of another
                // page.
                _menu.FirstSetting = firsts[page];
                for (int i = 0; i < looks.Length; i++)
                    looks[i].Marked = i == page;
            };
            // The rows need the panel as their parent before they can be measured, so it was
            // created with PanelSize(0f) and gets its real preferred size only now.
            panel.GetComponent<BoundedSize>()!.Preferred = SettingsLayout.PanelSize(tallest);
            if (panel.Transform.Find("Accent")?.GameObject.GetComponent<RectTransform>() is { } bar)
                bar.SizeDelta = new Vector2(SettingsLayout.Width, bar.SizeDelta.Y);

            var saved = MenuStyle.Label(panel.Transform, "Guardado", SettingsScreen.SavedText, 18f, Vector2.Zero, new Vector2(36f, 12f),
                new Vector2(SettingsLayout.Width - 72f, 24f), TextAnchor.MiddleLeft, MenuStyle.Muted);
            saved.RectTransform.Pivot = Vector2.Zero;
            screen.SavedNote = saved;
            screen.NotSavedColor = MenuStyle.Accent;
            panel.GameObject.AddComponent(new SettingsLayout { Tabs = strip, Lists = lists });

            var prompt = MenuStyle.Modal(overlay.Transform, "EsperaTecla");
            var box = MenuStyle.Window(prompt.Transform, "Tecla", new Vector2(560f, 190f), "Press a key");
            MenuStyle.Label(box.Transform, "Texto", "Esc or the gamepad's B cancels.", 22f, TopLeft, new Vector2(36f, -90f),
                new Vector2(448f, 40f), TextAnchor.MiddleLeft, MenuStyle.Muted).RectTransform.Pivot = TopLeft;
            // Starts hidden and is handed to the screen, which receives the key buttons'
            // StartRebind calls.
            prompt.SetActive(false);
            screen.RebindPrompt = prompt;
            screen.RebindTitle = box.Transform.Find("Title")?.GameObject.GetComponent<Text>();
            screen.Calibration = BuildCalibration(overlay.Transform, screen);

            _menu.Settings = screen;
            _menu.FirstSetting = firsts[0];
            return overlay.GameObject;
        }

        /// <summary>The rows of the settings table that are shown, by section (one page each) and place.</summary>
        private static List<(SettingSection Section, List<SettingRow> Rows)> ShownPages(GameSettings s)
        {
            var pages = new List<(SettingSection, List<SettingRow>)>();
            // GroupBy keeps the order in which sections and rows arrive, so sorting first gives
            // both the tab order and the row order. The sort is stable: rows with an equal Order,
            // such as two keys sharing a line, stay in table order.
            foreach (var group in s.Rows.Where(r => r.View is not null).OrderBy(r => r.View!.Section.Order).ThenBy(r => r.View!.Order)
                .GroupBy(r => r.View!.Section))
                pages.Add((group.Key, group.ToList()));
            if (pages.Count == 0)
                throw new InvalidOperationException("the settings table shows no setting");
            return pages;
        }

        /// <summary>The rows of one page: a widget each, key rows of one place on one line, the keys' reset after the
        /// keys, and the wheel's calibration after the wheel's rows.</summary>
        /// <returns>The page's first widget.</returns>
        private static Selectable PageRows(RectTransform list, List<RectTransform> rows, List<SettingRow> shown, SettingsScreen screen,
            GameSettings s, Text?[] labels)
        {
            Selectable? first = null;
            bool keys = false;
            // Rows are grouped by section and a group is never empty, so the first row speaks for
            // the whole page.
            bool wheel = shown[0].View!.Section == SettingSection.Wheel;
            if (wheel)
                list.GameObject.AddComponent(new WheelStatus { Label = Note(list, rows, WheelStatus.NoWheelText, 18f) });
            for (int i = 0; i < shown.Count; i++)
            {
                var row = shown[i];
                var view = row.View!;
                if (view.Widget == SettingWidget.Key)
                {
                    // Key rows of one place share a line, a key button each.
                    int end = i + 1;
                    // Only neighbours are joined, which the sort by Order ensures. Key rows with
                    // Orders 3, 3, 4 give end = 2 for the first line, and the third row starts a
                    // line of its own.
                    while (end < shown.Count && shown[end].View!.Order == view.Order && shown[end].View!.Widget == SettingWidget.Key)
                        end++;
                    // A row that is not in BindingRows yields -1 and is dropped, as a button
                    // without a binding index could not start a rebind. If none is left, the line
                    // is not made.
                    int[] bindings = [.. shown.Skip(i).Take(end - i).Select(r => Array.IndexOf(SettingsScreen.BindingRows, r)).Where(b => b >= 0)];
                    if (bindings.Length > 0)
                    {
                        var line = KeyLine(list, rows, view.Line ?? view.Label, bindings, screen, labels);
                        first ??= line;
                    }
                    // Stops at the last row joined, since the loop's own i++ then moves on to the
                    // next one.
                    i = end - 1;
                    keys = true;
                    continue;
                }
                var widget = Row(list, rows, view.Label, (t, at) => Widget(t, at, row, screen, s));
                first ??= widget;
                if (view.Note is { } note)
                    Note(list, rows, note, 16f);
            }
            Button? extra = null;
            if (keys)
                extra = WideButton(list, rows, "Restablecer", "Reset keys to defaults", screen.ResetBindings);
            // Calibration is read at the click, not here: BuildSettings assigns it only after the
            // pages are built.
            if (wheel)
                extra = WideButton(list, rows, "Calibrar", "Calibrate wheel", () => screen.Calibration?.Open());
            // The page-wide button stands in when no row gave a widget, for example when all key
            // rows were dropped.
            return first ?? extra ?? throw new InvalidOperationException("a page of the settings shows no widget");
        }

        /// <summary>A row of its own for a button that acts on a page's rows together, under their widgets.</summary>
        private static Button WideButton(RectTransform list, List<RectTransform> rows, string name, string caption, Action onClick) =>
            Row(list, rows, "", (t, at) =>
            {
                var b = MenuStyle.Button(t, name, caption, TopLeft, at, new Vector2(WidgetW, RowH - 10f), onClick, fontScale: 0.42f);
                b.GetComponent<RectTransform>()!.Pivot = TopLeft;
                return b;
            });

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
                // The type test goes with the widget kind: a Toggle on a row that is not bool, or
                // a Slider on one that is not float, falls through to the exception. So does Key,
                // which PageRows handles before coming here.
                case SettingWidget.Toggle when row is SettingRow<bool> toggle:
                    return MenuStyle.Toggle(t, view.Name, TopLeft, at, new Vector2(WidgetW, RowH - 16f), s.Get(toggle),
                        v => screen.Change(toggle, v));
                case SettingWidget.Slider when row is SettingRow<float> number:
                    // Placed 17 units down, the middle of a 34-unit widget, to suit the
                    // left-middle pivot that Row leaves alone.
                    return MenuStyle.Slider(t, view.Name, TopLeft, at + new Vector2(0f, -(RowH - 10f) / 2f), new Vector2(WidgetW, RowH),
                        number.Range.Min, number.Range.Max, s.Get(number), SliderStep(number.Range), v => screen.Change(number, v), view.SliderText!);
                case SettingWidget.Stepper:
                    // The index is the common link: ChoiceTexts, ChoiceIndex and ChoiceValue must
                    // agree on the order of the choices.
                    return MenuStyle.Stepper(t, view.Name, TopLeft, at, new Vector2(WidgetW, RowH - 10f), [.. view.ChoiceTexts],
                        view.ChoiceIndex(s), i => screen.Change(row.Key, view.ChoiceValue(i)));
                default:
                    throw new InvalidOperationException($"the settings screen has no {view.Widget} widget for the setting {row.Key}");
            }
        }

        /// <summary>A key press's step along a slider: a twentieth of the usual whole range, finer for a short range (a
        /// wheel's dead zone is a few hundredths).</summary>
        private static float SliderStep((float Min, float Max) range) => range.Max - range.Min < 0.75f ? 0.01f : 0.05f;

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
                    // Declared inside the loop, so each button's handler keeps its own binding.
                    int binding = bindings[k];
                    float width = widths[k];
                    var b = MenuStyle.Button(t, "Tecla" + binding, "", TopLeft, at + new Vector2(x, 0f), new Vector2(width, RowH - 10f),
                        () => screen.StartRebind(binding), fontScale: 0.5f);
                    // Two keys take 130 + 6 + 114 = 250, the second starting at 136; three take
                    // about 79.3 each with two gaps of 6.
                    x += width + 6f;
                    b.GetComponent<RectTransform>()!.Pivot = TopLeft;
                    // Stored by binding index, not by place on the line, to match BindingRows. The
                    // caption is still empty at this point.
                    labels[binding] = b.GetComponentInChildren<Text>();
                    first ??= b;
                }
                // Not null as long as bindings has an entry, which PageRows checks before calling.
                return first!;
            });

        /// <summary>
        /// Each row is created at the list's top left corner and not placed here; what counts is
        /// its position in rows and its height, which BuildSettings adds up. A row made without
        /// this method would be missing from both.
        /// </summary>
        private static Transform NewRow(RectTransform list, List<RectTransform> rows, string name, float height)
        {
            var row = UiFactory.CreateRect(list.Transform, name, TopLeft, Vector2.Zero, new Vector2(LabelW + WidgetW, height));
            row.Pivot = TopLeft;
            rows.Add(row);
            return row.Transform;
        }

        /// <summary>
        /// Generic so that callers get their own widget type back, such as the Button from KeyLine.
        /// Rows and notes are numbered by the same count, taken before the row is added, so names
        /// on a page do not repeat.
        /// </summary>
        private static T Row<T>(RectTransform list, List<RectTransform> rows, string label, Func<Transform, Vector2, T> widget) where T : Selectable
        {
            var row = NewRow(list, rows, "Fila" + rows.Count, RowH);
            // WideButton passes an empty label; its button still starts at LabelW, in line with
            // the widgets above.
            if (label.Length > 0)
            {
                MenuStyle.Label(row, "L" + label, label, 22f, TopLeft, Vector2.Zero, new Vector2(LabelW - 10f, RowH - 10f),
                    TextAnchor.MiddleLeft).RectTransform.Pivot = TopLeft;
            }
            var w = widget(row, new Vector2(LabelW, 0f));
            var rt = w.GetComponent<RectTransform>()!;
            // Setting the corner pivot on a widget made for a left-middle one would shift it down
            // by half its height.
            if (rt.Pivot != new Vector2(0f, 0.5f))
                rt.Pivot = TopLeft;
            return w;
        }

        /// <summary>
        /// Notes span both columns and are never a page's first widget. The text is returned so
        /// that WheelStatus can hold on to it.
        /// </summary>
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
