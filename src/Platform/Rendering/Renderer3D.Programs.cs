using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Offroad.Platform.Rendering;

// The lit shader's compiled variants, their per-frame and per-draw values, and the draw of one mesh.
public sealed unsafe partial class Renderer3D
{
    // One compiled variant of the lit shader with its material and the per-draw values last given to it,
    // so a run of meshes with the same material sets no uniform twice.
    private sealed class LitProgram
    {
        public Shader Shader;
        public RlMaterial Material;
        public int SunDir, SunColor, Tint, Sky, Emission, Surface, ViewPos, FogColor, FogRange, Uv;
        public int LightVP, ShadowInfo, SpotPos, SpotDir, GradeGain, GradeInfo, Weather, FogFinished;
        public Vector4 LastUv = new(float.NaN), LastSurface = new(float.NaN);
        public Vector3 LastEmission = new(float.NaN);

        public readonly bool Textured;

        public LitProgram(string vertex, string fragment, int variant = -1, bool shadowed = true)
        {
            Textured = fragment == LitShader.TexturedFragment;
            bool beam = (variant & 1) != 0, wet = (variant & 2) != 0;
            Shader = variant < 0 ? Raylib.LoadShaderFromMemory(vertex, fragment)
                : Raylib.LoadShaderFromMemory(LitShader.Rich(vertex, beam, wet, shadowed), LitShader.Rich(fragment, beam, wet, shadowed));
            SunDir = Raylib.GetShaderLocation(Shader, "sunDirection");
            SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            Tint = Raylib.GetShaderLocation(Shader, "tint");
            Sky = Raylib.GetShaderLocation(Shader, "skyLight");
            Emission = Raylib.GetShaderLocation(Shader, "emission");
            Surface = Raylib.GetShaderLocation(Shader, "surface");
            ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            Uv = Raylib.GetShaderLocation(Shader, "uvTransform");
            LightVP = Raylib.GetShaderLocation(Shader, "lightVP");
            ShadowInfo = Raylib.GetShaderLocation(Shader, "shadowInfo");
            SpotPos = Raylib.GetShaderLocation(Shader, "spotPos");
            SpotDir = Raylib.GetShaderLocation(Shader, "spotDir");
            GradeGain = Raylib.GetShaderLocation(Shader, "gradeGain");
            GradeInfo = Raylib.GetShaderLocation(Shader, "gradeInfo");
            Weather = Raylib.GetShaderLocation(Shader, "weather");
            FogFinished = Raylib.GetShaderLocation(Shader, "fogFinished");
            // The depth map's sampler always reads unit 1: left on unit 0 it would share the colour texture's unit.
            int shadowSampler = Raylib.GetShaderLocation(Shader, "texture1");
            if (shadowSampler >= 0) Raylib.SetShaderValue(Shader, shadowSampler, 1, ShaderUniformDataType.Int);
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public void Set<T>(int loc, T value, ShaderUniformDataType type) where T : unmanaged
        {
            if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, type);
        }

        public void Unload()
        {
            Raylib.UnloadShader(Shader);
            Raylib.MemFree(Material.Maps);
        }
    }

