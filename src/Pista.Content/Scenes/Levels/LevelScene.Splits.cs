using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.UI;
using Pista.Game.Race;

namespace Pista.Content.Scenes.Levels;

public static partial class LevelScene
{
    /// <summary>The most sectors a track has: the end panel keeps a cell for each.</summary>
    public const int MaxSectors = 6;

    /// <summary>The name of the caption ("S1", "S2", …) over each sector time cell of the end panel.</summary>
    public const string SectorCaptionName = "Caption";

    private const float CaptionHeight = 14f;

    /// <summary>The split plate on the race display, and a row of sector cells on the end panel's card.</summary>
    private static void BuildSplits(Scene scene, PlayingLocal race)
    {
        var panel = race.JuegoPanel.Transform;
        // High in the middle, over the road ahead: between the wrong-way sign and the mirror's strip, which at the
        // largest interface size leave it a few units either side.
        var plate = UiFactory.CreatePanel(panel, "Split", new Vector2(0.5f, 0.5f), new Vector2(0f, 88f), new Vector2(200f, 80f), Plate);
        plate.RaycastTarget = false;
        var p = plate.Transform;
        var title = UiFactory.CreateText(p, "Title", "SECTOR 1", 15f, new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(190f, 19f),
            TextAnchor.MiddleCenter, Dim);
        title.Bold = true;
        var main = UiFactory.CreateText(p, "Gap", "", 34f, new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(190f, 40f),
            TextAnchor.MiddleCenter, White);
        main.Bold = true;
        var detail = UiFactory.CreateText(p, "Time", "", 15f, new Vector2(0.5f, 0f), new Vector2(0f, 2f), new Vector2(190f, 19f),
            TextAnchor.MiddleCenter, Dim);

        var card = race.FinPanel.Transform.Find("Card")!;
        // Each cell: its caption over the sector's time over the gap to the best lap's.
        var row = UiFactory.CreateRect(card, "Sectors", new Vector2(0.5f, 1f), new Vector2(0f, -268f), new Vector2(560f, CaptionHeight + 38f));
        var times = new Text?[MaxSectors];
        var gaps = new Text?[MaxSectors];
        int count = race.Sectors?.SectorCount ?? 0;
        float cell = 560f / Math.Max(1, Math.Min(count, MaxSectors));
        for (int i = 0; i < MaxSectors; i++)
        {
            var at = new Vector2(-280f + cell * (i + 0.5f), -CaptionHeight);
            times[i] = UiFactory.CreateText(row.Transform, "S" + (i + 1), "", 14f, new Vector2(0.5f, 1f), at, new Vector2(cell - 6f, 19f),
                TextAnchor.MiddleCenter, White);
            // A child of the time, so it shows and hides with the cell.
            var caption = UiFactory.CreateText(times[i]!.Transform, SectorCaptionName, "S" + (i + 1), 12f, new Vector2(0.5f, 1f), Vector2.Zero,
                new Vector2(cell - 6f, CaptionHeight), TextAnchor.MiddleCenter, Dim);
            caption.RectTransform.Pivot = new Vector2(0.5f, 0f);
            caption.Bold = true;
            gaps[i] = UiFactory.CreateText(row.Transform, "G" + (i + 1), "", 14f, new Vector2(0.5f, 1f), at - new Vector2(0f, 19f),
                new Vector2(cell - 6f, 19f), TextAnchor.MiddleCenter, White);
            times[i]!.Bold = true;
        }

        var splits = panel.GameObject.AddComponent<RaceSplits>();
        splits.Race = race;
        splits.Ghost = scene.Find(GhostName)?.GetComponent<GhostCar>();
        splits.Plate = plate.GameObject;
        splits.Title = title;
        splits.Main = main;
        splits.Detail = detail;
        splits.EndTimes = times;
        splits.EndGaps = gaps;
        plate.GameObject.SetActive(false);
    }
}
