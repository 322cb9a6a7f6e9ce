namespace Offroad.Platform.Core;

/// <summary>An object template: spawning it builds a fresh copy with its components, as a prefab would.</summary>
public sealed class Template
{
    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }

    /// <summary>Fills a new root object (components, children) for one copy.</summary>
    public Action<SceneObject> Build { get; }
}
