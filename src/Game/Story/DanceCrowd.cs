using System.Numerics;
using Offroad.Platform.Scenes;

namespace Offroad.Game.Story;

/// <summary>Makes groups of dancers bob and sway to the beat, each group a little out of step with the next.</summary>
public sealed class DanceCrowd : Component
{
    /// <summary>Beats per minute.</summary>
    public float Tempo = 118f;

    private readonly List<(Transform Group, Vector3 Home, Quaternion Turn)> _groups = new();

    public void Add(Transform group) => _groups.Add((group, group.LocalPosition, group.LocalRotation));

    protected override void Update()
    {
        float beat = (float)(Time.Time * Tempo / 60.0) * MathF.Tau;
        for (int i = 0; i < _groups.Count; i++)
        {
            var (g, rest, turn) = _groups[i];
            float phase = beat + i * 2.1f;
            g.LocalPosition = rest + new Vector3(0, 0.12f * MathF.Abs(MathF.Sin(phase)), 0);
            g.LocalRotation = turn * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.08f * MathF.Sin(phase * 0.5f));
        }
    }
}
