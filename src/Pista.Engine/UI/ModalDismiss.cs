namespace Pista.Engine.UI;

/// <summary>Inputs that close a dialog by themselves, wherever the focus or the pointer is.</summary>
[Flags]
public enum ModalDismiss
{
    None = 0,

    /// <summary>Escape (or the bound back keys), or the gamepad's B or Back button.</summary>
    Back = 1,

    /// <summary>Enter or Space, or the gamepad's A.</summary>
    Submit = 2,

    /// <summary>A press of the pointer anywhere.</summary>
    Pointer = 4,
}
