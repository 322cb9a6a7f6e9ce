using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Tweens;

namespace Offroad.Game.Menu;

/// <summary>Pops the list's buttons in one after another each time the list is shown (all but the last entry).</summary>
public sealed class LevelAnimation : Component
{
    public List<SceneObject> levelButtons = new();
    public float sum;

    /// <summary>Seconds between one button's start and the next's.</summary>
    public const float Stagger = 0.1f;
    /// <summary>Seconds each pop-in lasts.</summary>
    public const float PopInSeconds = 0.4f;

    private readonly List<Tween> _popIns = new();

    protected override void OnEnable() => StratAnimation();

    public void StratAnimation()
    {
        // A list hidden before its buttons were all in starts afresh: the old pop-ins must not fight the new ones.
        foreach (var t in _popIns) t.Kill();
        _popIns.Clear();
        sum = 0f;
        for (int i = 0; i < levelButtons.Count - 1; i++)
        {
            sum += Stagger;
            var b = levelButtons[i];
            b.Transform.LocalScale = Vector3.Zero;
            _popIns.Add(Tweens.Scale(b, 1f, PopInSeconds).SetDelay(sum).SetEase(Ease.OutBack));
        }
    }

    /// <summary>Seconds after a showing at which BUTTON stands at its full size (0 for one that does not pop in).</summary>
    public float PopInEnd(SceneObject button)
    {
        int i = levelButtons.IndexOf(button);
        return i < 0 || i >= levelButtons.Count - 1 ? 0f : (i + 1) * Stagger + PopInSeconds;
    }
}
