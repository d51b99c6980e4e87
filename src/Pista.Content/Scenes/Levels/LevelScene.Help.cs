using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.UI;
using Pista.Game.Race;

namespace Pista.Content.Scenes.Levels;

public static partial class LevelScene
{
    /// <summary>
    /// The controls: a card low in the middle of the race display for the first race, and a list beside the pause
    /// overlay's buttons in every race.
    /// </summary>
    private static void BuildControlsHelp(Scene scene, PlayingLocal race)
    {
        // Between the touch pedals and the speedometer, under the car, where it hides the least of the road.
        var card = UiFactory.CreatePanel(race.JuegoPanel.Transform, "ControlsCard", new Vector2(0.5f, 0f), new Vector2(0f, 20f),
            new Vector2(296f, 170f), Plate);
        card.RaycastTarget = false;
        var cardKeys = ControlsList(card.Transform, "CONTROLS", 16f, 26f);

        var overlay = scene.Find("Pausa")!.Transform.Find("Overlay")!;
        var list = UiFactory.CreatePanel(overlay, "Controls", new Vector2(0.5f, 0.5f), new Vector2(165f, -21f), new Vector2(300f, 190f),
            new Vector4(0.03f, 0.04f, 0.07f, 0.7f));
        list.RaycastTarget = false;
        var pauseKeys = ControlsList(list.Transform, "CONTROLS", 18f, 30f);

        var help = scene.Find("Pausa")!.AddComponent<ControlsCard>();
        help.Race = race;
        help.Card = card.GameObject;
        help.CardKeys = cardKeys;
        help.PauseKeys = pauseKeys;
        help.Hint = overlay.Find("Hint")?.GameObject.GetComponent<Text>();
        help.Avoid = [.. new[] { race.JuegoPanel.Transform.Find("Velocimetro")?.GameObject, race.volante, race.mandito }
            .Select(g => g?.GetComponent<RectTransform>()).OfType<RectTransform>()];
    }

    /// <summary>A heading over one row per action: its name on the left, its keys on the right. Returns the keys' texts.</summary>
    private static Text?[] ControlsList(Transform parent, string heading, float size, float rowHeight)
    {
        var title = UiFactory.CreateText(parent, "Heading", heading, size, new Vector2(0.5f, 1f), new Vector2(0f, -4f),
            new Vector2(280f, rowHeight), TextAnchor.MiddleCenter, Amber);
        title.Bold = true;
        var keys = new Text?[ControlsHelp.Actions.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            float y = -4f - rowHeight * (i + 1);
            var action = UiFactory.CreateText(parent, "Action" + i, ControlsHelp.Actions[i], size, new Vector2(0f, 1f), new Vector2(12f, y),
                new Vector2(134f, rowHeight), TextAnchor.MiddleLeft, Dim);
            action.Wrap = false;
            keys[i] = UiFactory.CreateText(parent, "Keys" + i, "", size, new Vector2(1f, 1f), new Vector2(-12f, y),
                new Vector2(140f, rowHeight), TextAnchor.MiddleRight, White);
            keys[i]!.Bold = true;
            keys[i]!.Wrap = false;
        }
        return keys;
    }
}
