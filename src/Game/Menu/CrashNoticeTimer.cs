using Offroad.Platform.Core;

namespace Offroad.Game.Menu;

/// <summary>Hides the menu's crash-report notice after a while of real time, so it is read once and then gone.</summary>
public sealed class CrashNoticeTimer : Component
{
    public float Seconds = 15f;
    private double _until = -1;

    protected override void Update()
    {
        if (_until < 0) _until = Engine.Clock.RealTime + Seconds;
        if (Engine.Clock.RealTime >= _until) SceneObject.SetActive(false);
    }
}
