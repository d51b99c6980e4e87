/*
 * Builds the menu's choosers: car then paint, which moves _cars, and paint alone, which moves
 * _paint. Those two are driven here by single steps, so Browse turns a stepper's new index into
 * one step and PickColor turns a swatch into repeated forward steps. Delegates read the current
 * index back, and ChooserReadout components receive them along with the texts and marks they work
 * on. _menu must exist before the build methods run, since they store controls in it; _cars and
 * _paint are read only when a delegate runs.
 */
using System.Numerics;
using Pista.Content.Cars;
using Pista.Engine.Core;
using Pista.Engine.UI;

namespace Pista.Content.Scenes;

public static partial class MenuScene
{
    private sealed partial class Screens
    {
        /// <summary>The two-step choice: car (‹ › and "Choose this car"), then paint (swatches, ‹ › and "Done").</summary>
        private GameObject BuildCarChoice(out GameObject carPanel, out GameObject colorPanel, out GameObject select)
        {
            var chooser = canvas.GameObject.CreateChild("SetCoches");
            select = UiFactory.CreateRect(canvas, "SelectCoches", Centre, Vector2.Zero, Vector2.One).Stretch().GameObject;
            var carColumn = ColumnOf(carPanel = UiFactory.CreateRect(canvas, "CanvasCoches", Centre, Vector2.Zero, Vector2.One).Stretch().GameObject);
            var colorColumn = ColumnOf(colorPanel = UiFactory.CreateRect(canvas, "CanvasColor", Centre, Vector2.Zero, Vector2.One).Stretch().GameObject);
            // One set of hints serves both steps: it hangs on select, not on either panel, and is
            // given both columns.
            Hints(select.Transform, [Rect(carColumn), Rect(colorColumn)], "← →  browse     Enter / A  choose     Esc / B  back");

            Title(carColumn, "CAR", "step 1 of 2 · choose a model", SideColumnWidth - 64f);
            // Offsets run down from the column's top: the stepper takes -230 to -294, the figures
            // end at -348, the first button takes -364 to -422 and Back ends at -492, inside the
            // column's height of 520.
            var car = MenuStyle.Stepper(carColumn, "Coches", TopLeft, new Vector2(64f, -230f), new Vector2(320f, 64f),
                CarModelBuilder.DisplayNames, 0, i => Browse(i, () => _cars.My_Coches, _cars.mascoches, _cars.menoscoches));
            car.GetComponent<RectTransform>()!.Pivot = TopLeft;
            _menu.CarStepper = car;
            // The value texts start empty; the readout below gets them together with the
            // ready-made strings of each model, indexed by the number My_Coches gives.
            var figures = Figures(carColumn, -300f);
            carColumn.GameObject.AddComponent(new ChooserReadout
            {
                Model = () => _cars.My_Coches,
                Figures = figures,
                FigureTexts = [.. Enumerable.Range(0, CarTuning.ModelCount).Select(FigureTexts)],
            });
            var ok = MenuStyle.Button(carColumn, "Validar", "Choose this car", TopLeft, new Vector2(64f, -364f),
                new Vector2(320f, 58f), () => _menu.ConfirmCar(), fontScale: 0.42f);
            ok.GetComponent<RectTransform>()!.Pivot = TopLeft;
            var back = MenuStyle.Button(carColumn, "Atras", "Back", TopLeft, new Vector2(64f, -434f), new Vector2(320f, 58f),
                () => _menu.Back());
            back.GetComponent<RectTransform>()!.Pivot = TopLeft;
            _menu.FirstCar = car;

            Title(colorColumn, "PAINT", "step 2 of 2 · choose a colour", SideColumnWidth - 64f);
            var paint = ColorStepper(colorColumn, i => Browse(i, () => _cars.My_Color, _cars.mascolor, _cars.menoscolor));
            _menu.ColorStepper = paint;
            Swatches(colorColumn, i => PickColor(i, () => _cars.My_Color, _cars.mascolor), () => _cars.My_Color);
            var done = MenuStyle.Button(colorColumn, "Salir", "Done", TopLeft, new Vector2(64f, -370f), new Vector2(320f, 58f),
                () => _menu.ConfirmColor());
            done.GetComponent<RectTransform>()!.Pivot = TopLeft;
            var colorBack = MenuStyle.Button(colorColumn, "Atras", "Back to the car", TopLeft, new Vector2(64f, -440f),
                new Vector2(320f, 58f), () => _menu.Back());
            colorBack.GetComponent<RectTransform>()!.Pivot = TopLeft;
            _menu.FirstColor = paint;

            // The caller receives all three hidden, two steps and the object with their hints, so
            // nothing shows until they are switched on.
            carPanel.SetActive(false);
            colorPanel.SetActive(false);
            select.SetActive(false);
            return chooser;
        }

