/*
 * Exercises scene registration, immediate, queued and background loading, survival of objects
 * across loads, and hierarchy lookups. EngineWithScenes registers three builders by name; the
 * tests then load them and advance frames, because a queued or background load only takes effect
 * while frames run. The singleton component keeps its first instance in a static field, which the
 * test that relies on it clears before and after use.
 */
using System.Collections;
using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;

namespace Pista.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>The long-lived singleton pattern: the first instance keeps itself, a second destroys its own object.</summary>
    private sealed class Singleton : Component
    {
        /// <summary>
        /// Thread-static, so tests running in parallel on other threads have their own slot. It
        /// outlives an engine, so a leftover instance would make the next engine's first copy
        /// destroy itself.
        /// </summary>
        [ThreadStatic] public static Singleton? Instance;
        public int Destroyed;

        protected internal override void Awake()
        {
            // Runs once per copy: the first claims the slot and marks its object to outlive scene
            // loads, and a later one finds the slot taken and removes its own object.
            if (Instance is null)
            {
                Instance = this;
                Engine.DontDestroyOnLoad(GameObject);
            }
            else
                Destroy(GameObject);
        }

        protected internal override void OnDestroy() => Destroyed++;

        /// <summary>
        /// Marker and Other have no behaviour; they only give the lookup test two distinct
        /// component types to search for.
        /// </summary>
        public sealed class Marker : Component;

        public sealed class Other : Component;
    }

    private static GameEngine EngineWithScenes(LogCapture? log = null)
    {
        var engine = TestEngine.Create(log);
        engine.Scenes.Register("start", s =>
        {
            s.CreateObject("music").AddComponent<Singleton>();
            s.CreateObject("start-only").Tag = "marker";
        });
        engine.Scenes.Register("menu", s => s.CreateObject("menu-root"));
        // This builder is an iterator, so its work can be spread over frames, unlike the two
        // above, which build in one call.
        engine.Scenes.Register("slow", SlowBuild);
        return engine;
    }

    private static IEnumerator SlowBuild(Scene s)
    {
        // Each yield ends one slice of the build, so the three parts need at least three slices.
        for (int i = 0; i < 3; i++)
        {
            s.CreateObject("part" + i);
            yield return null;
        }
    }

    [Fact]
    public void Loading_replaces_the_scene_and_survivors_stay_with_one_singleton()
    {
        Singleton.Instance = null;
        var engine = EngineWithScenes();
        engine.Scenes.LoadNow("start");
        var first = Singleton.Instance!;
        Assert.NotNull(GameObject.FindWithTag("marker"));

        Assert.True(engine.Scenes.Load("menu"));
        Assert.Equal("start", engine.ActiveScene.Name); // applied at the next frame
        engine.RunFrame(0.016f);
        Assert.Equal("menu", engine.ActiveScene.Name);
        Assert.Null(engine.Find("start-only"));
        Assert.NotNull(engine.Find("menu-root"));
        Assert.Same(first.GameObject, engine.Find("music"));

        // Back to the start scene: its own copy of the singleton destroys itself.
        engine.Scenes.LoadNow("start");
        engine.RunFrame(0.016f);
        Assert.Same(first, Singleton.Instance);
        var all = new List<GameObject>();
        engine.ActiveScene.GetAllObjects(all);
        // The surviving object is still alive but is not listed by the active scene, so a live
        // "music" here could only be the second copy. Destroyed objects are filtered out.
        Assert.DoesNotContain(all, g => g.Name == "music" && !g.IsDestroyed);
        Assert.Equal(0, first.Destroyed);
        Singleton.Instance = null;
    }

    [Fact]
    public void Unknown_scene_logs_an_error_and_keeps_the_current_scene()
    {
        var log = new LogCapture();
        var engine = EngineWithScenes(log);
        engine.Scenes.LoadNow("menu");
        // An unknown name is reported through the return value (false, or null for the background
        // form) and an error entry naming the scene, not by an exception.
        Assert.False(engine.Scenes.Load("nowhere"));
        Assert.Null(engine.Scenes.LoadAsync("nowhere"));
        engine.RunFrame(0.016f);
        Assert.Equal("menu", engine.ActiveScene.Name);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("nowhere"));
    }

    [Fact]
    public void Background_load_builds_over_frames_then_swaps()
    {
        var engine = EngineWithScenes();
        engine.Scenes.LoadNow("menu");
        var op = engine.Scenes.LoadAsync("slow")!;
        engine.RunFrame(0.016f);
        engine.RunFrame(0.016f);
        // Two frames cannot finish three slices, so the old scene must still be active. The three
        // frames below bring the total to five, enough for the build and the swap.
        Assert.False(op.IsDone);
        Assert.Equal("menu", engine.ActiveScene.Name);
        engine.RunFrames(3);
        Assert.True(op.IsDone);
        Assert.Equal("slow", engine.ActiveScene.Name);
        Assert.NotNull(engine.Find("part2"));
        Assert.True(op.FramesBuilding >= 3);
    }

    [Fact]
    public void Lookups_by_name_tag_and_component_walk_the_hierarchy()
    {
        var engine = TestEngine.Create();
        var scene = engine.LoadScene(s =>
        {
            var car = s.CreateObject("car");
            var body = car.CreateChild("body");
            // The tag sits two levels below the root and Marker one level below, so the lookups
            // must go deeper than direct children, and GetComponentInParent must climb from wheel
            // to body.
            body.CreateChild("wheel").Tag = "Medalla";
            body.AddComponent<Singleton.Marker>();
            var hidden = car.CreateChild("hidden");
            hidden.SetActive(false);
            hidden.AddComponent<Singleton.Other>();
        });
        var car = scene.Find("car")!;
        Assert.Equal("wheel", scene.FindWithTag("Medalla")!.Name);
        Assert.NotNull(car.GetComponentInChildren<Singleton.Marker>());
        // Other sits on an inactive object, so it is skipped unless includeInactive is passed; the
        // same rule holds for Find below.
        Assert.Null(car.GetComponentInChildren<Singleton.Other>());
        Assert.NotNull(car.GetComponentInChildren<Singleton.Other>(includeInactive: true));
        Assert.NotNull(scene.Find("wheel")!.GetComponentInParent<Singleton.Marker>());
        Assert.Null(scene.Find("hidden"));
        Assert.NotNull(scene.Find("hidden", includeInactive: true));
        Assert.Equal("wheel", car.Transform.Find("wheel")!.GameObject.Name);
    }
}
