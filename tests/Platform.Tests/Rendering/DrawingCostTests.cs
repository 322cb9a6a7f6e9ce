using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Hosting;
using Offroad.Platform.Rendering;
using Offroad.Platform.Tests.Hosting;
using Raylib_cs;

namespace Offroad.Platform.Tests.Rendering;

[Collection(Offroad.Platform.Tests.Hosting.WindowTests.Name)]
public class DrawingCostTests
{
    // Boxes made far, near, middle down the view: a software renderer shades a pixel before the depth test only
    // when it is hidden by nothing drawn yet, so the near box must go first whatever the scene's order.
    [WindowFact]
    public void Opaque_meshes_are_drawn_nearest_first_whatever_order_they_were_made_in()
    {
        using var run = new Yard(e =>
        {
            foreach (float z in new[] { 40f, 8f, 20f })
            {
                var box = e.CreateObject($"Box{z}").AddComponent<MeshRenderer>();
                box.Mesh = Primitives.Box(new Vector3(2f, 2f, 2f), new Rgba(0.8f, 0.2f, 0.2f));
                box.Transform.Position = new Vector3(0f, 1f, z);
            }
        });
        var drawn = new List<Renderer3D.MeshDraw>();
        run.Host.Renderer.RecordedMeshes = drawn;
        run.Host.RunFrame();
        run.Host.Renderer.RecordedMeshes = null;
        // The transposed world matrix keeps the translation in its last column; the boxes stand 1 m up, the ground lower.
        var order = drawn.Where(d => d.Transposed.M24 == 1f).Select(d => d.Transposed.M34).ToList();
        Assert.Equal(new[] { 8f, 20f, 40f }, order);
    }

    // One still particle seen square on: bright in its middle, fading, gone before its quad's corner, as the soft texture was.
    // A spot shader that failed to build would leave Raylib's plain one, which fills the whole quad.
    [WindowFact]
    public void A_particle_is_a_round_spot_bright_in_its_middle_fading_out_and_empty_at_its_corners()
    {
        using var run = new Yard(e =>
        {
            var o = e.CreateObject("Spot");
            o.Transform.Position = new Vector3(0f, 1.5f, 6f);
            var p = o.AddComponent<ParticleEmitter>();
            p.Rate = 0f;
            p.Bursts.Add(new ParticleBurst(0f, 1));
            p.Looping = false;
            p.Duration = 100f;
            p.LifetimeMin = p.LifetimeMax = 100f;
            p.SpeedMin = p.SpeedMax = 0f;
            p.StartSizeMin = p.StartSizeMax = 2f;
            p.StartColor = p.EndColor = new Rgba(1f, 0.1f, 0.1f, 1f);
            p.Emissive = true;
        });
        for (int i = 0; i < 3; i++) run.Host.RunFrame();
        var cam = Camera.Current(run.Engine)!;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var centre = new Vector3(0f, 1.5f, 6f);
        var (middle, corner, halfway) = run.Colours(centre, centre + (right + up) * 0.9f, centre + right * 0.5f);
        // The sky behind is grey-blue, so red over green tells how much of the spot covers a pixel.
        Assert.True(middle.R > 200 && middle.G < 90, $"the spot's middle is {middle}");
        Assert.True(Math.Abs(corner.R - corner.G) <= 12, $"the quad's corner is {corner}");
        Assert.True(halfway.R - halfway.G is > 40 and < 200, $"half way to its edge the spot is {halfway}");
    }

    // A vehicle is a group of renderers drawn as one plain mesh far off: into the sun's map it goes once, as that
    // mesh, near or far (beyond the group's distance its members are not drawn at all, and it cast nothing before).
    [WindowFact]
    public void A_group_casts_once_with_its_plain_mesh_near_and_far()
    {
        LodGroup? group = null;
        using var run = new Yard(e =>
        {
            var root = e.CreateObject("Car");
            group = root.AddComponent<LodGroup>();
            group.FarMesh = Primitives.Box(new Vector3(2f, 1.5f, 4f), new Rgba(0.8f, 0.2f, 0.2f));
            group.Distance = 20f;
            foreach (float x in new[] { -0.6f, 0f, 0.6f })
            {
                var part = e.CreateObject($"Part{x}", root).AddComponent<MeshRenderer>();
                part.Mesh = Primitives.Box(new Vector3(0.5f, 1.5f, 4f), new Rgba(0.8f, 0.2f, 0.2f));
                part.Transform.LocalPosition = new Vector3(x, 0f, 0f);
                part.Group = group;
            }
        });
        foreach (float z in new[] { 6f, 30f })
        {
            group!.Transform.Position = new Vector3(0f, 0.75f, z);
            run.Host.RunFrame();
            Assert.Equal(z > group.Distance, group.UsingFar);
            Assert.Equal(1, run.Host.Renderer.ShadowCasters);
            Assert.Equal(12, run.Host.Renderer.ShadowTriangles);
        }
    }

    // An open yard seen from behind at eye height, no fog, at High.
    private sealed class Yard : IDisposable
    {
        private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "offroad-tests", Guid.NewGuid().ToString("N"));
        public Engine Engine { get; }
        public DesktopHost Host { get; }

        public Yard(Action<Engine> build)
        {
            Engine = new Engine(new EngineOptions { DataDir = _dataDir, Log = new Diagnostics.EngineLog { EchoToStderr = false } });
            Engine.Scenes.Register("Yard", e =>
            {
                RenderSettings.Of(e).FogEnabled = false;
                var ground = e.CreateObject("Ground").AddComponent<MeshRenderer>();
                ground.Mesh = Primitives.Box(new Vector3(200f, 0.2f, 200f), new Rgba(0.3f, 0.5f, 0.3f));
                ground.Transform.Position = new Vector3(0f, -0.1f, 50f);
                ground.CastsShadow = false;
                build(e);
                var cam = e.CreateObject("Camera");
                cam.Transform.Position = new Vector3(0f, 1.5f, 0f);
                cam.Transform.LookAt(new Vector3(0f, 1.5f, 10f));
                cam.AddComponent<Camera>().FieldOfView = 60f;
            });
            Host = new DesktopHost(Engine, new DesktopOptions { Width = 640, Height = 360 });
            Assert.True(Host.TryOpen(out var error), error);
            Host.Start();
            DisplaySettings.Of(Engine).Quality = QualityPreset.High;
            Engine.Scenes.LoadScene("Yard");
            Host.RunFrame();
        }

        public (Color, Color, Color) Colours(Vector3 a, Vector3 b, Vector3 c)
        {
            var shot = Path.Combine(_dataDir, "shot.png");
            Assert.True(Host.TryScreenshot(shot, out var err), err);
            var cam = Camera.Current(Engine)!;
            var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var img = Raylib.LoadImage(shot);
            try
            {
                Color At(Vector3 world)
                {
                    Assert.True(cam.TryWorldToScreen(world, size, out var p));
                    return Raylib.GetImageColor(img, (int)p.X, (int)p.Y);
                }
                return (At(a), At(b), At(c));
            }
            finally { Raylib.UnloadImage(img); }
        }

        public void Dispose()
        {
            Host.Dispose();
            Engine.Dispose();
            try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
        }
    }
}
