/*
 * Replays one recorded game frame straight through Raylib and rlgl, so its cost can be measured
 * without the engine's own work. The constructor copies the recorded calls and takes the
 * renderer's last projection, view and sky, so it belongs right after the recorded frame, before
 * the renderer draws another. Draw issues sky, meshes, particles and widgets in that order and
 * times them. The calls refer to meshes, textures and shaders by handle, so the replay needs the
 * same window with those resources still loaded.
 */
using System.Diagnostics;
using System.Numerics;
using Offroad.Platform.Rendering;
using Offroad.Platform.Ui.Drawing;
using Raylib_cs;
using DrawKind = Offroad.Platform.Ui.Drawing.RaylibUiPainter.DrawKind;

namespace Offroad.Bench;

/// <summary>The bare Raylib loop: one of the game's frames, recorded as it made its calls, drawn again straight through Raylib.</summary>
internal static unsafe class Bare
{
    /// <summary>
    /// Stopwatch ticks last 1/Frequency seconds: at a frequency of 10,000,000, 25,000 ticks give
    /// 2.5 ms.
    /// </summary>
    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    internal sealed class RecordedFrame
    {
        private readonly Renderer3D _renderer;
        private readonly Renderer3D.MeshDraw[] _meshes;
        private readonly Renderer3D.ParticleQuad[] _particles;
        private readonly RaylibUiPainter.DrawCall[] _widgets;
        private readonly Matrix4x4 _projection, _view;
        private readonly (int HorizonY, Color Top, Color Horizon) _sky;

        public RecordedFrame(Renderer3D renderer, List<Renderer3D.MeshDraw> meshes, List<Renderer3D.ParticleQuad> particles, List<RaylibUiPainter.DrawCall> widgets)
        {
            _renderer = renderer;
            _meshes = meshes.ToArray();
            _particles = particles.ToArray();
            _widgets = widgets.ToArray();
            _projection = renderer.LastProjection;
            _view = renderer.LastView;
            _sky = renderer.LastSky;
        }

        /// <summary>
        /// Stays null until CanFinish finds the function; Draw calls it unchecked, so finish may be
        /// true only after CanFinish returned true.
        /// </summary>
        private static delegate* unmanaged<void> _glFinish;

        public int MeshCalls => _meshes.Length;
        public int Triangles => _meshes.Sum(m => m.Mesh.TriangleCount);
        public int Count(DrawKind kind) => _widgets.Count(w => w.Kind == kind);
        /// <summary>
        /// Counts the bytes before each text's first zero byte, so "Play" with its terminator gives
        /// 4. Each text must hold a zero, as IndexOf gives -1 otherwise.
        /// </summary>
        public int Glyphs => _widgets.Where(w => w.Kind == DrawKind.Text).Sum(w => Array.IndexOf(w.Text!, (byte)0));

        /// <summary>Whether the GPU's work can be waited for on its own (glFinish found).</summary>
        public static bool CanFinish()
        {
            if (_glFinish == null && System.Runtime.InteropServices.NativeLibrary.TryLoad("libGL.so.1", out var gl)
                && System.Runtime.InteropServices.NativeLibrary.TryGetExport(gl, "glFinish", out var f))
                _glFinish = (delegate* unmanaged<void>)f;
            return _glFinish != null;
        }

        /// <summary>
        /// Draws and shows the frame; returns the milliseconds spent handing the calls over. With FINISH, waits for the
        /// GPU's work before the swap and gives how long that wait (GPU) and the swap itself (SWAP) took.
        /// </summary>
        public double Draw(int width, int height, bool finish, out double gpu, out double swap)
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Renderer3D.ClearFrame(Color.Black);
            // The sky: the clear colour below the horizon, a gradient above it.
            Renderer3D.ClearFrame(_sky.Horizon);
            if (_sky.HorizonY > 0) Raylib.DrawRectangleGradientV(0, 0, width, _sky.HorizonY, _sky.Top, _sky.Horizon);

            // The camera here only switches Raylib into 3D mode; the two matrix calls below
            // replace what it set with the recorded frame's matrices.
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(_projection);
            Rlgl.SetMatrixModelView(_view);
            Rlgl.SetCullFace(0);
            Rlgl.EnableBackfaceCulling();
            // The struct is a copy but its Maps pointer is not: colour and texture writes reach
            // the renderer's own map, while the shader changes only in this copy.
            var material = _renderer.RaylibMaterial;
            foreach (ref readonly var m in _meshes.AsSpan())
            {
                material.Maps[0].Color = m.Color;
                material.Maps[0].Texture = m.Texture;
                material.Shader = m.Shader;
                Raylib.DrawMesh(m.Mesh, material, m.Transposed);
            }
            if (_particles.Length > 0)
            {
                // rlgl draws its batch with the state in force at the flush, so what is pending
                // must go out before culling and depth writes are turned off.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                Rlgl.Begin(0x0007);
                foreach (ref readonly var p in _particles.AsSpan())
                {
                    Rlgl.Color4ub(p.Color.R, p.Color.G, p.Color.B, p.Color.A);
                    // The axes reach from the centre to the edges: centre (0,0,0), AxisX (1,0,0)
                    // and AxisY (0,2,0) give corners from (-1,-2,0) to (1,2,0), a quad 2 wide and
                    // 4 high.
                    var a = p.Centre - p.AxisX - p.AxisY; var b = p.Centre + p.AxisX - p.AxisY;
                    var c = p.Centre + p.AxisX + p.AxisY; var d = p.Centre - p.AxisX + p.AxisY;
                    Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
                    Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
                    Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X, c.Y, c.Z);
                    Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
                }
                Rlgl.End();
                // Flushed while depth writes are still off; turning them on first would let the
                // particles write depth.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
            }
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();

