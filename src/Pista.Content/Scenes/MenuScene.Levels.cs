/*
 * Builds the menu's level choice with its locked-track, rival and loading panels, the best times
 * screen, and the quit dialog. BuildLevels and BuildRecords first create the component that acts
 * on clicks (_levels, _records), because the buttons made afterwards bind to its methods, and then
 * hand the labels and objects it works on back to it or to _menu. Levels are numbered from 1 to
 * PrefKeys.LevelCount, while the local arrays count from 0. _menu must be set before these methods
 * run, and BuildRivals also needs _levels.
 */
using Pista.Content.Cars;
using System.Numerics;
using Pista.Content.Textures;
using Pista.Content.Tracks;
using Pista.Engine.Core;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Menus;
using Pista.Game.Race;

namespace Pista.Content.Scenes;

public static partial class MenuScene
{
    private sealed partial class Screens
    {
        /// <summary>
        /// Card and gap sizes feed the window's size, the grid and the card's own labels alike, so
        /// a change here moves all of them together.
        /// </summary>
        private const float CardW = 230f;
        private const float CardH = 190f;
        private const float Gap = 22f;

        /// <summary>Eight level cards, as many to a page as the window holds at the interface size (two rows of four
        /// at 100 %), each with its lock state and best time; the help panel and the loading indicator over them.</summary>
        private GameObject BuildLevels(out GameObject help, out GameObject loading)
        {
            // The component sits on its own object beside the overlay, so hiding the overlay does
            // not switch it off.
            var holder = canvas.GameObject.CreateChild("BotonLevel");
            _levels = holder.AddComponent<BotonLevel>();

            var overlay = MenuStyle.Fill(canvas, "PanelLevels", MenuStyle.Backdrop);
            const float top = 64f, foot = 48f;
            // Four cards and three gaps make 986, plus 36 on each side 1058; two rows with their
            // gap, the title bar, the foot and 8 to spare make 522. The inset area below takes off
            // the same margins, which leaves exactly 986 for the four columns.
            var size = new Vector2(4 * CardW + 3 * Gap + 72f, top + 2 * CardH + Gap + foot + 8f);
            // The title bar, one card and the foot at the least; wide enough for the title beside the back button.
            var panel = MenuStyle.RoomWindow(overlay.Transform, "Levels", size, new Vector2(MathF.Max(CardW + 96f, 520f), top + CardH + foot + 8f),
                "Choose a track");
            // Found by name: the window's title has to be a child called "Title", or this line
            // throws.
            var title = panel.Transform.Find("Title")!.GameObject.GetComponent<RectTransform>()!;
            title.AnchoredPosition = new Vector2(36f, -12f);
            title.SizeDelta = new Vector2(CardW + 120f, 46f);
            var back = MenuStyle.Button(panel.Transform, "Atras", "Back", Vector2.One, new Vector2(-36f, -10f), new Vector2(160f, 48f),
                () => _menu.Back());
            back.GetComponent<RectTransform>()!.Pivot = Vector2.One;

            var area = MenuStyle.Inset(panel.Transform, "Tarjetas", 36f, foot, 36f, top);
            var grid = area.GameObject.AddComponent<PagedGrid>();
            grid.CellSize = new Vector2(CardW, CardH);
            grid.Spacing = new Vector2(Gap, Gap);
            // In level order, as a card takes entry level - 1. These delegates bind to _levels at
            // once, so it must be assigned by now. A level count above eight would run past the
            // end of this array.
            Action[] choose = [_levels.level1, _levels.level2, _levels.level3, _levels.level4, _levels.level5, _levels.level6, _levels.level7, _levels.level8];
            var cards = new RectTransform[PrefKeys.LevelCount];
            for (int level = 1; level <= PrefKeys.LevelCount; level++)
            {
                // Every card is made at zero; placing them is left to the grid, which gets them in
                // level order below.
                var card = Card(area.Transform, level, Vector2.Zero, choose[level - 1]);
                cards[level - 1] = card.GetComponent<RectTransform>()!;
                // Level 1 is stored as the menu's first level instead, and SetLevelButton has no
                // case for it; the others go to _levels, one property each.
                if (level == 1)
                    _menu.FirstLevel = card;
                else
                    SetLevelButton(level, card.GameObject);
            }
            grid.Cells = cards;

            // The foot: what opens a track on the left, the pages on the right (shown only when there is more than one).
            var note = MenuStyle.Label(panel.Transform, "Nota", "800 points on a track open the next", 18f, Vector2.Zero,
                new Vector2(36f, 6f), new Vector2(360f, 36f), TextAnchor.MiddleLeft, MenuStyle.Muted);
            note.RectTransform.Pivot = Vector2.Zero;
            // Right edge to left, each offset is the one before plus that control's width and 4:
            // the arrow at -36 is 40 wide, so the label is at -80; the label is 70 wide, so the
            // other arrow is at -154.
            grid.NextArrow = MenuStyle.Arrow(panel.Transform, "Siguiente", "▶", new Vector2(1f, 0f), new Vector2(40f, 36f), () => grid.Turn(1)).GameObject;
            grid.NextArrow.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-36f, 6f);
            var label = MenuStyle.Label(panel.Transform, "Pagina", "", 18f, new Vector2(1f, 0f), new Vector2(-80f, 6f), new Vector2(70f, 36f),
                TextAnchor.MiddleCenter, MenuStyle.Ink);
            label.RectTransform.Pivot = new Vector2(1f, 0f);
            grid.PageLabel = label;
            grid.PreviousArrow = MenuStyle.Arrow(panel.Transform, "Anterior", "◀", new Vector2(1f, 0f), new Vector2(40f, 36f), () => grid.Turn(-1)).GameObject;
            grid.PreviousArrow.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-154f, 6f);

