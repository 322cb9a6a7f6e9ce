using Offroad.Platform.Core;

namespace Offroad.Game.Story;

/// <summary>
/// Keeps a level's finish untagged until every checkpoint of its route has been driven through, so a finish that
/// stands near the start (level 1's garage) cannot be reached by cutting straight across past the whole route.
/// </summary>
public sealed class FinishAfterCheckpoints : Component
{
    public const string FinishTag = "Finish";

    /// <summary>The route's checkpoints; a checkpoint is used once the vehicle has switched it off.</summary>
    public List<SceneObject> checkpoints = new();

    /// <summary>The finish's look (its arch and sparks): hidden until the finish counts, so it is not taken for one.</summary>
    public SceneObject? Look;

    /// <summary>True once the finish counts.</summary>
    public bool Armed { get; private set; }

    protected override void Awake() => Check();

    protected override void Update() => Check();

    private void Check()
    {
        if (Armed) return;
        for (int i = 0; i < checkpoints.Count; i++)
            if (checkpoints[i] is { IsDestroyed: false, ActiveSelf: true })
            {
                if (Look is { ActiveSelf: true }) Look.SetActive(false);
                return;
            }
        Armed = true;
        SceneObject.Tag = FinishTag;
        Look?.SetActive(true);
    }
}
