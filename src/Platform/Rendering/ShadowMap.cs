using System.Numerics;
using Raylib_cs;

namespace Offroad.Platform.Rendering;

/// <summary>
/// The sun's depth map: a square of the world round a point ahead of the camera, seen straight along the sunlight.
/// Its centre moves in whole texels, so shadow edges hold still as the camera moves instead of crawling.
/// </summary>
public sealed unsafe class ShadowMap
{
    /// <summary>Metres from the square's centre to the point nearest the sun the map still holds, and the depth it spans.</summary>
    public const float Reach = 50f, Depth = 100f;

    /// <summary>Texels along a side and metres from the square's centre to its edge.</summary>
    public int Size { get; private set; }
    public float HalfWidth { get; private set; }

    public Matrix4x4 View { get; private set; } = Matrix4x4.Identity;
    public Matrix4x4 Projection { get; private set; } = Matrix4x4.Identity;

    /// <summary>World to the map's clip space (row-vector convention).</summary>
    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>The point the square is centred on, as placed (after the snap to texels).</summary>
    public Vector3 Centre { get; private set; }

    internal uint Framebuffer { get; private set; }
    internal Texture2D DepthTexture { get; private set; }

    /// <summary>Fits the map to FOCUS with the sun travelling along SUN: SIZE texels over a square HALFWIDTH metres from centre to edge.</summary>
    public void Fit(Vector3 focus, Vector3 sun, int size, float halfWidth)
    {
        Size = size;
        HalfWidth = halfWidth;
        sun = sun.LengthSquared() > 1e-8f ? Vector3.Normalize(sun) : -Vector3.UnitY;
        var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var turn = Matrix4x4.CreateLookAt(Vector3.Zero, sun, up);
        var f = Vector3.Transform(focus, turn);
        float texel = 2f * halfWidth / size;
        f.X = MathF.Round(f.X / texel) * texel;
        f.Y = MathF.Round(f.Y / texel) * texel;
        // The eye looks down -Z: the focus sits REACH in front of it, so casters up to that far sunward still count.
        View = turn * Matrix4x4.CreateTranslation(-f.X, -f.Y, -(f.Z + Reach));
        Matrix4x4.Invert(turn, out var back);
        Centre = Vector3.Transform(new Vector3(f.X, f.Y, f.Z), back);
        const float near = 0.5f;
        Projection = new Matrix4x4(
            1f / halfWidth, 0, 0, 0,
            0, 1f / halfWidth, 0, 0,
            0, 0, -2f / (Depth - near), 0,
            0, 0, -(Depth + near) / (Depth - near), 1);
    }

    /// <summary>Where a world point falls in the map: x, y from 0 to 1 across it, z its depth from 0 (sunward) to 1.</summary>
    public Vector3 MapPoint(Vector3 world)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        return new Vector3(c.X, c.Y, c.Z) * 0.5f + new Vector3(0.5f);
    }

    /// <summary>Makes (or remakes at a new size) the GPU's depth target; needs an open window.</summary>
    internal void EnsureTarget(delegate* unmanaged<uint, uint, int, void> texParameter)
    {
        if (Framebuffer != 0 && DepthTexture.Width == Size) return;
        Unload();
        Framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(Framebuffer);
        uint depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(Framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        DepthTexture = new Texture2D { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = (PixelFormat)19 };
        if (texParameter != null)
        {
            // Compared in the lookup and blended over the four nearest texels: each lookup is already a small soft edge.
            const uint texture2D = 0x0DE1, minFilter = 0x2801, magFilter = 0x2800, compareMode = 0x884C, compareFunc = 0x884D;
            const int linear = 0x2601, compareRefToTexture = 0x884E, lessEqual = 0x0203;
            Rlgl.EnableTexture(depth);
            texParameter(texture2D, minFilter, linear);
            texParameter(texture2D, magFilter, linear);
            texParameter(texture2D, compareMode, compareRefToTexture);
            texParameter(texture2D, compareFunc, lessEqual);
            Rlgl.DisableTexture();
        }
    }

    internal void Unload()
    {
        if (Framebuffer == 0) return;
        // Raylib's unload deletes the attached depth texture with the framebuffer.
        Rlgl.UnloadFramebuffer(Framebuffer);
        Framebuffer = 0;
        DepthTexture = default;
    }
}
