/*
 * Shows the player's place during the race and on the end panel, and draws the small track map
 * with a dot for each of the three cars. BuildStanding creates the place texts, hands them to a
 * RacePositions component on the controller together with a RaceOrder over the route, then calls
 * BuildMap with the place plate's rectangle. BuildMap only lays out images and passes them to a
 * TrackMap component. Both race panels must exist before this runs, because everything is parented
 * to them.
 */
using System.Numerics;
using Pista.Content.Tracks;
using Pista.Engine.Core;
using Pista.Engine.UI;
using Pista.Game.Race;

namespace Pista.Content.Scenes.Levels;

public static partial class LevelScene
{
    /// <summary>The race display's place plate and the end panel's place, and the track map: after the display and
    /// the cars, whose objects they follow.</summary>
    private static void BuildStanding(Scene scene, TrackLayout layout, PlayingLocal race, GameObject controller)
    {
        // With sectors, the order is measured along the same route they use; without them, a route
        // is made from the centreline.
        var route = race.Sectors?.Route ?? layout.Centreline.ToRoute();
        var panel = race.JuegoPanel.Transform;

        // Under the mirror, in the sky: clear of the corners' stacks and the signs in the middle at every window
        // shape and interface size.
        var plate = UiFactory.CreatePanel(panel, "Position", new Vector2(0f, 1f), Vector2.Zero, new Vector2(124f, 56f), Plate);
        plate.RaycastTarget = false;
        plate.GameObject.AddComponent(new UnderMirror { Beside = panel.Find("Badge")?.GameObject.GetComponent<RectTransform>() });
        var value = UiFactory.CreateText(plate.Transform, "Value", RacePositions.Ordinal(3), 34f, new Vector2(0f, 0.5f),
            new Vector2(10f, 0f), new Vector2(72f, 46f), TextAnchor.MiddleLeft, White);
        value.RectTransform.Pivot = new Vector2(0f, 0.5f);
        value.Bold = true;
        // No component receives this text, so its 3 must agree with the count given to RaceOrder
        // and with the three dots in BuildMap.
        var of = UiFactory.CreateText(plate.Transform, "Of", "/ 3", 22f, new Vector2(1f, 0.5f), new Vector2(-8f, -2f),
            new Vector2(36f, 32f), TextAnchor.MiddleRight, Dim);
        of.RectTransform.Pivot = new Vector2(1f, 0.5f);

        var card = race.FinPanel.Transform.Find("Card")!;
        // Left of the heading, where the eye starts reading the card.
        var endValue = UiFactory.CreateText(card, "Position", "", 28f, new Vector2(0f, 1f), new Vector2(20f, -22f),
            new Vector2(150f, 48f), TextAnchor.MiddleLeft, Amber);
        endValue.Bold = true;

        controller.AddComponent(new RacePositions
        {
            Race = race,
            Order = new RaceOrder(route, 3),
            Value = value,
            EndValue = endValue,
        });

        BuildMap(panel, layout, race, plate.RectTransform);
    }

    private static void BuildMap(Transform panel, TrackLayout layout, PlayingLocal race, RectTransform position)
    {
        var samples = layout.Centreline.Samples;
        var points = new Vector3[samples.Count];
        for (int i = 0; i < points.Length; i++)
            points[i] = samples[i].Position;
        // One projection serves both the outline and the TrackMap component, so the dots fall on
        // the drawn track.
        var projection = new TrackMapProjection(points);

        var holder = UiFactory.CreateRect(panel, "Mapa", Vector2.Zero, new Vector2(TrackMap.Margin, TrackMap.Margin), new Vector2(200f, 200f));
        var back = UiFactory.CreatePanel(holder.Transform, "Plate", Vector2.Zero, Vector2.Zero, Vector2.Zero, Plate);
        back.RectTransform.Stretch();
        back.RaycastTarget = false;
        var outline = UiFactory.CreateImage(back.Transform, "Outline", Vector2.Zero, Vector2.Zero, Vector2.Zero,
            TrackMapArt.Outline(points, projection));
        // The dots are children of this inset image, which is also the component's Area, so
        // outline and dots share one rectangle.
        outline.RectTransform.Stretch(6f);
        outline.RaycastTarget = false;
        var area = outline.Transform;

        // The computer cars' dots first, so the player's is drawn over them.
        var dots = new Image?[3];
        // Counting down puts slot 0 last and so on top, while dots stays indexed by slot.
        for (int slot = 2; slot >= 0; slot--)
        {
            float side = slot == RacePositions.PlayerSlot ? 14f : 11f;
            if (slot == RacePositions.PlayerSlot)
            {
                // Made just before the player's dot, so it lies beneath it: 22 across against 14
                // leaves 4 units showing all round.
                var ring = UiFactory.CreateImage(area, "PlayerRing", Vector2.Zero, Vector2.Zero, new Vector2(22f, 22f), TrackMapArt.Ring);
                ring.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
                ring.RaycastTarget = false;
            }
            var dot = UiFactory.CreateImage(area, slot == RacePositions.PlayerSlot ? "PlayerDot" : $"Car{slot}Dot", Vector2.Zero,
                Vector2.Zero, new Vector2(side, side), TrackMapArt.Dot);
            dot.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            dot.RaycastTarget = false;
            dots[slot] = dot;
        }
        // Above the dot, clear of the ring.
        var you = UiFactory.CreateText(area, "You", "YOU", 13f, Vector2.Zero, Vector2.Zero, new Vector2(40f, 16f), TextAnchor.MiddleCenter,
            White);
        // A pivot below the text lifts it: 0.7 of its 16 units is 11.2, just past the ring's
        // radius of 11.
        you.RectTransform.Pivot = new Vector2(0.5f, -0.7f);
        you.Bold = true;

        // The values are read here, once, so volante and mandito must already be set on the race.
        // The ring is found by the name given in the loop.
        holder.GameObject.AddComponent(new TrackMap
        {
            Race = race,
            Projection = projection,
            Plate = back.GameObject,
            Area = outline.RectTransform,
            Dots = dots,
            PlayerRing = area.Find("PlayerRing")!.GameObject.GetComponent<RectTransform>(),
            PlayerLabel = you.RectTransform,
            Below = [race.volante, race.mandito],
            Above = [panel.Find("Badge")?.GameObject.GetComponent<RectTransform>(), position],
        });
    }
}
