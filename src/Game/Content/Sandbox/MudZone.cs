using Offroad.Platform.Core;
using Offroad.Platform.Physics;

namespace Offroad.Game.Content.Sandbox;

/// <summary>A patch of mud: a body inside it drags more, and gets its own drag back when it leaves.</summary>
public sealed class MudZone : Component
{
    private readonly Dictionary<Body, float> _inside = new();

    /// <summary>Drag added to a body while it is inside (per second, as <see cref="Body.Drag"/>).</summary>
    public float ExtraDrag { get; set; } = 1.5f;

    /// <summary>Bodies in the mud now.</summary>
    public int Count => _inside.Count;

    protected override void OnTriggerEnter(SceneObject other)
    {
        var body = other.GetComponent<Body>();
        if (body == null || _inside.ContainsKey(body)) return;
        _inside[body] = body.Drag;
        body.Drag += ExtraDrag;
    }

    protected override void OnTriggerExit(SceneObject other)
    {
        var body = other.GetComponent<Body>();
        if (body == null || !_inside.Remove(body, out float before)) return;
        body.Drag = before;
    }

    protected override void OnDisable()
    {
        // Switched off with cars inside: nobody stays stuck in mud that is no longer there.
        foreach (var (body, before) in _inside) body.Drag = before;
        _inside.Clear();
    }
}
