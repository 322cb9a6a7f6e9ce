using System.Numerics;
using Raylib_cs;

namespace Offroad.Platform.Rendering;

// The sky behind the scene: a clear and a gradient above the horizon, and the sun, moon and clouds.
public sealed unsafe partial class Renderer3D
{
    private void DrawSky(RenderSettings s, Camera? cam, Vector2 screen)
    {
        var top = ToColor(_richFrame ? s.Finish(s.SkyTopTinted) : s.SkyTopTinted);
        var horizon = ToColor(_richFrame ? s.Finish(s.FogColor) : s.FogColor);
        float hy = screen.Y * 0.5f;
        if (cam != null)
        {
            var f = cam.Transform.Forward;
            var flat = new Vector3(f.X, 0, f.Z);
            if (flat.LengthSquared() > 1e-6f && cam.TryWorldToScreen(cam.Transform.Position + Vector3.Normalize(flat) * 10000f, screen, out var h))
                hy = h.Y;
        }
        int w = (int)screen.X, hh = (int)screen.Y;
        int y = Math.Clamp((int)hy, 0, hh);
        // Below the horizon the clear colour is the sky: a clear costs next to nothing, a full-screen quad does not.
        ClearFrame(horizon);
        LastSky = (y, top, horizon);
        if (y > 0) Raylib.DrawRectangleGradientV(0, 0, w, y, top, horizon);
        if (_richFrame && cam != null && y > 0) SkyDecor.Draw(s, cam, screen, y, (float)_engine.Clock.Time);
    }
}
