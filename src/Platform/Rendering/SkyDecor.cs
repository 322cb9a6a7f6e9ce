using System.Numerics;
using Offroad.Platform.Core;
using Raylib_cs;

namespace Offroad.Platform.Rendering;

/// <summary>
/// What the richer qualities draw over the sky gradient, before the scene: the sun (or the moon at night) as a disc in
/// a soft glow where the light comes from, and drifting clouds of soft puffs. Drawn flat on the screen from directions
/// far off, so they turn with the camera and never come nearer.
/// </summary>
internal static class SkyDecor
{
    private const int Clouds = 14, Puffs = 5;

    // Each cloud: its bearing and height above the horizon (radians) and its size; fixed, so every scene's sky is the same.
    private static readonly (float Bearing, float Height, float Size)[] Layout = MakeLayout();

    private static (float, float, float)[] MakeLayout()
    {
        var rng = new Random(2718);
        var l = new (float, float, float)[Clouds];
        for (int i = 0; i < Clouds; i++)
            l[i] = ((i + (float)rng.NextDouble() * 0.6f) / Clouds * MathF.Tau, 0.05f + (float)rng.NextDouble() * 0.22f, 0.7f + (float)rng.NextDouble() * 0.8f);
        return l;
    }

    public static void Draw(RenderSettings s, Camera cam, Vector2 screen, int horizonY, float time)
    {
        var camPos = cam.Transform.Position;
        float unit = screen.Y / 720f;
        var sun = s.SunDirection.LengthSquared() > 0 ? Vector3.Normalize(s.SunDirection) : -Vector3.UnitY;
        bool night = s.Hour == DayHour.Night;
        if (cam.TryWorldToScreen(camPos - sun * 5000f, screen, out var at) && at.Y < horizonY + 40f * unit)
        {
            var glow = s.Finish(new Rgba(s.SunColor.R, s.SunColor.G * 0.95f, s.SunColor.B * 0.85f));
            float r = (night ? 16f : 22f) * unit;
            Raylib.DrawCircleGradient((int)at.X, (int)at.Y, r * 5f, new Color(Renderer3D.B(glow.R), Renderer3D.B(glow.G), Renderer3D.B(glow.B), (byte)(night ? 40 : 90)), new Color(Renderer3D.B(glow.R), Renderer3D.B(glow.G), Renderer3D.B(glow.B), (byte)0));
            var disc = night ? new Color(225, 230, 240, 255) : new Color(255, 248, 225, 255);
            Raylib.DrawCircleV(at, r, disc);
        }
        float cover = Math.Clamp(s.CloudCover, 0f, 1f);
        if (cover <= 0f) return;
        var tint = s.Tint;
        // Lit from the sun's side by day, grey-blue by night.
        var baseColour = s.Finish(new Rgba(
            tint.R * (0.8f + 0.2f * s.SunColor.R), tint.G * (0.8f + 0.2f * s.SunColor.G), tint.B * (0.8f + 0.2f * s.SunColor.B)));
        // Thin and dim against a night sky, where bright puffs would read as shapes of their own.
        float alpha = (150 * cover + 40) * (1f - 0.75f * s.Darkness) / 255f;
        // Each cloud is mixed with the sky behind it here and its puffs drawn solid: see-through puffs laid over one
        // another showed every overlap as a brighter lens.
        var (skyTop, skyHorizon) = (s.Finish(s.SkyTopTinted), s.Finish(s.FogColor));
        int shown = (int)MathF.Ceiling(Clouds * cover);
        for (int i = 0; i < shown; i++)
        {
            var (bearing, height, size) = Layout[i];
            float b = bearing + time * 0.004f;
            var dir = new Vector3(MathF.Sin(b) * MathF.Cos(height), MathF.Sin(height), MathF.Cos(b) * MathF.Cos(height));
            if (!cam.TryWorldToScreen(camPos + dir * 5000f, screen, out var c)) continue;
            float w = 70f * size * unit;
            if (c.X < -w * 3f || c.X > screen.X + w * 3f || c.Y > horizonY) continue;
            var sky = Rgba.Lerp(skyTop, skyHorizon, Math.Clamp(c.Y / horizonY, 0f, 1f));
            var mixed = Rgba.Lerp(sky, baseColour, alpha);
            var colour = new Color(Renderer3D.B(mixed.R), Renderer3D.B(mixed.G), Renderer3D.B(mixed.B), (byte)255);
            for (int k = 0; k < Puffs; k++)
            {
                float across = (k - (Puffs - 1) / 2f) * w * 0.55f;
                float rise = (k % 2 == 0 ? 0f : -0.28f) * w;
                Raylib.DrawEllipse((int)(c.X + across), (int)(c.Y + rise), w * (k == Puffs / 2 ? 0.75f : 0.55f), w * 0.32f, colour);
            }
        }
    }
}
