using Offroad.Platform.Audio;
using Offroad.Platform.Core;
using Offroad.Platform.Physics;
using Offroad.Platform.Ui;

namespace Offroad.Platform.Hosting;

/// <summary>
/// The services every host runs beside the frame loop. The loop itself knows none of them; a host joins them
/// before the first scene so their phases run in the same order in the window, headless and in tests.
/// Physics joins the first time a body or collider asks for it (<see cref="PhysicsWorld.Of"/>), so scenes
/// without bodies (the menus) step no physics at all.
/// </summary>
public static class PlatformSystems
{
    public static void Register(Engine engine)
    {
        UiSystem.Of(engine);
        AudioSystem.Of(engine);
    }
}
