/*
 * Tests the order in which the engine calls component hooks and scene systems, and how it carries
 * on when one of them throws. Recorder and JournalSystem append each call to a journal shared by
 * everything in the scene, so the order of its entries is the order of the calls. Setup builds the
 * scene and returns that journal; a test then runs frames, often clearing the journal first so
 * that only the calls of interest remain, and compares the entries.
 */
using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;

namespace Pista.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>Records every hook it receives into a shared journal as "name.Hook".</summary>
    private sealed class Recorder : Component
    {
        public List<string> Journal = null!;
        public string Id = "";
        public Action<Recorder>? OnUpdate;
        /// <summary>
        /// Name of the hook that should throw; null lets them all pass.
        /// </summary>
        public string? ThrowIn;

        private void Log(string hook)
        {
            // The entry is written before the throw, so a failing hook still leaves proof that it
            // was called.
            Journal.Add($"{Id}.{hook}");
            if (ThrowIn == hook)
                throw new InvalidOperationException("boom in " + hook);
        }

        protected internal override void Awake() => Log("Awake");
        protected internal override void OnEnable() => Log("OnEnable");
        protected internal override void Start() => Log("Start");
        protected internal override void FixedUpdate() => Log("FixedUpdate");
        /// <summary>
        /// Logging comes first, so OnUpdate is not invoked when Update is the hook told to throw.
        /// </summary>
        protected internal override void Update() { Log("Update"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Log("LateUpdate");
        protected internal override void OnGUI() => Log("OnGUI");
        protected internal override void OnDisable() => Log("OnDisable");
        protected internal override void OnDestroy() => Log("OnDestroy");
    }

    /// <summary>
    /// The journal exists before the scene is loaded, because loading already calls Awake and
    /// OnEnable.
    /// </summary>
    private static (GameEngine Engine, List<string> Journal) Setup(Action<Scene, List<string>> build, LogCapture? log = null)
    {
        var journal = new List<string>();
        var engine = TestEngine.Create(log);
        engine.LoadScene(s => build(s, journal));
        return (engine, journal);
    }

    /// <summary>
    /// Journal and Id are set before the component is attached: on an active object Awake may run
    /// at once and would find a null journal.
    /// </summary>
    private static Recorder Add(GameObject go, List<string> journal, string id) =>
        go.AddComponent(new Recorder { Journal = journal, Id = id });

    [Fact]
    public void First_frame_runs_hooks_in_the_documented_order()
    {
        var (engine, journal) = Setup((s, j) =>
        {
            var parent = s.CreateObject("parent");
            Add(parent, j, "a");
            Add(parent.CreateChild("child"), j, "b");
        });
        // Loading wakes the scene before any frame runs.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], journal);
        journal.Clear();

        // 0.02 s exactly: one fixed step in this frame.
        engine.RunFrame(0.02f);
        // The engine finishes one hook on all components before it begins the next, and within a
        // hook the parent's component comes before the child's.
        Assert.Equal(
            ["a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnGUI", "b.OnGUI"],
            journal);
    }

    /// <summary>
    /// Each row gives a change and the hooks it must cause, in order. Deactivating the parent
    /// counts like deactivating the object itself, and a destroy disables before it destroys.
    /// </summary>
    public static TheoryData<string, string[]> Transitions => new()
    {
        { "disable component", ["x.OnDisable"] },
        { "deactivate object", ["x.OnDisable"] },
        { "deactivate parent", ["x.OnDisable"] },
        { "destroy object", ["x.OnDisable", "x.OnDestroy"] },
        { "destroy component", ["x.OnDisable", "x.OnDestroy"] },
        { "reactivate object", ["x.OnDisable", "x.OnEnable"] },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void State_changes_call_enable_disable_and_destroy_once_each(string change, string[] expected)
    {
        Recorder rec = null!;
        GameObject parent = null!;
        var (engine, journal) = Setup((s, j) =>
        {
            parent = s.CreateObject("parent");
            rec = Add(parent.CreateChild("obj"), j, "x");
        });
        // This frame gets Start out of the way, so that it cannot mix with the calls caused by the
        // change.
        engine.RunFrame(0.02f);
        journal.Clear();
        switch (change)
        {
            case "disable component": rec.Enabled = false; break;
            case "deactivate object": rec.GameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy object": engine.Destroy(rec.GameObject); break;
            case "destroy component": engine.Destroy(rec); break;
            case "reactivate object": rec.GameObject.SetActive(false); rec.GameObject.SetActive(true); break;
        }
        // Destroys happen at the end of the frame; this frame still runs the hooks it reaches.
        engine.RunFrame(0f);
        // The per-frame hooks depend on when in the frame a change takes effect, so they are
        // removed. FixedUpdate is left in the comparison, as a frame of zero length should not run
        // a fixed step.
        journal.RemoveAll(e => e.EndsWith(".Update") || e.EndsWith(".LateUpdate") || e.EndsWith(".OnGUI"));
        Assert.Equal(expected, journal);
        engine.RunFrame(0.02f);
        // Only the reactivated object may still be running. The frame of 0.02 s before this
        // contains a fixed step, so a live component must have logged FixedUpdate.
        bool live = change == "reactivate object";
        Assert.Equal(live, journal.Contains("x.FixedUpdate"));
    }

    [Fact]
    public void Object_created_inactive_wakes_only_when_activated()
    {
        GameObject go = null!;
        var (engine, journal) = Setup((s, j) =>
        {
            go = s.CreateObject("sleeper");
            // The object is put to sleep before the component is added; the other way round, the
            // component could wake at once.
            go.SetActive(false);
            Add(go, j, "z");
        });
        engine.RunFrames(3);
        Assert.Empty(journal);
        go.SetActive(true);
        Assert.Equal(["z.Awake", "z.OnEnable"], journal);
        engine.RunFrame(0.001f);
        // Awake and OnEnable take the first two places, so Start must be the very next call.
        Assert.Equal("z.Start", journal[2]);
    }

    [Fact]
    public void Component_added_during_update_starts_before_its_first_late_update_and_not_twice()
    {
        var (engine, journal) = Setup((s, j) =>
        {
            var spawner = Add(s.CreateObject("spawner"), j, "s");
            spawner.OnUpdate = r =>
            {
                // Spawns in the first frame only, as the callback runs again in each later one.
                if (r.Time.FrameCount == 0)
                    Add(r.Scene.CreateObject("late"), r.Journal, "n");
            };
        });
        engine.RunFrame(0.001f);
        int start = journal.IndexOf("n.Start");
        // IndexOf gives -1 for a missing entry, so this also fails if Start was not called at all.
        Assert.True(start > journal.IndexOf("s.Update"));
        Assert.True(start < journal.IndexOf("n.LateUpdate"));
        // The new component missed the Update pass of the frame it was created in and joins it
        // from the next frame.
        Assert.DoesNotContain("n.Update", journal);
        engine.RunFrame(0.001f);
        Assert.Single(journal, "n.Start");
        Assert.Contains("n.Update", journal);
    }

    [Fact]
    public void An_exception_ends_only_that_hook_and_is_logged_with_component_and_object()
    {
        var log = new LogCapture();
        var (engine, journal) = Setup((s, j) =>
        {
            // ThrowIn is set after Add returns, which is early enough for hooks that first run in
            // a frame.
            Add(s.CreateObject("faulty"), j, "f").ThrowIn = "Update";
            Add(s.CreateObject("healthy"), j, "h");
        }, log);
        engine.RunFrames(3);
        Assert.Equal(3, journal.Count(e => e == "h.Update"));
        // The faulty component is not switched off: its LateUpdate still runs in each of the three
        // frames.
        Assert.Equal(3, journal.Count(e => e == "f.LateUpdate"));
        var errors = log.Messages(LogLevel.Error).ToList();
        // One error per failing call: three frames, three entries.
        Assert.Equal(3, errors.Count);
        Assert.Contains("Recorder", errors[0]);
        Assert.Contains("'faulty'", errors[0]);
    }

    [Fact]
    public void Start_that_throws_is_not_retried()
    {
        var (engine, journal) = Setup((s, j) => Add(s.CreateObject("o"), j, "o").ThrowIn = "Start");
        engine.RunFrames(3);
        // Start logs before it throws, so a retry in a later frame would leave a second entry.
        Assert.Single(journal, "o.Start");
        // A failed Start does not keep the component from getting its updates.
        Assert.Equal(3, journal.Count(e => e == "o.Update"));
    }

    /// <summary>A scene system that journals its hooks and can be told to throw in one of them.</summary>
    private sealed class JournalSystem(List<string> journal, string id, string? throwIn) : ISceneSystem
    {
        private void Log(string hook)
        {
            journal.Add($"{id}.{hook}");
            // With a null throwIn no hook name matches, which makes the system a healthy one.
            if (throwIn == hook)
                throw new InvalidOperationException("boom in " + hook);
        }

        public void FixedStep(float dt) => Log("FixedStep");
        public void BeforeUpdate(float alpha) => Log("BeforeUpdate");
        public void LateUpdate(float alpha) => Log("LateUpdate");
    }

    [Theory]
    [InlineData("FixedStep")]
    [InlineData("BeforeUpdate")]
    [InlineData("LateUpdate")]
    public void A_system_that_throws_is_logged_and_the_loop_goes_on(string hook)
    {
        var log = new LogCapture();
        var (engine, journal) = Setup((s, j) =>
        {
            // The failing system is added before the good one, so the test would notice if its
            // exception cut off those after it.
            s.AddSystem(new JournalSystem(j, "bad", hook));
            s.AddSystem(new JournalSystem(j, "good", null));
            Add(s.CreateObject("o"), j, "o");
        }, log);

        // Frames of 0.02 s contain one fixed step each, so all three hooks are expected exactly
        // three times.
        engine.RunFrames(3, 0.02f);

        Assert.Equal(3, journal.Count(e => e == "bad." + hook));
        foreach (string h in new[] { "FixedStep", "BeforeUpdate", "LateUpdate" })
            Assert.Equal(3, journal.Count(e => e == "good." + h));
        Assert.Equal(3, journal.Count(e => e == "o.Update"));
        Assert.Equal(3, log.Count(LogLevel.Error));
        // The log entry must let a reader tell which hook failed.
        Assert.All(log.Messages(LogLevel.Error), m => Assert.Contains(hook, m, StringComparison.Ordinal));
    }
}
