using Offroad.Platform.Core;

namespace Offroad.Platform.Rendering;

/// <summary>
/// The current camera, looked up again only every few frames: finding it scans every component, and a field of
/// cars each asking every frame would make that scan a real share of the frame.
/// </summary>
public sealed class CameraLookup
{
    private const int Frames = 15;
    private Camera? _camera;
    private long _frame = long.MinValue / 2;

    public Camera? Current(Engine engine)
    {
        long frame = engine.Clock.FrameCount;
        if (frame - _frame >= Frames || frame < _frame || _camera is { IsActiveAndEnabled: false })
        {
            _camera = Camera.Current(engine);
            _frame = frame;
        }
        return _camera;
    }
}
