using Offroad.Platform.Rendering;
using Offroad.Platform.Scenes;
using Offroad.Platform.Ui;

namespace Offroad.Game.Story;

/// <summary>Chases the party's strings of bulbs: each group of bulbs brightens in turn.</summary>
public sealed class PartyLights : Component
{
    /// <summary>One material per group of bulbs, lit in turn.</summary>
    public readonly List<Material> Groups = new();

    /// <summary>Seconds of one round of the chase.</summary>
    public float Period = 1.2f;

    protected override void Update()
    {
        if (Groups.Count == 0) return;
        float t = (float)(Time.Time / Period % 1.0) * Groups.Count;
        for (int i = 0; i < Groups.Count; i++)
        {
            float d = MathF.Abs(t - i);
            d = MathF.Min(d, Groups.Count - d);
            float level = 0.45f + 0.55f * MathF.Max(0f, 1f - d);
            Groups[i].Color = new Rgba(level, level, level);
        }
    }
}