    private void SetFrameUniforms(RenderSettings s, Camera cam)
    {
        var sun = s.SunDirection.LengthSquared() > 0 ? Vector3.Normalize(s.SunDirection) : -Vector3.UnitY;
        var tint = s.Tint;
        var fog = s.FogColor;
        var range = s.FogEnabled ? new Vector2(s.FogStart, s.FogEnd) : Vector2.Zero;
        foreach (var p in _programs)
        {
            p.Set(p.SunDir, sun, ShaderUniformDataType.Vec3);
            p.Set(p.SunColor, new Vector3(s.SunColor.R, s.SunColor.G, s.SunColor.B), ShaderUniformDataType.Vec3);
            p.Set(p.Tint, new Vector3(tint.R, tint.G, tint.B), ShaderUniformDataType.Vec3);
            p.Set(p.Sky, Math.Clamp(s.SkyLight, 0f, 1f), ShaderUniformDataType.Float);
            p.Set(p.ViewPos, cam.Transform.Position, ShaderUniformDataType.Vec3);
            p.Set(p.FogColor, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
            p.Set(p.FogRange, range, ShaderUniformDataType.Vec2);
        }
        if (!_richFrame) return;
        var lightVP = Matrix4x4.Transpose(_shadow.ViewProjection);
        // Moonlight casts a fainter shadow than the sun.
        float strength = s.Hour == DayHour.Night ? 0.5f : 0.8f;
        var info = new Vector4(0f, strength, 0.0007f, 0f);
        float beam = s.HeadlightsOn ? Math.Min(1f, s.Darkness * 2f) : 0f;
        var beamDir = s.HeadlightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(s.HeadlightDirection) : Vector3.UnitZ;
        var spotPos = new Vector4(s.HeadlightPosition, beam);
        var spotDir = new Vector4(beamDir, 0.86f);
        var gain = new Vector3(s.GradeGain.R, s.GradeGain.G, s.GradeGain.B);
        var grade = new Vector2(s.GradeLift, s.GradeSaturation);
        var weather = new Vector2(Math.Clamp(s.Wetness, 0f, 1f), Math.Clamp(s.SnowCover, 0f, 1f));
        var fogDone = s.Finish(fog);
        var fogFinished = new Vector3(fogDone.R, fogDone.G, fogDone.B);
        foreach (var p in _programs)
        {
            if (p.LightVP >= 0) Raylib.SetShaderValueMatrix(p.Shader, p.LightVP, lightVP);
            p.Set(p.ShadowInfo, info, ShaderUniformDataType.Vec4);
            p.Set(p.SpotPos, spotPos, ShaderUniformDataType.Vec4);
            p.Set(p.SpotDir, spotDir, ShaderUniformDataType.Vec4);
            p.Set(p.GradeGain, gain, ShaderUniformDataType.Vec3);
            p.Set(p.GradeInfo, grade, ShaderUniformDataType.Vec2);
            p.Set(p.Weather, weather, ShaderUniformDataType.Vec2);
            p.Set(p.FogFinished, fogFinished, ShaderUniformDataType.Vec3);
            p.Material.Maps[1].Texture = _shadow.DepthTexture;
        }
    }

    // The program for M; OUTSIDE: drawn wholly outside the sun's depth map, so without its lookup where the set has that.
    private LitProgram ProgramFor(Material m, bool outside)
    {
        int kind = m.Gloss > 0f ? 2 : m.Texture != null ? 1 : 0;
        return _programs[outside && _programs.Length > Unshadowed ? kind + Unshadowed : kind];
    }

    private static LitProgram[] MakeSet(int variant)
    {
        var kinds = new[] { (LitShader.PlainVertex, LitShader.PlainFragment), (LitShader.VertexLit, LitShader.TexturedFragment), (LitShader.Vertex, LitShader.Fragment) };
        var set = new List<LitProgram>();
        foreach (var (v, f) in kinds) set.Add(new LitProgram(v, f, variant));
        if (variant >= 0) foreach (var (v, f) in kinds) set.Add(new LitProgram(v, f, variant, shadowed: false));
        return set.ToArray();
    }

    // The shader set of VARIANT (-1 the plain one); the per-draw values a set remembers are its own, so a change sets them afresh.
    private void UseSet(int variant)
    {
        var set = variant < 0 ? _base : _rich[variant] ??= MakeSet(variant);
        if (ReferenceEquals(set, _programs)) return;
        _programs = set;
        _plain = set[0];
        foreach (var p in set) { p.LastUv = p.LastSurface = new Vector4(float.NaN); p.LastEmission = new Vector3(float.NaN); }
    }

    private void DrawMesh(GpuMesh gpu, Material m, Matrix4x4 world, bool alwaysDraw)
    {
        var t = Matrix4x4.Transpose(world);
        bool chunked = gpu.Parts.Length > 1 && _cam != null;
        bool shadowed = _programs.Length > Unshadowed;
        float scale = chunked || shadowed ? MaxScale(world) : 1f;
        bool wholeOutside = shadowed && !InShadowBox(Vector3.Transform(Vector3.Transform(gpu.Centre, world), _shadow.View), gpu.Radius * scale, _shadow.HalfWidth);
        LitProgram? p = null;
        for (int i = 0; i < gpu.Parts.Length; i++)
        {
            var part = gpu.Parts[i];
            Vector3 centre = default;
            if (chunked || shadowed && !wholeOutside) centre = Vector3.Transform(gpu.PartCentres[i], world);
            if (chunked && !_cam!.MaySee(centre, gpu.PartRadii[i] * scale, _aspect,
                    alwaysDraw ? float.PositiveInfinity : _maxDist)) continue;
            bool outside = wholeOutside || shadowed && !InShadowBox(Vector3.Transform(centre, _shadow.View), gpu.PartRadii[i] * scale, _shadow.HalfWidth);
            var chosen = ProgramFor(m, outside);
            if (chosen != p) { p = chosen; Prepare(p, m); }
            DrawPart(part, p.Material, t);
            DrawnTriangles += part.TriangleCount;
            if (outside) UnshadowedTriangles += part.TriangleCount;
            RecordedMeshes?.Add(new MeshDraw(part, t, p.Material.Maps[0].Color, p.Material.Maps[0].Texture, p.Shader));
        }
        DrawnMeshes++;
    }

    // Gives program P the material's colour, texture and per-draw values, setting only what changed since its last draw.
    private void Prepare(LitProgram p, Material m)
    {
        var material = p.Material;
        material.Maps[0].Color = ToColor(m.Color);
        material.Maps[0].Texture = m.Texture == null ? _white : TextureFor(m.Texture);
        if (p.Uv >= 0)
        {
            var uv = new Vector4(m.TextureScale.X, m.TextureScale.Y, m.TextureOffset.X, m.TextureOffset.Y);
            if (uv != p.LastUv) { p.LastUv = uv; p.Set(p.Uv, uv, ShaderUniformDataType.Vec4); }
        }
        var emission = new Vector3(m.Emission.R, m.Emission.G, m.Emission.B);
        if (emission != p.LastEmission) { p.LastEmission = emission; p.Set(p.Emission, emission, ShaderUniformDataType.Vec3); }
        var surface = new Vector4(m.Unlit ? 1 : 0, Math.Clamp(m.Gloss, 0f, 1f), 0, 0);
        if (surface != p.LastSurface) { p.LastSurface = surface; p.Set(p.Surface, surface, ShaderUniformDataType.Vec4); }
    }

    // Raylib's DrawMesh binds the program and its textures afresh for every draw and unbinds them after it, and the
    // software driver checks each change again at the next draw, on the one thread that feeds its drawing threads.
    // A run of draws keeps bound what is already bound and sets only the colour and matrices per draw.
    private uint _boundShader, _boundTexture0, _boundTexture1;
    private Matrix4x4 _passViewProjection;

    // Starts a run of draws under the current view and projection (as given to Rlgl, transposed).
    private void BeginDraws(Matrix4x4 view, Matrix4x4 projection)
    {
        _passViewProjection = projection * view;
        _boundShader = _boundTexture0 = _boundTexture1 = 0;
    }

    // Ends a run: Raylib's own drawing expects no program, texture or vertex array left bound.
    private void EndDraws()
    {
        if (_boundShader == 0) return;
        if (_boundTexture1 != 0) { Rlgl.ActiveTextureSlot(1); Rlgl.DisableTexture(); }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _boundShader = _boundTexture0 = _boundTexture1 = 0;
    }

    // One part with MATERIAL at the transposed world matrix T: the same uniforms and draw as Raylib's DrawMesh.
    private void DrawPart(RlMesh part, RlMaterial material, Matrix4x4 t)
    {
        var shader = material.Shader;
        var locs = shader.Locs;
        if (shader.Id != _boundShader)
        {
            Rlgl.EnableShader(shader.Id);
            _boundShader = shader.Id;
        }
        uint tex0 = material.Maps[0].Texture.Id, tex1 = material.Maps[1].Texture.Id;
        if (tex1 != _boundTexture1)
        {
            Rlgl.ActiveTextureSlot(1);
            if (tex1 != 0) Rlgl.EnableTexture(tex1); else Rlgl.DisableTexture();
            _boundTexture1 = tex1;
            Rlgl.ActiveTextureSlot(0);
        }
        if (tex0 != _boundTexture0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(tex0);
            _boundTexture0 = tex0;
        }
        int colour = locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colour >= 0)
        {
            var c = material.Maps[0].Color;
            var v = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(colour, &v, (int)ShaderUniformDataType.Vec4, 1);
        }
        int model = locs[(int)ShaderLocationIndex.MatrixModel];
        if (model >= 0) Rlgl.SetUniformMatrix(model, t);
        int normal = locs[(int)ShaderLocationIndex.MatrixNormal];
        if (normal >= 0 && Matrix4x4.Invert(t, out var inverse)) Rlgl.SetUniformMatrix(normal, Matrix4x4.Transpose(inverse));
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], _passViewProjection * t);
        Rlgl.EnableVertexArray(part.VaoId);
        Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
    }
}
