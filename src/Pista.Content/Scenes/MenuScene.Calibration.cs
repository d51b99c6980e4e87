/*
 * Builds the wheel calibration dialog, hidden, and ties it to a WheelCalibrationDialog component.
 * The component gets the settings screen and four text lines when it is made and the buttons
 * afterwards, and their clicks call back into it.
 */
using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.UI;
using Pista.Game.Menus;

namespace Pista.Content.Scenes;

public static partial class MenuScene
{
    private sealed partial class Screens
    {
        /// <summary>The wheel's calibration dialog: the wheel's name, what to do now, the reading live, and Next (Save
        /// at the last step) beside Cancel.</summary>
        private static WheelCalibrationDialog BuildCalibration(Transform overlay, SettingsScreen screen)
        {
            // A line fills the window less a margin of 36 on each side: 620 - 72 = 548.
            const float width = 620f, line = 548f;
            var dim = MenuStyle.Modal(overlay, "Calibracion");
            var box = MenuStyle.Window(dim.Transform, "Volante", new Vector2(width, 330f), "Calibrate wheel");
            // Each line is 14 taller than its font size and hangs from its top left corner, so the
            // name at -80 ends at -114, just above the instruction at -118.
            Text Line(string name, float size, float y, Vector4 color)
            {
                var t = MenuStyle.Label(box.Transform, name, "", size, TopLeft, new Vector2(36f, y), new Vector2(line, size + 14f),
                    TextAnchor.MiddleLeft, color);
                t.RectTransform.Pivot = TopLeft;
                return t;
            }
            // Made before the buttons, because their handlers are its own Next and Cancel.
            var dialog = dim.AddComponent(new WheelCalibrationDialog
            {
                Screen = screen,
                Device = Line("Nombre", 20f, -80f, MenuStyle.Muted),
                Instruction = Line("Paso", 24f, -118f, MenuStyle.Ink),
                Reading = Line("Lectura", 20f, -160f, MenuStyle.Muted),
                Progress = Line("Progreso", 18f, -196f, MenuStyle.Muted),
            });
            var next = MenuStyle.Button(box.Transform, "Siguiente", "Next", Vector2.Zero, new Vector2(36f, 24f), new Vector2(200f, 50f),
                dialog.Next);
            next.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
            var cancel = MenuStyle.Button(box.Transform, "Cancelar", "Cancel", new Vector2(1f, 0f), new Vector2(-36f, 24f), new Vector2(200f, 50f),
                dialog.Cancel);
            cancel.GetComponent<RectTransform>()!.Pivot = new Vector2(1f, 0f);
            dialog.NextButton = next;
            dialog.NextCaption = next.GetComponentInChildren<Text>();
            dialog.CancelButton = cancel;
            var scope = dim.GetComponent<ModalScope>()!;
            // Back and the Cancel button both end in dialog.Cancel.
            scope.DismissOn = ModalDismiss.Back;
            scope.Dismissed = dialog.Cancel;
            dim.SetActive(false);
            return dialog;
        }
    }
}
