using System.Numerics;
using Offroad.Platform.Physics;
using Offroad.Platform.Scenes;

namespace Offroad.Game.Story;

/// <summary>A piece of debris: on its first frame it is thrown in a random direction and two seconds later it is gone.</summary>
public sealed class DestroyTrcuk : Component
{
    public float forceAmount;
    public Body? rb;
    public Vector3 randomDirection;

    protected override void Start()
    {
        rb = GetComponent<Body>();
        randomDirection = InsideUnitSphere();
        forceAmount = Engine.Random.Range(15, 25);
        ApplyForce();
        Invoke(nameof(DeActiveObject), 2f);
    }

    public void ApplyForce()
    {
        if (rb != null) rb.AddForce(forceAmount * randomDirection, ForceMode.Impulse);
    }

    public void DeActiveObject()
    {
        Engine.Destroy(SceneObject);
        CancelInvoke();
    }

    private Vector3 InsideUnitSphere()
    {
        var random = Engine.Random;
        while (true)
        {
            var p = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
