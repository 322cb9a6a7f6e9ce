
namespace Offroad.Platform.Core;

/// <summary>A node of the scene: name, tag, active state, parent and children, a transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal SceneObject(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
    }

    public Engine Engine { get; }
    public string Name { get; set; }

    /// <summary>The contract between level content and the handlers that react to it; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>True once Destroy has been asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>True once the object has been removed from the world.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept through scene changes (only meaningful on a root object).</summary>
    public bool SurvivesSceneChange { get; internal set; }

    /// <summary>Order of creation in the engine, used for stable "first found" answers.</summary>
    internal long CreationOrder { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Parent == null || Parent.ActiveInHierarchy);

    public SceneObject? GetChild(int index) => index >= 0 && index < _children.Count ? _children[index] : null;

    /// <summary>The first direct child with that name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in _children) if (c.Name == name) return c;
        return null;
    }

    /// <summary>Depth-first search below this object by name, inactive objects included.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var d = c.FindDescendant(name);
            if (d != null) return d;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Switches the object on or off; runs the enabled or disabled steps of its components and of its children's.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        Engine.StructureChanged();
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) Engine.OnActiveChanged(this, isActive);
    }

    /// <summary>Moves the object under PARENT (null: the scene root). The world pose is kept when asked.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot become a child of its own descendant {parent!.Name}");
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        bool wasActive = ActiveInHierarchy;
        if (Parent != null) Parent._children.Remove(this);
        else Engine.RemoveRoot(this);
        Parent = parent;
        Engine.StructureChanged();
        Transform.Invalidate();
        if (parent != null) parent._children.Add(this);
        else Engine.AddRoot(this);
        if (keepWorldPose)
        {
            Transform.Position = pos;
            Transform.Rotation = rot;
        }
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) Engine.OnActiveChanged(this, isActive);
    }

    internal void SetActiveSilently(bool value)
    {
        _activeSelf = value;
        Engine.StructureChanged();
    }

    internal void AttachInitialParent(SceneObject? parent)
    {
        Parent = parent;
        Transform.Invalidate();
        parent?._children.Add(this);
        Engine.StructureChanged();
    }

    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Transform.Invalidate();
        Engine.StructureChanged();
    }

    /// <summary>Adds a component; outside a scene build its creation and enabled steps run at once when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.SceneObject != null) throw new InvalidOperationException("component already attached");
        component.Attach(this);
        _components.Add(component);
        Engine.StructureChanged();
        Engine.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components) if (c is T t) yield return t;
    }

    /// <summary>First component of type T on this object or below (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var c in _children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeInactive);
        return list;
    }

    private void CollectComponents<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components) if (c is T t) list.Add(t);
        foreach (var child in _children) child.CollectComponents(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        Engine.StructureChanged();
    }

    /// <summary>The path from the root, for messages.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    public override string ToString() => Name;
}