            help = MenuStyle.Modal(overlay.Transform, "PanelAyuda");
            var box = MenuStyle.Window(help.Transform, "Ayuda", new Vector2(620f, 260f), "This track is locked");
            MenuStyle.Label(box.Transform, "Texto", "Finish the track before it with 800 points or more\n(pick up the medals on the way) to open it.",
                22f, TopLeft, new Vector2(36f, -84f), new Vector2(548f, 80f), TextAnchor.UpperLeft, MenuStyle.Muted)
                .RectTransform.Pivot = TopLeft;
            var ok = MenuStyle.Button(box.Transform, "ayudaSalir", "OK", new Vector2(1f, 0f), new Vector2(-36f, 28f), new Vector2(160f, 52f),
                () => _menu.Back());
            ok.GetComponent<RectTransform>()!.Pivot = new Vector2(1f, 0f);
            // The dialog's only button gets the focus when it opens, so Enter or A closes it.
            help.GetComponent<ModalScope>()!.FirstSelected = ok;
            help.SetActive(false);

            BuildRivals(overlay.Transform);

            // A child of the canvas, not of the overlay, so it can stay up when the level screen
            // is hidden.
            loading = MenuStyle.Fill(canvas, "loading", new Vector4(0.01f, 0.02f, 0.05f, 0.85f)).GameObject;
            // Nothing more can be chosen while the level loads.
            loading.AddComponent<ModalScope>();
            MenuStyle.Label(loading.Transform, "Texto", "Loading…", 40f, Centre, Vector2.Zero, new Vector2(600f, 60f),
                TextAnchor.MiddleCenter, MenuStyle.Ink, bold: true);
            loading.SetActive(false);
            return overlay.GameObject;
        }

        /// <summary>The dialog that asks which ghost to race on a level with shared rivals.</summary>
        private void BuildRivals(Transform overlay)
        {
            const int slots = 6;
            const float rowH = 56f;
            var dialog = MenuStyle.Modal(overlay, "PanelRival");
            // The height follows the slots: 150 + 6 * 56 = 486. The last slot ends 410 below the
            // top and Back begins at 414, so the rows just clear it.
            var box = MenuStyle.Window(dialog.Transform, "Rival", new Vector2(620f, 150f + slots * rowH), "Race against");
            // On the level holder, not on the dialog, so the picker stays active while its dialog
            // is hidden.
            var picker = _levels.GameObject.AddComponent<RivalPicker>();
            picker.Panel = dialog;
            picker.Levels = _levels;
            picker.CarNames = CarModelBuilder.DisplayNames;
            picker.PaintNames = CarPaints.Names;
            var buttons = new Button?[slots];
            for (int i = 0; i < slots; i++)
            {
                // A copy per row: handlers that captured i would all pass 6, the value it has when
                // the loop ends.
                int slot = i;
                var b = MenuStyle.Button(box.Transform, "Rival" + i, "", TopLeft, new Vector2(36f, -84f - i * rowH), new Vector2(548f, rowH - 10f),
                    () => picker.Pick(slot), fontScale: 0.45f, align: TextAnchor.MiddleLeft);
                b.GetComponent<RectTransform>()!.Pivot = TopLeft;
                buttons[i] = b;
            }
            // Position in this array is the slot number Pick receives. The captions start empty,
            // and the picker has the car and paint names to fill them with.
            picker.Buttons = buttons;
            var back = MenuStyle.Button(box.Transform, "RivalAtras", "Back", new Vector2(1f, 0f), new Vector2(-36f, 24f), new Vector2(160f, 48f),
                () => _menu.Back());
            back.GetComponent<RectTransform>()!.Pivot = new Vector2(1f, 0f);
            _levels.Rivals = picker;
            dialog.SetActive(false);
        }

        /// <summary>
        /// The whole card is one button: its background image is the graphic that takes the tints,
        /// and the labels are children of it. The time and state texts start empty and are handed
        /// to the menu.
        /// </summary>
        private Button Card(Transform parent, int level, Vector2 at, Action onClick)
        {
            var img = UiFactory.CreateImage(parent, "GLevel" + level, TopLeft, at, new Vector2(CardW, CardH), _open);
            img.RectTransform.Pivot = TopLeft;
            var b = img.GameObject.AddComponent<Button>();
            b.TargetGraphic = img;
            b.Colors = MenuStyle.Tints with { Highlighted = new Vector4(1.25f, 1.25f, 1.25f, 1f), Selected = new Vector4(1.2f, 1.2f, 1.2f, 1f) };
            b.OnClick.AddListener(onClick);
            var t = img.Transform;
            // The track from above, between the number and a locked card's padlock, over the name.
            var outline = UiFactory.CreateImage(t, "Trazado", new Vector2(1f, 1f), new Vector2(-58f, -14f), new Vector2(104f, 72f),
                MenuTextures.TrackOutline(TrackCatalog.Get(level)));
            // Hung by its right edge 58 in from the card's, the picture covers 68 to 172 of the
            // 230 across and 14 to 86 down, where the name begins.
            outline.RectTransform.Pivot = Vector2.One;
            // The picture lies over the card, so it must let clicks through to the button.
            outline.RaycastTarget = false;
            MenuStyle.Label(t, "Numero", level.ToString(System.Globalization.CultureInfo.InvariantCulture), 64f, TopLeft, new Vector2(18f, -14f),
                new Vector2(90f, 70f), TextAnchor.UpperLeft, MenuStyle.Ink, bold: true).RectTransform.Pivot = TopLeft;
            MenuStyle.Label(t, "Pista", TrackCatalog.Get(level).Name, 22f, TopLeft, new Vector2(18f, -86f), new Vector2(CardW - 36f, 30f),
                TextAnchor.MiddleLeft, MenuStyle.Ink, bold: true).RectTransform.Pivot = TopLeft;
            var time = MenuStyle.Label(t, "Record", "", 18f, TopLeft, new Vector2(18f, -118f), new Vector2(CardW - 36f, 26f),
                TextAnchor.MiddleLeft, MenuStyle.Muted);
            time.RectTransform.Pivot = TopLeft;
            var state = MenuStyle.Label(t, "Estado", "", 18f, TopLeft, new Vector2(18f, -146f), new Vector2(CardW - 80f, 26f),
                TextAnchor.MiddleLeft, MenuStyle.Accent, bold: true);
            state.RectTransform.Pivot = TopLeft;
            // Keyed by the level's number itself, from 1, not by level - 1 as in the cards array.
            _menu.LevelTimes[level] = time;
            _menu.LevelStates[level] = state;
            return b;
        }

        private void SetLevelButton(int level, GameObject button)
        {
            // The component has a named property for each level, so the number is mapped by hand.
            // A number without a case sets nothing and raises no error; a new level needs a line
            // here.
            switch (level)
            {
                case 2: _levels.GLevel2 = button; break;
                case 3: _levels.GLevel3 = button; break;
                case 4: _levels.GLevel4 = button; break;
                case 5: _levels.GLevel5 = button; break;
                case 6: _levels.GLevel6 = button; break;
                case 7: _levels.GLevel7 = button; break;
                case 8: _levels.GLevel8 = button; break;
            }
        }

        /// <summary>The best times: one row per level with its time and a reset, and the undo bar below.</summary>
        private GameObject BuildRecords(GameObject main)
        {
            var holder = canvas.GameObject.CreateChild("BotonRecord");
            // Made before any button: the reset, filter and undo handlers below are methods of
            // this object and bind to it as the buttons are built.
            _records = holder.AddComponent<BotonRecord>();
            _records.Panel = main;
            _records.sonidopulsar = click;

            _records.CarNames = CarModelBuilder.DisplayNames;
            _records.PaintNames = CarPaints.Names;

            var overlay = MenuStyle.Fill(canvas, "Panelrecord", MenuStyle.Backdrop);
            // A level's row: its name, best time, "Watch" (with a saved replay) and reset, then its board of five times.
            const float headH = 44f, lineH = 23f, rowH = headH + TimesBoard.Size * lineH + 10f, top = 64f, foot = 64f, width = 544f;
            // With five times to a board a row is 44 + 5 * 23 + 10 = 169 high, so four rows, the
            // title bar, the foot and 8 to spare make 812.
            var size = new Vector2(width + 72f, top + 4 * rowH + foot + 8f);
            // The title bar, one level and the undo bar at the least.
            var panel = MenuStyle.RoomWindow(overlay.Transform, "Records", size, new Vector2(size.X + 24f, top + rowH + foot + 8f), "Best times");
            var title = panel.Transform.Find("Title")!.GameObject.GetComponent<RectTransform>()!;
            title.AnchoredPosition = new Vector2(36f, -12f);
            title.SizeDelta = new Vector2(width - 180f, 46f);
            var back = MenuStyle.Button(panel.Transform, "Record_salir", "Back", Vector2.One, new Vector2(-36f, -10f), new Vector2(160f, 48f),
                () => _menu.Back());
            back.GetComponent<RectTransform>()!.Pivot = Vector2.One;
            // Whose times the boards show: all cars, or one model; the same button steps through them.
            var filter = MenuStyle.Button(panel.Transform, "FiltroCoches", "All cars", Vector2.One, new Vector2(-206f, -10f), new Vector2(170f, 48f),
                _records.NextFilter, fontScale: 0.4f);
            filter.GetComponent<RectTransform>()!.Pivot = Vector2.One;
            // The button's own caption shows the filter in use, so the component needs the text to
            // change it at each press.
            _records.FilterText = filter.GetComponentInChildren<Text>();

            var list = MenuStyle.Inset(panel.Transform, "Filas", 36f, foot, 36f, top);
            // In level order: the row of level n takes entry n - 1, and a wrong order would clear
            // another track's time.
            Action[] reset = [_records.Record_Reset1, _records.Record_Reset2, _records.Record_Reset3, _records.Record_Reset4,
                _records.Record_Reset5, _records.Record_Reset6, _records.Record_Reset7, _records.Record_Reset8];
            var rows = new RectTransform[PrefKeys.LevelCount];
            for (int level = 1; level <= PrefKeys.LevelCount; level++)
            {
                // Rows are created at zero and placed by the scroll list, which gets them below.
                // Across the 544 of a row run the name to 206, the time to 352, Watch from 362 to
                // 450 and Reset from 456 to 544.
                var row = UiFactory.CreateRect(list.Transform, "Fila" + level, TopLeft, Vector2.Zero, new Vector2(width, rowH));
                row.Pivot = TopLeft;
                rows[level - 1] = row;
                var t = row.Transform;
                MenuStyle.Label(t, "N" + level, level + "   " + TrackCatalog.Get(level).Name, 24f, TopLeft, Vector2.Zero,
                    new Vector2(206f, headH), TextAnchor.MiddleLeft).RectTransform.Pivot = TopLeft;
                var time = MenuStyle.Label(t, "Record" + level, "", 26f, TopLeft, new Vector2(206f, 0f), new Vector2(146f, headH),
                    TextAnchor.MiddleRight, MenuStyle.Ink, bold: true);
                time.RectTransform.Pivot = TopLeft;
                SetRecordText(level, time.GameObject);
                var b = MenuStyle.Button(t, "Record_Reset" + level, "Reset", TopLeft, new Vector2(width - 88f, -6f),
                    new Vector2(88f, headH - 12f), reset[level - 1], fontScale: 0.5f);
                b.GetComponent<RectTransform>()!.Pivot = TopLeft;
                _records.ResetButtons[level] = b;
                // The loop variable is shared by all turns, so each Watch handler needs its own
                // copy; capturing level would make every button ask for LevelCount + 1.
                int n = level;
                var watch = MenuStyle.Button(t, "Record_Watch" + level, "Watch", TopLeft, new Vector2(width - 182f, -6f),
                    new Vector2(88f, headH - 12f), () => _records.Watch(n), fontScale: 0.5f);
                watch.GetComponent<RectTransform>()!.Pivot = TopLeft;
                // Hidden until there is a replay to watch; the component gets the button, under
                // its level number, to show it.
                watch.GameObject.SetActive(false);
                _records.WatchButtons[level] = watch;
                // One label holds the whole board, its height Size lines of 23 below the row's
                // head.
                var board = MenuStyle.Label(t, "Tabla" + level, "", 18f, TopLeft, new Vector2(24f, -headH), new Vector2(width - 24f, TimesBoard.Size * lineH),
                    TextAnchor.UpperLeft, MenuStyle.Muted);
                board.RectTransform.Pivot = TopLeft;
                _records.BoardTexts[level] = board;
                // A rule parts a row from the next one, so the last row has none.
                if (level < PrefKeys.LevelCount)
                    MenuStyle.Line(t, TopLeft, new Vector2(0f, -rowH + 1.5f), width);
            }
            var scroll = list.GameObject.AddComponent<ScrollList>();
            scroll.Rows = rows;
            // In the foot, left of the undo bar.
            scroll.UpArrow = MenuStyle.Arrow(panel.Transform, "Subir", "▲", Vector2.Zero, new Vector2(40f, 36f),
                () => scroll.Turn(-1)).GameObject;
            // The arrows are 40 wide with 6 between them, 36 and then 82. The undo bar begins at
            // 616 - 36 - 420 = 160 in the full-size window, which leaves them clear of it.
            scroll.UpArrow.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(36f, 16f);
            scroll.DownArrow = MenuStyle.Arrow(panel.Transform, "Bajar", "▼", Vector2.Zero, new Vector2(40f, 36f),
                () => scroll.Turn(1)).GameObject;
            scroll.DownArrow.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(82f, 16f);

            var undo = UiFactory.CreatePanel(panel.Transform, "PanelDeshacer", new Vector2(1f, 0f), new Vector2(-36f, 8f),
                new Vector2(420f, 52f), MenuStyle.Plate);
            undo.RectTransform.Pivot = new Vector2(1f, 0f);
            // Two lines: the reset, and that the board under it stays.
            var message = MenuStyle.Label(undo.Transform, "Texto", "", 17f, new Vector2(0f, 0.5f), new Vector2(18f, 0f),
                new Vector2(270f, 48f), TextAnchor.MiddleLeft, MenuStyle.Ink);
            message.RectTransform.Pivot = new Vector2(0f, 0.5f);
            // The message ends at 18 + 270 = 288 and the button begins at 420 - 8 - 120 = 292, so
            // longer text has no room to grow sideways.
            var undoButton = MenuStyle.Button(undo.Transform, "Deshacer", "Undo", new Vector2(1f, 0.5f), new Vector2(-8f, 0f),
                new Vector2(120f, 40f), _records.Deshacer, fontScale: 0.5f);
            undoButton.GetComponent<RectTransform>()!.Pivot = new Vector2(1f, 0.5f);
            _records.PanelDeshacer = undo.GameObject;
            _records.TextoDeshacer = message;
            // Where the undo bar shows, and never with it: a replay that could not be watched.
            var note = UiFactory.CreatePanel(panel.Transform, "PanelAviso", new Vector2(1f, 0f), new Vector2(-36f, 8f),
                new Vector2(420f, 52f), MenuStyle.Plate);
            note.RectTransform.Pivot = new Vector2(1f, 0f);
            note.RaycastTarget = false;
            var noteText = MenuStyle.Label(note.Transform, "Texto", "", 20f, Centre, Vector2.Zero,
                new Vector2(396f, 40f), TextAnchor.MiddleCenter, MenuStyle.Ink);
            noteText.RectTransform.Pivot = Centre;
            // The notice has the same corner, offset and size as the undo bar, so the component
            // that holds both must show one at a time.
            _records.PanelAviso = note.GameObject;
            _records.TextoAviso = noteText;
            _records.Panelrecord = overlay.GameObject;
            // Not a reset: a few presses of Enter on opening must not cost a best time.
            _menu.FirstRecord = back;
            return overlay.GameObject;
        }

        private void SetRecordText(int level, GameObject text)
        {
            // Same scheme as SetLevelButton, but from level 1: each number maps to its own
            // property, and one without a case is ignored.
            switch (level)
            {
                case 1: _records.Record1 = text; break;
                case 2: _records.Record2 = text; break;
                case 3: _records.Record3 = text; break;
                case 4: _records.Record4 = text; break;
                case 5: _records.Record5 = text; break;
                case 6: _records.Record6 = text; break;
                case 7: _records.Record7 = text; break;
                case 8: _records.Record8 = text; break;
            }
        }

        /// <summary>"Quit Pista?" with Stay focused first, so a stray Enter keeps the game running.</summary>
        private GameObject BuildQuit()
        {
            var dim = MenuStyle.Modal(canvas, "PanelSalir");
            var box = MenuStyle.Window(dim.Transform, "Salir", new Vector2(560f, 230f), "Quit Pista?");
            var note = MenuStyle.Label(box.Transform, "Texto", MenuScreens.SavedNote, 22f, TopLeft, new Vector2(36f, -84f),
                new Vector2(488f, 40f), TextAnchor.MiddleLeft, MenuStyle.Muted);
            note.RectTransform.Pivot = TopLeft;
            // Stored so that the menu can replace the text; SavedNote is only what it starts with.
            _menu.QuitNote = note;
            // Stay spans 36 to 256 and Quit 304 to 524 of the 560, so a gap of 48 keeps the two
            // apart.
            var stay = MenuStyle.Button(box.Transform, "Quedarse", "Stay", new Vector2(0f, 0f), new Vector2(36f, 28f), new Vector2(220f, 56f),
                () => _menu.CloseQuit());
            stay.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
            var quit = MenuStyle.Button(box.Transform, "SalirJuego", "Quit", new Vector2(1f, 0f), new Vector2(-36f, 28f), new Vector2(220f, 56f),
                () => _menu.Quit());
            quit.GetComponent<RectTransform>()!.Pivot = new Vector2(1f, 0f);
            dim.GetComponent<ModalScope>()!.FirstSelected = stay;
            dim.SetActive(false);
            return dim;
        }
    }
}
