using Offroad.Platform.Core;

namespace Offroad.Platform.Ui;

/// <summary>Marks a panel's back action for Escape and the gamepad's B button (the topmost active one wins).</summary>
public sealed class BackAction : Component
{
    public Action? OnBack { get; set; }
    /// <summary>Higher wins when several are active.</summary>
    public int Priority { get; set; }
}
