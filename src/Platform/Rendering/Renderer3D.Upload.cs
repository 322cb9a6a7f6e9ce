using System.Numerics;
using Raylib_cs;

namespace Offroad.Platform.Rendering;

// Textures and meshes sent to the GPU ahead of the frames that need them, and the shaders warmed with them.
public sealed unsafe partial class Renderer3D
{
    /// <summary>
    /// Uploads what is waiting to be needed (every texture, then the meshes handed to <see cref="MeshPreloads"/>)
    /// for up to BUDGET seconds of this frame, so a scene's first frame finds them on the GPU.
    /// </summary>
    public void UploadAhead(double budget)
    {
        if (!_loaded || _texturesAhead.Count == 0 && _preloads.Pending == 0 && _warmAhead.Count == 0) return;
        long limit = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(budget * System.Diagnostics.Stopwatch.Frequency);
        do
        {
            if (_texturesAhead.TryDequeue(out var name)) TextureFor(name);
            else if (_preloads.TryTake(out var mesh))
            {
                if (Gpu(mesh) is { } gpu) foreach (var p in _programs) _warmAhead.Enqueue((gpu, p));
            }
            else break;
        } while (System.Diagnostics.Stopwatch.GetTimestamp() < limit);
        // Once everything is uploaded, in frames of their own: a first draw may cost a compile of 10 ms or more.
        if (_texturesAhead.Count == 0 && _preloads.Pending == 0 && _warmAhead.Count > 0) WarmShaders(limit);
    }

    private readonly Queue<(GpuMesh Gpu, LitProgram Program)> _warmAhead = new();

    // Draws meshes uploaded ahead once with each lit shader into a single pixel of the frame, until LIMIT: a software
    // GL driver compiles code for each shader, vertex layout and texture kind on its first draw with them (tens of ms
    // in all), so that happens in the spare time of frames before the scene that draws them, not in its first frame.
    private void WarmShaders(long limit)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, 1, 1);
        Raylib.BeginMode3D(new Camera3D(new Vector3(0, 0, -10), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetCullFace(RlCullFaceFront);
        Rlgl.EnableBackfaceCulling();
        var textured = _textures.TryGetValue("arrows", out var t) ? t : _white;
        while (_warmAhead.TryDequeue(out var item))
        {
            var material = item.Program.Material;
            material.Maps[0].Color = Color.White;
            material.Maps[0].Texture = item.Program.Textured ? textured : _white;
            foreach (var part in item.Gpu.Parts) Raylib.DrawMesh(part, material, Matrix4x4.Identity);
            Rlgl.DrawRenderBatchActive();
            if (System.Diagnostics.Stopwatch.GetTimestamp() >= limit) break;
        }
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private Texture2D TextureFor(string name)
    {
        if (_textures.TryGetValue(name, out var t)) return t;
        var px = ProceduralTextures.Generate(name);
        if (px == null)
        {
            if (_unknownTextures.Add(name)) _engine.Log.Warn($"unknown texture '{name}': drawn plain");
            _textures[name] = _white;
            return _white;
        }
        var mipped = ProceduralTextures.WithMipmaps(px, ProceduralTextures.Size, out int levels);
        fixed (byte* p = mipped)
        {
            var img = new Raylib_cs.Image { Data = p, Width = ProceduralTextures.Size, Height = ProceduralTextures.Size, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        _textures[name] = t;
        return t;
    }
}
