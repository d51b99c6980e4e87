namespace Pista.Engine.Physics;

/// <summary>What a sweep found.</summary>
internal enum SweepResult
{
    Miss,
    Hit,
    Overlap,
}
