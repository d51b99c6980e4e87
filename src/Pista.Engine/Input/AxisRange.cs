namespace Pista.Engine.Input;

/// <summary>The lowest and highest raw value an event device reports for an axis.</summary>
public readonly record struct AxisRange(int Minimum, int Maximum);
