using Microsoft.Extensions.Logging;
using Pista.Engine.Core;

namespace Pista.Game.Ai;

/// <summary>
/// Gives the scene's enabled <see cref="Waypointcontrol"/> followers their decision at the start of each physics step,
/// before any component's own step, in frames longer than a step.
/// </summary>
/// <remarks>
/// A system rather than the followers' own fixed-step hook: that hook runs after the hooks of the components added to
/// the car before the follower (its anti-roll bars), so the drive's down-force would be summed with their forces in
/// another order than when it comes from the frame update, and the race would drift from a fast screen's by rounding.
/// Here the drive goes first, as it does between the steps of a fast screen.
/// </remarks>
internal sealed class FollowerStepSystem(Scene scene) : ISceneSystem
{
    private readonly List<Waypointcontrol> _followers = new();

    public static FollowerStepSystem Of(Scene scene) =>
        scene.GetSystem<FollowerStepSystem>() ?? scene.AddSystem(new FollowerStepSystem(scene));

    public void Add(Waypointcontrol follower)
    {
        if (!_followers.Contains(follower))
            _followers.Add(follower);
    }

    public void Remove(Waypointcontrol follower) => _followers.Remove(follower);

    public void BeforeFixedStep(float dt)
    {
        for (int i = 0; i < _followers.Count; i++)
        {
            var follower = _followers[i];
            try
            {
                follower.StepDecision();
            }
            catch (Exception e)
            {
                // One broken car must not stop the others' decisions.
                scene.Engine.Logger.LogError(e, "The step decision of {Component} on '{Object}' threw", nameof(Waypointcontrol),
                    follower.Name);
            }
        }
    }
}
