using System.Numerics;
using Pista.Content.Tests.Helpers;
using Pista.Engine.UI;
using Pista.Game.Race;

namespace Pista.Content.Tests.Scenes.Levels;

/// <summary>The place on the race display and the end panel, and the map's dots, in a level race run headless.</summary>
[Collection(LevelCollection.Name)]
public class RaceStandingTests
{
    [Fact]
    public void The_place_follows_the_cars_along_the_route_and_the_end_panel_shows_it_at_the_finish()
    {
        using var rig = new LevelRig(1, autodrive: false, color: 3);
        var scene = rig.Engine.ActiveScene;
        var shown = scene.Find("Position")!.Transform.Find("Value")!.GameObject.GetComponent<Text>()!;
        var line = TrackFixture.Get(1).Layout.Centreline;
        rig.Frames(2);
        // The player's car stands last on the grid.
        Assert.Equal("3rd", shown.Value);

        rig.Frames(130);
        Assert.True(rig.Race.IsRacing);
        // Put well ahead of both computer cars, then back behind the grid.
        rig.PlaceBefore(line.At(line.Length * 0.3f).Position, 0f);
        rig.Frames(5);
        Assert.Equal("1st", shown.Value);
        rig.PlaceBefore(line.At(0f).Position, 60f);
        rig.Frames(5);
        Assert.Equal("3rd", shown.Value);

        // The map's dot wears the player's paint.
        var dot = scene.Find("PlayerDot")!.GetComponent<Image>()!;
        var paint = rig.Race.coche[3].Color;
        Assert.Equal(new Vector3(paint.X, paint.Y, paint.Z), new Vector3(dot.Color.X, dot.Color.Y, dot.Color.Z));
        Assert.True(dot.GameObject.ActiveInHierarchy);

        Assert.False(rig.Race.IsFinished);
        var end = rig.Race.FinPanel.Transform.Find("Card")!.Find("Position")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("", end.Value);
    }

    [Fact]
    public void The_end_panel_shows_the_place_the_race_ended_in()
    {
        using var rig = new LevelRig(2, autodrive: true);
        var positions = rig.Engine.ActiveScene.Find("PlayingLocal")!.GetComponent<RacePositions>()!;
        Assert.True(rig.RunToFinish(60 * 240));
        rig.Frames(3);
        int place = positions.PlayerPosition;
        Assert.InRange(place, 1, 3);
        var end = rig.Race.FinPanel.Transform.Find("Card")!.Find("Position")!.GameObject.GetComponent<Text>()!;
        Assert.Equal(RacePositions.OfText(place, 3), end.Value);
        Assert.True(end.IsActiveAndEnabled);
        Assert.Empty(rig.Log.Problems);
    }
}
