using Pista.Content.Scenes.Shell;
using Pista.Engine.Core;
using Pista.Engine.UI;
using Pista.Game.Shell;

namespace Pista.Content.Dev;

/// <summary>The promotion icon and the privacy menu over a plain backdrop with the start scene's singletons: watch the
/// icon step and open its panel (offline, the panel opens on the first stop of a run); P opens the privacy menu.</summary>
public static class PromotionPreviewScene
{
    public const string Name = "promotion-preview";

    public static void Build(Scene scene)
    {
        InicioScene.BuildSingletons(scene);
        var canvas = UiFactory.CreateCanvas(scene, "PromotionCanvas");
        var backdrop = UiFactory.CreatePanel(canvas.Transform, "Backdrop", new System.Numerics.Vector2(0.5f, 0.5f),
            System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, new System.Numerics.Vector4(0.2f, 0.3f, 0.45f, 1f));
        backdrop.RectTransform.Stretch();
        backdrop.RaycastTarget = false;
        var settings = ShellServices.Of(scene.Engine).Settings;
        var revoca = PrivacyMenu.Build(canvas.Transform, new System.Numerics.Vector2(0f, 1f), new System.Numerics.Vector2(24f, -24f), settings);
        PromotionIcon.Build(canvas.Transform, settings);
        canvas.GameObject.AddComponent<OpenOnKey>().Menu = revoca;
    }

    private sealed class OpenOnKey : Component
    {
        public Revoca? Menu { get; set; }

        protected override void Update()
        {
            if (Engine.GetService<Pista.Engine.Input.InputService>()?.GetKeyDown(Pista.Engine.Input.Key.P) == true)
                Menu?.politicaMy();
        }
    }
}
