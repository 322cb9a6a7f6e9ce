using Offroad.Platform.Core;

namespace Offroad.Platform.Ui;

/// <summary>Something a player can select with the keyboard or gamepad: a button, slider or text input.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>
    /// A press that interrupts or costs (pausing, an advert): Tab and the arrows reach it, but an Enter with nothing
    /// focused never lands on it, so a player pressing Enter to get on neither pauses nor starts an advert by accident.
    /// </summary>
    public bool Deliberate { get; set; }

    /// <summary>Interactable here and in every canvas group above, on an active object.</summary>
    public bool IsInteractableInHierarchy => Interactable && IsActiveAndEnabled && CanvasGroup.InteractableAt(SceneObject);

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool IsFocused { get; internal set; }
}
