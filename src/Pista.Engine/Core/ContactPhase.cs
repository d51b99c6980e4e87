namespace Pista.Engine.Core;

/// <summary>Which of the three trigger or collision hooks a physics report is for.</summary>
public enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}
