using Offroad.Platform.Core;

namespace Offroad.Platform.Ui;

/// <summary>A button: a player's click calls its listeners in order.</summary>
public sealed class Button : Selectable
{
    private readonly List<Action> _onClick = new();

    /// <summary>Operations called on click, as the scene wires them.</summary>
    public void AddListener(Action action) => _onClick.Add(action);

    public void RemoveAllListeners() => _onClick.Clear();

    public int ListenerCount => _onClick.Count;

    /// <summary>Clicks as a player would; a hidden or non-interactable button ignores it and says why.</summary>
    public bool TryClick(out string why)
    {
        if (!SceneObject.ActiveInHierarchy) { why = $"button {SceneObject.Name} is hidden"; return false; }
        if (!IsInteractableInHierarchy) { why = $"button {SceneObject.Name} is not interactable"; return false; }
        why = "";
        foreach (var a in _onClick.ToArray())
        {
            try { a(); }
            catch (Exception e) { Engine.ReportException(e, $"click of {SceneObject.Name}"); }
        }
        Clicked?.Invoke();
        return true;
    }

    public event Action? Clicked;
}
