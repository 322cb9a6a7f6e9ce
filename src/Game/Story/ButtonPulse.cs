using System.Numerics;
using Offroad.Platform.Core;

namespace Offroad.Game.Story;

/// <summary>A button that beats gently to draw the eye (the 4x4 button in mud); switched off once it has been used.</summary>
public sealed class ButtonPulse : Component
{
    public float Speed = 5f;
    public float Amount = 0.08f;
    private float _t;

    protected override void OnEnable() => _t = 0f;

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        Transform.LocalScale = new Vector3(1f + Amount * MathF.Sin(_t * Speed));
    }
}
