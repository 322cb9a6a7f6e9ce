/*
 * Records physics callbacks so that tests can check their order and timing; probes given the same
 * Journal list write one common sequence, each entry stamped with the world's step count when it
 * is written.
 */
using Offroad.Platform.Core;
using Offroad.Platform.Physics;

namespace Offroad.Platform.Tests.Physics;

/// <summary>Writes the physics callbacks it gets into a shared journal as "label:Kind:other@step".</summary>
public sealed class PhysicsProbe : Component
{
    /// <summary>
    /// Starts as a list of its own, so a test must assign the shared one before the callbacks it
    /// wants to see.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "";
    public List<Collision> Collisions { get; } = new();

    private long Step => PhysicsWorld.Of(Engine).StepCount;
    private void Note(string kind, SceneObject other) => Journal.Add($"{Label}:{kind}:{other.Name}@{Step}");

    protected override void OnTriggerEnter(SceneObject other) => Note("Enter", other);
    protected override void OnTriggerStay(SceneObject other) => Note("Stay", other);
    protected override void OnTriggerExit(SceneObject other) => Note("Exit", other);
    protected override void OnCollisionEnter(Collision collision)
    {
        // Kept whole because the journal line holds just the other object's name, not the normal
        // or the relative velocity.
        Collisions.Add(collision);
        Note("Hit", collision.Other);
    }
    protected override void OnCollisionExit(SceneObject other) => Note("Apart", other);
}
