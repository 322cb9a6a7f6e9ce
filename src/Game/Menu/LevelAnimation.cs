using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Tweens;

namespace Offroad.Game.Menu;

/// <summary>Pops the list's buttons in one after another each time the list is shown (all but the last entry).</summary>
public sealed class LevelAnimation : Component
{
    public List<SceneObject> levelButtons = new();
    public float sum;

    protected override void OnEnable() => StratAnimation();

    public void StratAnimation()
    {
        sum = 0f;
        for (int i = 0; i < levelButtons.Count - 1; i++)
        {
            sum += 0.1f;
            var b = levelButtons[i];
            b.Transform.LocalScale = Vector3.Zero;
            Tweens.Scale(b, 1f, 0.4f).SetDelay(sum).SetEase(Ease.OutBack);
        }
    }
}
