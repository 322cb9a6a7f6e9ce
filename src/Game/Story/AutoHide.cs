using Offroad.Platform.Scenes;

namespace Offroad.Game.Story;

/// <summary>Each time its object is switched on, hides it (or destroys it) after <see cref="duration"/> seconds.</summary>
public sealed class AutoHide : Component
{
    public bool Hide;
    public bool destroy;
    public float duration;

    protected override void OnEnable() => Invoke(nameof(Call), duration);

    public void Call()
    {
        if (Hide) SceneObject.SetActive(false);
        else if (destroy) Engine.Destroy(SceneObject);
        CancelInvoke();
    }
}
