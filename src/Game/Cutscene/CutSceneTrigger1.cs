using Offroad.Platform.Core;

namespace Offroad.Game.Cutscene;

/// <summary>A point in a race's start cutscene that bursts into particles once as a staged car passes it.</summary>
public sealed class CutSceneTrigger1 : Component
{
    public Template? checkParticle;

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (!other.CompareTag("dummycar")) return;
        SceneObject.SetActive(false);
        if (checkParticle != null) Engine.Spawn(checkParticle, Transform.Position, System.Numerics.Quaternion.Identity);
    }
}
