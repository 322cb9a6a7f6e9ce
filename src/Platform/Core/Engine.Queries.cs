namespace Offroad.Platform.Core;

/// <summary>Finding objects and components: by tag, by type, and the walk over every object.</summary>
public sealed partial class Engine
{
    /// <summary>The first active object with TAG, depth first through the roots.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in _roots)
        {
            var found = FindTagged(r, tag);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindTagged(SceneObject o, string tag)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return null;
        if (o.Tag == tag) return o;
        foreach (var c in o.Children)
        {
            var f = FindTagged(c, tag);
            if (f != null) return f;
        }
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in AllObjects()) if (o.Tag == tag && o.ActiveInHierarchy) list.Add(o);
        return list;
    }

    /// <summary>Every object, depth first: the scene's roots, then the survivors.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var r in _roots) if (!r.SurvivesSceneChange) foreach (var o in Walk(r)) yield return o;
        foreach (var r in _roots) if (r.SurvivesSceneChange) foreach (var o in Walk(r)) yield return o;
    }

    private static IEnumerable<SceneObject> Walk(SceneObject o)
    {
        if (o.IsDestroyed) yield break;
        yield return o;
        for (int i = 0; i < o.Children.Count; i++)
            foreach (var d in Walk(o.Children[i])) yield return d;
    }

    /// <summary>The first component of type T in creation order (the scene's, then the survivors'); inactive ones too when asked.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class => FindComponent(typeof(T), includeInactive) as T;

    public Component? FindComponent(Type type, bool includeInactive = true)
    {
        for (int pass = 0; pass < 2; pass++)
            foreach (var c in _components)
            {
                if (c.IsDestroyed || !type.IsInstanceOfType(c)) continue;
                if (Root(c.SceneObject).SurvivesSceneChange != (pass == 1)) continue;
                if (includeInactive || c.IsActiveAndEnabled) return c;
            }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t && (includeInactive || c.IsActiveAndEnabled)) list.Add(t);
        return list;
    }

    private static SceneObject Root(SceneObject o)
    {
        while (o.Parent != null) o = o.Parent;
        return o;
    }
}
