/*
 * Builds a one-button menu around the level number stored in the preferences. Build reads and
 * checks that number, turns it into a scene name, and then lays out a canvas whose button loads
 * that scene. The button is selected last, once it exists, so a keyboard or gamepad can press it
 * at once.
 */
using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Engine.Storage;
using Pista.Engine.UI;
using Pista.Game.Common;

namespace Pista.Content.Scenes.Levels;

/// <summary>
/// Stands in for the menu "menucarrera" until the real one exists: a plain screen whose one button (or Enter, or
/// the gamepad's A) races the stored level again; Escape quits.
/// </summary>
public static class MenuStandInScene
{
    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().BackgroundColor = new Vector4(0.08f, 0.1f, 0.16f, 1f);

        var prefs = scene.Engine.GetService<IPreferenceStore>();
        // A missing preference store gives 0, which the range check below turns into level 1, as
        // it does a number above LevelCount.
        int level = prefs?.GetInt(PrefKeys.Nivel) ?? 0;
        if (level is < 1 or > PrefKeys.LevelCount)
            level = 1;
        // The name is fixed here, so the button keeps loading this level even if the stored number
        // changes while the menu is open.
        string next = SceneNames.Level(level);

        var canvas = UiFactory.CreateCanvas(scene, "Menu");
        var title = UiFactory.CreateText(canvas.Transform, "Title", "Pista", 96f, new Vector2(0.5f, 0.5f), new Vector2(0f, 140f),
            new Vector2(800f, 120f), TextAnchor.MiddleCenter, Material.Rgb(255, 255, 255));
        title.Bold = true;
        var button = UiFactory.CreateButton(canvas.Transform, "Race", $"RACE LEVEL {level}", new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(340f, 64f), () => scene.Engine.Scenes.Load(next), Material.Rgb(255, 206, 72));
        UiFactory.CreateText(canvas.Transform, "Hint", "Enter or A races · Esc quits", 22f, new Vector2(0.5f, 0.5f), new Vector2(0f, -80f),
            new Vector2(800f, 30f), TextAnchor.MiddleCenter, Material.Rgb(190, 198, 214));
        canvas.GameObject.AddComponent<QuitOnBack>();
        UiSystem.Of(scene.Engine).Select(button);
    }
}
