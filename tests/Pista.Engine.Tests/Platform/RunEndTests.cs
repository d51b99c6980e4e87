/*
 * Runs small engines without a window and ends them in different ways, then checks exit codes and
 * the order of the closing hooks. Witness components append each hook to a shared journal, which
 * the tests compare with the expected sequence. Stop signals are handed straight to StopSignals
 * through Deliver, so no real signal reaches the test process. An engine has to be attached to
 * StopSignals for a signal to stop it, before or after the signal comes.
 */
using System.Runtime.InteropServices;
using Pista.Engine.Core;
using Pista.Engine.Platform;
using Pista.Testing;

namespace Pista.Engine.Tests.Platform;

/// <summary>However a run ends, the frame under way is finished and the scenes are closed, so components get their
/// <c>OnDisable</c> and <c>OnDestroy</c> (where what is still to be written is written) before the process goes.</summary>
public sealed class RunEndTests
{
    /// <summary>Journals the hooks that matter at the end of a run, with the frame they came in.</summary>
    private sealed class Witness : Component
    {
        /// <summary>
        /// Has to be set where the component is created, since the hooks append to it without a
        /// null check.
        /// </summary>
        public List<string> Journal = null!;
        public string Id = "";
        /// <summary>
        /// Runs after the update has been journalled, so a quit requested here still leaves that
        /// frame's entry in place.
        /// </summary>
        public Action<Witness>? OnUpdate;

        protected internal override void Update()
        {
            Journal.Add($"{Id}.Update{Time.FrameCount}");
            OnUpdate?.Invoke(this);
        }

        protected internal override void LateUpdate() => Journal.Add($"{Id}.LateUpdate{Time.FrameCount}");
        protected internal override void OnDisable() => Journal.Add($"{Id}.OnDisable");
        protected internal override void OnDestroy() => Journal.Add($"{Id}.OnDestroy");
    }

    /// <summary>
    /// Frames count from 0, so a limit of 3 ends with frame 2. The game quits with its own code 4,
    /// and SIGTERM gives 128 + 15 = 143. A signal that comes before the run still lets frame 0
    /// complete.
    /// </summary>
    public static TheoryData<string, int, long> Ends => new()
    {
        // how the run ends, its exit code, the last frame that ran
        { "frame limit", 0, 2 },
        { "game quits", 4, 1 },
        { "stop signal on a thread of its own", 143, 1 },
        { "stop signal before the first frame", 143, 0 },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void The_run_ends_after_a_whole_frame_and_closes_the_scene_and_the_objects_kept_across_loads(string end, int exitCode, long lastFrame)
    {
        var journal = new List<string>();
        var engine = TestEngine.Create();
        using var signals = new StopSignals(Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        signals.Engine = engine;
        engine.LoadScene(s =>
        {
            s.CreateObject("scene").AddComponent(new Witness
            {
                Journal = journal,
                Id = "scene",
                OnUpdate = w =>
                {
                    if (w.Time.FrameCount != 1)
                        return;
                    // Waiting for the task makes the signal land inside frame 1 each time. It also
                    // means Deliver must return without help from the frame loop, whose thread is
                    // blocked here.
                    if (end == "game quits")
                        w.Engine.Quit(4);
                    else if (end == "stop signal on a thread of its own")
                        Task.Run(() => signals.Deliver(PosixSignal.SIGTERM)).Wait();
                },
            });
        });
        var kept = engine.CreateObject("kept");
        kept.AddComponent(new Witness { Journal = journal, Id = "kept" });
        engine.DontDestroyOnLoad(kept);
        if (end == "stop signal before the first frame")
            Assert.True(signals.Deliver(PosixSignal.SIGTERM));

        // Without a frame limit, only the quit or the signal can end the run.
        int code = new HeadlessHost(engine).Run(end == "frame limit" ? 3 : null);

        Assert.Equal(exitCode, code);
        Assert.True(engine.IsShutDown);
        // The last frame runs to its end; nothing runs after the close.
        int last = journal.IndexOf($"kept.LateUpdate{lastFrame}");
        Assert.True(last >= 0, string.Join(", ", journal));
        Assert.Equal(["scene.OnDisable", "scene.OnDestroy", "kept.OnDisable", "kept.OnDestroy"], journal[(last + 1)..]);
        Assert.DoesNotContain($"scene.Update{lastFrame + 1}", journal);
    }

    [Fact]
    public void A_second_stop_signal_or_one_with_no_run_to_stop_is_left_to_end_the_process()
    {
        var engine = TestEngine.Create();
        using var early = new StopSignals(Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        // With no engine attached the signal is not taken over, yet it is remembered: attaching
        // one afterwards requests the quit with 128 + 2 = 130.
        Assert.False(early.Deliver(PosixSignal.SIGINT));
        // A run attached after the signal stops at once.
        early.Engine = engine;
        Assert.True(engine.QuitRequested);
        Assert.Equal(130, engine.ExitCode);

        using var signals = new StopSignals(Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance) { Engine = TestEngine.Create() };
        // The result says whether the signal was handled. The second one is declined, and the
        // first stays on record as the one received.
        Assert.True(signals.Deliver(PosixSignal.SIGHUP));
        Assert.False(signals.Deliver(PosixSignal.SIGTERM));
        Assert.Equal(PosixSignal.SIGHUP, signals.Received);
    }

    [Theory]
    [InlineData(PosixSignal.SIGHUP, 129)]
    [InlineData(PosixSignal.SIGINT, 130)]
    [InlineData(PosixSignal.SIGTERM, 143)]
    public void A_run_a_signal_stopped_exits_with_128_and_the_signals_number(PosixSignal signal, int code)
    {
        // The .NET enum values are negative and are not the system's numbers (SIGTERM is -4, not
        // 15), so the code cannot come from a simple cast.
        Assert.Equal(code, StopSignals.ExitCodeOf(signal));
    }

    [Fact]
    public void Closing_twice_closes_once()
    {
        var journal = new List<string>();
        var engine = TestEngine.Create();
        // No frame runs before the shutdown, so the journal holds no updates and the closing hooks
        // must come all the same.
        engine.LoadScene(s => s.CreateObject("scene").AddComponent(new Witness { Journal = journal, Id = "scene" }));
        engine.Shutdown();
        engine.Shutdown();
        Assert.Equal(["scene.OnDisable", "scene.OnDestroy"], journal);
    }
}
