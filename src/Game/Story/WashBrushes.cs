using System.Numerics;
using Offroad.Platform.Scenes;

namespace Offroad.Game.Story;

/// <summary>Turns the car wash's brushes about their own long axes while <see cref="Spinning"/>.</summary>
public sealed class WashBrushes : Component
{
    public bool Spinning = true;

    /// <summary>Radians per second.</summary>
    public float Speed = 7f;

    private readonly List<(Transform Brush, Quaternion Start, Vector3 Axis)> _brushes = new();
    private float _angle;

    public int Count => _brushes.Count;

    /// <summary>Adds BRUSH, turning about its local AXIS from its present pose.</summary>
    public void Add(Transform brush, Vector3 axis) => _brushes.Add((brush, brush.LocalRotation, Vector3.Normalize(axis)));

    protected override void Update()
    {
        if (!Spinning) return;
        _angle = (_angle + Speed * Time.DeltaTime) % MathF.Tau;
        for (int i = 0; i < _brushes.Count; i++)
        {
            var (brush, rest, axis) = _brushes[i];
            // Neighbours turn opposite ways, as real wash brushes do.
            brush.LocalRotation = rest * Quaternion.CreateFromAxisAngle(axis, i % 2 == 0 ? _angle : -_angle);
        }
    }
}
