using System.Numerics;
using Pista.Content.Cars;
using Pista.Content.Scenes;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Platform;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Vehicles;

namespace Pista.Content.Dev;

/// <summary>
/// A developer's view of the computer cars racing a level on their own, behind the chase camera: the race of the
/// tests and <c>bench ai</c>, in a window. <c>--level N</c> picks the track, <c>--seed</c> the cars (drawn as a
/// race draws them); 1 and 2 pick the car to follow, Tab shows the track overlay, Escape quits.
/// </summary>
public static class AiRaceScene
{
    public const string Name = "ai-race";

    public static void Build(Scene scene)
    {
        int level = scene.Engine.GetService<AppOptions>()?.Get(GameOptions.Level, 1) ?? 1;
        var content = LevelContent.Take(level);
        var random = scene.Engine.Random;
        int[] models = [random.Range(0, CarTuning.ModelCount), random.Range(0, CarTuning.ModelCount)];
        int[] paints = [random.Range(0, 5), random.Range(0, 5)];

        var rig = scene.CreateObject("CameraRig");
        var follow = rig.AddComponent<FollowCamera>();
        var cameraObject = rig.CreateChild(SingleClipEngineSound.ListenerName);
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>().FarClipPlane = 1500f;
        cameraObject.AddComponent<AudioListener>();

        var race = AiRace.Build(scene, content, models, paints);
        var debug = DebugDraw.Of(scene);
        TrackOverlay.Draw(debug, race.Track);
        debug.Visible = false;
        follow.SetTarget(race.Cars[0].Transform);

        var keys = cameraObject.AddComponent<AiSandboxKeys>();
        keys.Follow = follow;
        keys.Debug = debug;
        keys.Cars = [race.Cars[0].Transform, race.Cars[1].Transform];
        cameraObject.AddComponent<QuitOnBack>();

        var canvas = UiFactory.CreateCanvas(scene, "RaceInfo");
        var def = race.Track.Layout.Definition;
        UiFactory.CreatePanel(canvas.Transform, "Plate", new Vector2(0f, 1f), Vector2.Zero, new Vector2(1280f, 40f),
            new Vector4(0f, 0f, 0f, 0.4f));
        var text = UiFactory.CreateText(canvas.Transform, "Info", "", 18f, new Vector2(0f, 1f), new Vector2(16f, -6f),
            new Vector2(1250f, 28f), TextAnchor.MiddleLeft, new Vector4(1f, 1f, 1f, 1f));
        var info = canvas.GameObject.AddComponent<AiRaceInfo>();
        info.Race = race;
        info.Text = text;
        info.Title = $"Level {def.Level} · {def.Name} · {CarModelBuilder.ModelNames[models[0]]} and {CarModelBuilder.ModelNames[models[1]]}";
    }
}

/// <summary>Starts the race a second in and shows each car's distance, speed and lap time, twice a second.</summary>
public sealed class AiRaceInfo : Component
{
    public AiRace? Race;
    public Text? Text;
    public string Title = "";
    private float _next;
    private bool _started;

    protected override void Update()
    {
        if (Race is not { } race || Text is not { } text)
            return;
        if (!_started && Time.Time > 1f)
        {
            race.Start();
            _started = true;
        }
        if (Time.Time < _next)
            return;
        // Twice a second is plenty for a read-out, and keeps the text's formatting out of most frames.
        _next = Time.Time + 0.5f;
        var line = Title;
        for (int i = 0; i < race.Cars.Count; i++)
        {
            var s = race.Watch[i];
            line += $"   car {i + 1}: {s.Progress:0} of {race.Track.Layout.Length:0} m, {race.Cars[i].CurrentSpeed:0} mph" +
                    (s.LapTime is { } lap ? $", lap {lap:0.00} s" : "") + (race.Resets[i].Resets > 0 ? $", {race.Resets[i].Resets} resets" : "");
        }
        text.Value = line;
    }
}
