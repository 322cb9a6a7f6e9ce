using Offroad.Platform.Scenes;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.Story;

/// <summary>
/// A panel that keyboard and pad players can use at once: it focuses its main button when shown, and frees the arrow
/// keys from steering while it is up, so they move the focus as in the menus.
/// </summary>
public sealed class PanelFocus : Component
{
    public Selectable? First;
    private bool _reserved;

    protected override void OnEnable()
    {
        var ui = UiSystem.Of(Engine);
        _reserved = ui.ArrowsReserved;
        ui.ArrowsReserved = false;
        if (First != null && First.IsInteractableInHierarchy) ui.Focus(First);
    }

    protected override void OnDisable()
    {
        var ui = UiSystem.Of(Engine);
        // The driving controls may have come or gone meanwhile: they reserve the arrows exactly while shown.
        var controls = Engine.FindComponent<Platform.Vehicles.DrivingControls>(includeInactive: true);
        ui.ArrowsReserved = controls != null ? controls.IsActiveAndEnabled : _reserved;
        if (ui.Focused != null && IsInside(ui.Focused.SceneObject)) ui.Focus(null);
    }

    private bool IsInside(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent) if (p == SceneObject) return true;
        return false;
    }
}
