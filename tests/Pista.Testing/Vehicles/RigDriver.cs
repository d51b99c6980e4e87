using System.Diagnostics;
using Pista.Engine.Core;
using Pista.Game.Vehicles;

namespace Pista.Testing.Vehicles;

/// <summary>Calls the car's drive step every fixed step with its two axes, the way the player's car steps, and
/// keeps what those steps cost in time and bytes.</summary>
public sealed class RigDriver : Component
{
    private readonly Stopwatch _watch = new();
    private long _moves;
    private long _bytes;

    public float Steer;
    public float Throttle;
    public float Handbrake;

    /// <summary>Mean cost of one drive step since the last <see cref="ResetCounters"/>.</summary>
    public double MicrosecondsPerMove => _moves == 0 ? 0 : _watch.Elapsed.TotalMicroseconds / _moves;

    /// <summary>Mean bytes allocated by one drive step since the last <see cref="ResetCounters"/>.</summary>
    public double BytesPerMove => _moves == 0 ? 0 : _bytes / (double)_moves;

    public void ResetCounters()
    {
        _watch.Reset();
        _moves = 0;
        _bytes = 0;
    }

    protected override void FixedUpdate()
    {
        var model = GetComponent<DriveModel>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        _watch.Start();
        switch (model)
        {
            case CarControllerAI ai:
                ai.Move(Steer, Throttle, Throttle, Handbrake);
                break;
            case TestCar test:
                test.Step(Steer, Throttle, Throttle, Handbrake);
                break;
        }
        _watch.Stop();
        _bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        _moves++;
    }
}