            foreach (ref readonly var w in _widgets.AsSpan())
            {
                // Amount changes meaning with the kind: roundness for RoundedRect, thickness for
                // outlines and lines, radius for Circle, font size for Text. RoundedLines needs
                // two such values and carries its roundness in A.X.
                switch (w.Kind)
                {
                    case DrawKind.Rect: Raylib.DrawRectangleRec(w.Rect, w.Color); break;
                    case DrawKind.RoundedRect: Raylib.DrawRectangleRounded(w.Rect, w.Amount, RaylibUiPainter.CornerSegments, w.Color); break;
                    case DrawKind.RectLines: Raylib.DrawRectangleLinesEx(w.Rect, w.Amount, w.Color); break;
                    case DrawKind.RoundedLines: Raylib.DrawRectangleRoundedLinesEx(w.Rect, w.A.X, RaylibUiPainter.CornerSegments, w.Amount, w.Color); break;
                    case DrawKind.Circle: Raylib.DrawCircleV(w.A, w.Amount, w.Color); break;
                    case DrawKind.Triangle: Raylib.DrawTriangle(w.A, w.B, w.C, w.Color); break;
                    case DrawKind.Line: Raylib.DrawLineEx(w.A, w.B, w.Amount, w.Color); break;
                    case DrawKind.Text:
                        fixed (byte* t = w.Text) Raylib.DrawTextEx(w.Font, (sbyte*)t, w.A, w.Amount, w.Spacing, w.Color);
                        break;
                    case DrawKind.Clip:
                        Raylib.BeginScissorMode((int)MathF.Floor(w.Rect.X), (int)MathF.Floor(w.Rect.Y), (int)MathF.Ceiling(w.Rect.Width), (int)MathF.Ceiling(w.Rect.Height));
                        break;
                    case DrawKind.EndClip: Raylib.EndScissorMode(); break;
                    // Widgets still in the batch are drawn before the clear; left there, they
                    // would appear on top of it.
                    case DrawKind.Clear: Rlgl.DrawRenderBatchActive(); Renderer3D.ClearFrame(w.Color); break;
                }
            }
            long submitted = Stopwatch.GetTimestamp();
            gpu = swap = 0;
            if (finish)
            {
                // The last batch goes out after the submitted stamp, so its cost counts as GPU
                // time here, and in neither figure when finish is false.
                Rlgl.DrawRenderBatchActive();
                _glFinish();
                long finished = Stopwatch.GetTimestamp();
                gpu = Ms(finished - submitted);
                Raylib.EndDrawing();
                swap = Ms(Stopwatch.GetTimestamp() - finished);
            }
            else Raylib.EndDrawing();
            return Ms(submitted - start);
        }
    }
}