        /// <summary>The paint-only chooser, for a new colour on the same car.</summary>
        private GameObject BuildPaint()
        {
            var canvasColor = UiFactory.CreateRect(canvas, "CanvasPaint", Centre, Vector2.Zero, Vector2.One).Stretch().GameObject;
            var panel = UiFactory.CreateRect(canvasColor.Transform, "PanelColor", Centre, Vector2.Zero, Vector2.One).Stretch().GameObject;
            var column = ColumnOf(panel);
            Title(column, "PAINT", "a new colour for your car", SideColumnWidth - 64f);
            // The same layout as the second step above, but its handlers move _paint, so the two
            // paint choosers keep separate current colours.
            var stepper = ColorStepper(column, i => Browse(i, () => _paint.My_Color, _paint.mascolor, _paint.menoscolor));
            _menu.PaintStepper = stepper;
            Swatches(column, i => PickColor(i, () => _paint.My_Color, _paint.mascolor), () => _paint.My_Color);
            var done = MenuStyle.Button(column, "Salir", "Done", TopLeft, new Vector2(64f, -370f), new Vector2(320f, 58f),
                () => _menu.ConfirmPaint());
            done.GetComponent<RectTransform>()!.Pivot = TopLeft;
            var back = MenuStyle.Button(column, "Atras", "Back", TopLeft, new Vector2(64f, -440f), new Vector2(320f, 58f),
                () => _menu.Back());
            back.GetComponent<RectTransform>()!.Pivot = TopLeft;
            Hints(panel.Transform, [Rect(column)], "← →  browse     Enter / A  choose     Esc / B  back");
            _menu.FirstPaint = stepper;
            return canvasColor;
        }

        /// <summary>
        /// Controls start 64 in and are 320 wide, which leaves 36 free on the right: 420 - 64 -
        /// 320.
        /// </summary>
        private const float SideColumnWidth = 420f;

        /// <summary>The column of a car or paint screen: title, stepper, swatches and the two buttons below.</summary>
        private Transform ColumnOf(GameObject screen)
        {
            var column = SideColumn(screen.Transform, SideColumnWidth, 520f);
            // Columns made here are also gathered in _carColumns, so a new car or paint screen
            // should get its column from this method to be in that list.
            _carColumns.Add(column);
            return column.Transform;
        }

        /// <summary>
        /// For transforms whose object carries a RectTransform; the ! only quiets the compiler, and
        /// without the component the result is null.
        /// </summary>
        private static RectTransform Rect(Transform t) => t.GameObject.GetComponent<RectTransform>()!;

        private static Stepper ColorStepper(Transform parent, Action<int> changed)
        {
            var s = MenuStyle.Stepper(parent, "Colores", TopLeft, new Vector2(64f, -230f), new Vector2(320f, 64f), CarPaints.Names, 0, changed);
            s.GetComponent<RectTransform>()!.Pivot = TopLeft;
            return s;
        }

        /// <summary>A stepper moved one place: one step of the chooser in the same direction.</summary>
        private static void Browse(int index, Func<int> current, Action next, Action previous)
        {
            // The stepper has already moved and the chooser has not, so the difference between the
            // two tells the direction. Equal indices mean they agree and no step is due.
            int from = current();
            if (index == from)
                return;
            int count = index > from ? index - from : from - index;
            // A difference of one is a plain step; a larger one is read as a wrap round the end.
            // With five entries, 4 to 0 differs by 4 and goes forward, 0 to 4 goes back, and 1 to
            // 0 differs by 1 and goes back. The stepper must therefore move one place at a time: a
            // jump from 1 to 3 would count as a wrap.
            bool forward = index > from ? count == 1 : count != 1;
            if (forward)
                next();
            else
                previous();
        }

        /// <summary>Five paint swatches in a row; each steps the chooser forward to its colour, wrapping round. A white
        /// frame marks the swatch of the current paint.</summary>
        private static Button[] Swatches(Transform parent, Action<int> pick, Func<int> current)
        {
            // Swatches are 56 wide and 66 apart, so five of them span 4 * 66 + 56 = 320, the width
            // of the stepper above.
            var list = new Button[CarPaints.Colors.Length];
            var marks = new GameObject[list.Length];
            for (int i = 0; i < list.Length; i++)
            {
                // A copy for the click handler: a for loop has one variable for all its turns, so
                // handlers that captured i would all pick list.Length.
                int index = i;
                var c = CarPaints.Colors[i];
                var b = UiFactory.CreateButton(parent, "Color" + i, "", TopLeft, new Vector2(64f + i * 66f, -306f), new Vector2(56f, 40f),
                    () => pick(index), new Vector4(c, 1f));
                b.GetComponent<RectTransform>()!.Pivot = TopLeft;
                b.Colors = MenuStyle.AccentTints;
                marks[i] = Frame(b.Transform, "Marca", 3f, MenuStyle.Ink);
                list[i] = b;
            }
            parent.GameObject.AddComponent(new ChooserReadout { Paint = current, Marks = marks });
            return list;
        }

