using System.Numerics;
using Pista.Content.Tracks;
using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Race;

namespace Pista.Content.Scenes.Levels;

public static partial class LevelScene
{
    public const string ReplayName = "Replay";
    public const string WatchReplayName = "WatchReplay";
    public const string WatchReplayCaption = "Watch replay";

    /// <summary>Roughly how far apart the trackside cameras stand along the lap, in metres.</summary>
    private const float TracksideSpacing = 140f;

    /// <summary>The race's recorder, the replay player beside it and the replay's controls on a canvas of their own.</summary>
    private static void BuildReplay(Scene scene, TrackLayout layout, PlayingLocal race, GameObject controller, FinishView finish)
    {
        var recorder = controller.AddComponent(new ReplayRecorder { Race = race });
        var player = BuildReplayPlayer(scene, layout, controller);
        player.Race = race;
        player.Recorder = recorder;
        player.Finish = finish;
        player.WatchButton = race.FinPanel.Transform.Find("Card")?.Find(WatchReplayName)?.GameObject.GetComponent<Selectable>();
    }

    /// <summary>The replay player and its controls, on a canvas of their own.</summary>
    private static ReplayPlayer BuildReplayPlayer(Scene scene, TrackLayout layout, GameObject holder)
    {
        var canvas = UiFactory.CreateCanvas(scene, ReplayName, sortOrder: 5);
        canvas.FollowsUiScale = true;
        var bar = UiFactory.CreatePanel(canvas.Transform, "Bar", new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(1160f, 118f),
            new Vector4(0.03f, 0.04f, 0.08f, 0.72f));
        bar.RectTransform.Pivot = new Vector2(0.5f, 0f);
        var b = bar.Transform;
        var status = UiFactory.CreateText(b, "Status", "REPLAY", 24f, new Vector2(0f, 1f), new Vector2(24f, -10f), new Vector2(520f, 32f),
            TextAnchor.MiddleLeft, Amber);
        status.RectTransform.Pivot = new Vector2(0f, 1f);
        status.Bold = true;
        var time = UiFactory.CreateText(b, "Time", "", 24f, new Vector2(1f, 1f), new Vector2(-196f, -10f), new Vector2(170f, 32f),
            TextAnchor.MiddleRight, White);
        time.RectTransform.Pivot = new Vector2(1f, 1f);
        time.Bold = true;
        var total = UiFactory.CreateText(b, "Total", "", 20f, new Vector2(1f, 1f), new Vector2(-24f, -12f), new Vector2(170f, 30f),
            TextAnchor.MiddleRight, Dim);
        total.RectTransform.Pivot = new Vector2(1f, 1f);
        var timeline = UiFactory.CreateSlider(b, "Timeline", new Vector2(0.5f, 0.5f), new Vector2(0f, -2f), new Vector2(1100f, 12f), 0f, 1f, 0f);
        // Pressed by the pointer only: the keys and the pad scrub through the player, not through the focus.
        timeline.Focusable = false;
        UiFactory.CreateText(b, "Help", ReplayPlayer.HelpText, 17f, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(1120f, 26f),
            TextAnchor.MiddleCenter, Dim);

        return holder.AddComponent(new ReplayPlayer
        {
            Cameras = Trackside(layout), Overlay = canvas.GameObject,
            Timeline = timeline, TimeText = time, TotalText = total, StatusText = status,
        });
    }

    /// <summary>Cameras above the road's verge every <see cref="TracksideSpacing"/> metres, on alternate sides.</summary>
    public static TracksideCameras Trackside(TrackLayout layout)
    {
        var line = layout.Centreline;
        int count = Math.Max(6, (int)MathF.Round(line.Length / TracksideSpacing));
        var positions = new Vector3[count];
        var forwards = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var s = line.At(i * line.Length / count);
            // Inside the barrier, over the verge, so the barrier itself never fills the foreground.
            float sign = i % 2 == 0 ? 1f : -1f;
            float wall = sign > 0f ? s.RightWall : s.LeftWall;
            float side = sign * Math.Clamp(wall - 1.5f, s.HalfWidth * 0.8f, s.HalfWidth + 6f);
            positions[i] = s.Position + s.FlatRight * side + Vector3.UnitY * 4.5f;
            forwards[i] = s.Forward;
        }
        return new TracksideCameras(positions, forwards);
    }
}