        /// <summary>A frame of <paramref name="width"/> just outside <paramref name="parent"/>'s edges, hidden at first: round
        /// the swatch, on the dark panel, it shows against every paint.</summary>
        private static GameObject Frame(Transform parent, string name, float width, Vector4 color)
        {
            var frame = UiFactory.CreateRect(parent, name, Centre, Vector2.Zero, Vector2.One).Stretch();
            (Vector2 Anchor, Vector2 Size)[] sides =
            [
                (new Vector2(0.5f, 1f), new Vector2(0f, width)), (new Vector2(0.5f, 0f), new Vector2(0f, width)),
                (new Vector2(0f, 0.5f), new Vector2(width, 0f)), (new Vector2(1f, 0.5f), new Vector2(width, 0f)),
            ];
            // A size with X above zero is an upright bar, the others lie flat. On a 56 by 40
            // swatch with width 3, the top bar is 62 by 3 and the left one 3 by 46, so the bars
            // meet at the corners.
            foreach (var (anchor, size) in sides)
            {
                var bar = UiFactory.CreatePanel(frame.Transform, "Lado", anchor, Vector2.Zero, Vector2.One, color);
                var rt = bar.RectTransform;
                // Along the whole side and round the corners, the given width across it, outside the edge.
                rt.AnchorMin = new Vector2(size.X > 0f ? anchor.X : 0f, size.Y > 0f ? anchor.Y : 0f);
                rt.AnchorMax = new Vector2(size.X > 0f ? anchor.X : 1f, size.Y > 0f ? anchor.Y : 1f);
                // The pivot opposite the anchor puts the bar outside: the top bar (anchor Y 1) has
                // pivot Y 0 and stands on the edge.
                rt.Pivot = Vector2.One - anchor;
                rt.SizeDelta = size + (size.X > 0f ? new Vector2(0f, 2f * width) : new Vector2(2f * width, 0f));
                rt.AnchoredPosition = Vector2.Zero;
                // The bars must not take the pointer from the swatch under them.
                bar.RaycastTarget = false;
            }
            frame.GameObject.SetActive(false);
            return frame.GameObject;
        }

        /// <summary>
        /// Same order as the strings FigureTexts returns: a name and its value are paired by index
        /// alone.
        /// </summary>
        private static readonly string[] FigureNames = ["TOP SPEED", "0–60 MPH", "GRIP"];

        /// <summary>Three figures side by side, a small name over each value; returns the value texts.</summary>
        private static Text[] Figures(Transform parent, float y)
        {
            var values = new Text[FigureNames.Length];
            for (int i = 0; i < values.Length; i++)
            {
                // Columns 104 wide, 108 apart, so three span 320; the value sits 18 lower, right
                // under the name's height of 18.
                var at = new Vector2(64f + i * 108f, y);
                MenuStyle.Label(parent, "Figura" + i, FigureNames[i], 13f, TopLeft, at, new Vector2(104f, 18f), TextAnchor.MiddleLeft,
                    MenuStyle.Muted).RectTransform.Pivot = TopLeft;
                values[i] = MenuStyle.Label(parent, "Valor" + i, "", 22f, TopLeft, at + new Vector2(0f, -18f), new Vector2(104f, 30f),
                    TextAnchor.MiddleLeft, MenuStyle.Ink, bold: true);
                values[i].RectTransform.Pivot = TopLeft;
            }
            return values;
        }

        private string[] FigureTexts(int model)
        {
            // The tuning and the wheel radius come from two tables under the same model number, so
            // kit.Models must have an entry for each tuned model.
            var f = CarFigures.From(CarTuning.For(model), kit.Models[model].WheelRadius);
            return [f.TopSpeedText, f.ZeroToSixtyText, f.GripText];
        }

        private static void PickColor(int index, Func<int> current, Action next)
        {
            // Steps forward until the chooser reports the wanted colour. If next wraps at five,
            // going from 3 to 1 takes three steps: 4, 0, 1. The guard ends the loop after one full
            // round, so an index the chooser never reports cannot hang the menu.
            for (int guard = 0; guard < CarPaints.Colors.Length && current() != index; guard++)
                next();
        }
    }
}
