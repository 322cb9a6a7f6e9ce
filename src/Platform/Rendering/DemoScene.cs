/*
 * Fills an engine with a fixed showcase: coloured terrain, a set of solid shapes, a small forest,
 * three particle emitters and a canvas of widgets. Build is the entry point and calls everything
 * else; the engine it is given receives all the objects, and the only state held here is three
 * shared colours. HillAt is the one source of terrain height, read through Hill for the ground
 * mesh and directly for each tree, so the two agree. Add, Widget, Img and Label create or extend
 * an object and return it or its new component, which lets the caller set the few properties that
 * differ.
 */
using System.Numerics;
using Offroad.Platform.Rendering;
using Offroad.Platform.Scenes;
using Offroad.Platform.Ui;

namespace Offroad.Platform.Hosting;

/// <summary>A small scene that shows what the drawing code can do: lit shapes, fog, particles and every widget.</summary>
public static class DemoScene
{
    /// <summary>
    /// Each call creates a whole new set of objects and looks for none from an earlier call, so run
    /// it once per scene.
    /// </summary>
    public static void Build(Engine engine)
    {
        var cam = engine.CreateObject("Main Camera");
        cam.AddComponent<Camera>().FieldOfView = 55f;
        cam.Transform.Position = new Vector3(0, 6, -16);
        cam.Transform.LookAt(new Vector3(0, 1.5f, 6));

        var ground = Primitives.Heightmap(80, 80, 2.5f, 2.5f, (x, z) => Hill(x, z), (p, n) => GroundColour(p, n));
        // The white material leaves GroundColour's tones unchanged, since material and vertex
        // colours are multiplied. AlwaysDraw exempts the terrain from the distance cull, which
        // would otherwise judge this one huge mesh as a single object.
        Add(engine, "Ground", ground, new Material(Rgba.White), Vector3.Zero).AlwaysDraw = true;

        Add(engine, "Crate", Primitives.Box(new Vector3(2, 2, 2)), new Material(new Rgba(0.75f, 0.52f, 0.3f)) { Texture = "planks" }, new Vector3(-4, 1, 2));
        Add(engine, "Block", Primitives.Box(new Vector3(1.4f, 3f, 1.4f)), new Material(new Rgba(0.35f, 0.55f, 0.8f)), new Vector3(4.5f, 1.5f, 4));
        Add(engine, "Ball", Primitives.Sphere(1.2f, 14, 9, flat: true), new Material(new Rgba(0.9f, 0.3f, 0.25f)) { Gloss = 0.4f }, new Vector3(0.5f, 1.2f, 1));
        Add(engine, "Drum", Primitives.Cylinder(0.7f, 1.6f, 14), new Material(new Rgba(0.3f, 0.6f, 0.35f)) { Gloss = 0.3f }, new Vector3(2.4f, 0.8f, -1.5f));
        Add(engine, "Pillar", Primitives.Cylinder(0.4f, 4f, 10), new Material(new Rgba(0.85f, 0.82f, 0.75f)), new Vector3(-7, 2, 8));
        Add(engine, "Pill", Primitives.Capsule(0.5f, 2f, 12), new Material(new Rgba(0.95f, 0.75f, 0.2f)), new Vector3(-1.8f, 1f, -3f));
        // Sits on the pillar, whose top is at 2 + 4 / 2 = 4: a centre at 4.3 with radius 0.35
        // sinks the lamp 0.05 into it, leaving no gap. Emission brightens only the lamp's own
        // surface and casts no light on its neighbours.
        Add(engine, "Lamp", Primitives.Sphere(0.35f, 10, 6), new Material(new Rgba(1f, 0.9f, 0.6f)) { Emission = new Rgba(1f, 0.8f, 0.4f) }, new Vector3(-7, 4.3f, 8));
        // The alpha of 0.6 needs Transparent as well, which draws the water after the opaque
        // meshes and blends it over them.
        Add(engine, "Water", Primitives.Plane(14, 8), new Material(new Rgba(0.25f, 0.55f, 0.75f, 0.6f)) { Transparent = true, Gloss = 0.8f, Texture = "water", TextureScale = new Vector2(3, 2) }, new Vector3(9, 0.25f, 12));

        // The fixed seed repeats the same forest on every run. Each tree draws X, Z and then size
        // from this one sequence, so adding or reordering a draw moves all the trees after it.
        var rng = new Random(7);
        for (int i = 0; i < 24; i++)
        {
            var at = new Vector3(rng.Next(-60, 60), 0, rng.Next(15, 120));
            // Height can only be worked out once X and Z are drawn; Y is 0 until then.
            at.Y = HillAt(at.X, at.Z);
            Tree(engine, at, 0.8f + (float)rng.NextDouble() * 0.7f);
        }

        var fire = engine.CreateObject("Fire");
        fire.Transform.Position = new Vector3(-1.5f, 0.1f, 6);
        ParticleEmitter.AddTo(fire, ParticlePreset.Fire);
        var dust = engine.CreateObject("Dust");
        dust.Transform.Position = new Vector3(3, 0.2f, -4);
        ParticleEmitter.AddTo(dust, ParticlePreset.Dust);
        var confetti = engine.CreateObject("Confetti");
        confetti.Transform.Position = new Vector3(0, 0.5f, 5);
        var c = ParticleEmitter.AddTo(confetti, ParticlePreset.Confetti);
        // Set after AddTo so that it overrides whatever the preset chose, and the confetti keeps
        // coming without further code.
        c.Looping = true;

        BuildUi(engine);
    }

    /// <summary>
    /// Turns grid indices into world positions: 80 steps of 2.5 span 200, so index 0 is -100 and
    /// index 40 is 0. Change these numbers together with the Heightmap arguments, or the terrain
    /// stops matching the heights given to the trees.
    /// </summary>
    private static float Hill(int x, int z) => HillAt(-100 + x * 2.5f, -100 + z * 2.5f);

    private static float HillAt(float x, float z)
    {
        float d = MathF.Sqrt(x * x + z * z);
        // Zero within 18 of the origin, then rising by 0.12 per unit; squaring it below makes the
        // slope start gently. At a distance of 68 it is 6, which adds 6 * 6 * 0.35 = 12.6 of
        // height.
        float valley = MathF.Max(0, d - 18f) * 0.12f;
        // The ripples fade out towards the origin, at most 0.24 high at distance 5, so props
        // placed at fixed heights there stay close to the ground.
        return valley * valley * 0.35f + MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.09f) * 1.2f * MathF.Min(1, d / 25f);
    }

    private static Rgba GroundColour(Vector3 p, Vector3 n)
    {
        var grass = new Rgba(0.42f, 0.6f, 0.28f);
        var earth = new Rgba(0.62f, 0.5f, 0.34f);
        var rock = new Rgba(0.52f, 0.5f, 0.47f);
        var snow = new Rgba(0.95f, 0.96f, 0.98f);
        // A band 2.5 either side of a sine curve that swings 6 left and right, ending at Z 60.
        float trail = MathF.Abs(p.X - MathF.Sin(p.Z * 0.05f) * 6f) < 2.5f && p.Z < 60 ? 1f : 0f;
        var c = Rgba.Lerp(grass, earth, trail * 0.8f);
        // Rock follows steepness: none while the normal's Y is 0.9 or more, 0.4 at 0.8, full from
        // 0.65 down. Snow is blended last, from height 14 to 18, so it covers rock and trail
        // alike.
        c = Rgba.Lerp(c, rock, Math.Clamp((0.9f - n.Y) * 4f, 0f, 1f));
        return Rgba.Lerp(c, snow, Math.Clamp((p.Y - 14f) / 4f, 0f, 1f));
    }

    private static void Tree(Engine engine, Vector3 at, float scale)
    {
        var tree = engine.CreateObject("Tree");
        tree.Transform.Position = at;
        tree.Transform.LocalScale = new Vector3(scale);
        // Trunk and cones are merged into one mesh, so a tree is a single renderer. Their colours
        // are baked into the vertices and show unchanged under the renderer's default white
        // material.
        var mesh = new MeshData("Tree");
        mesh.Append(Primitives.Cylinder(0.25f, 1.6f, 6, flat: true), Matrix4x4.CreateTranslation(0, 0.8f, 0), new Rgba(0.45f, 0.3f, 0.18f));
        // Three cones, narrowing and darkening upwards: radii 1.6, 1.2 and 0.8 at heights 1.3, 2.2
        // and 3.1.
        for (int i = 0; i < 3; i++)
            mesh.Append(Primitives.Cone(1.6f - i * 0.4f, 1.8f, 8), Matrix4x4.CreateTranslation(0, 1.3f + i * 0.9f, 0), new Rgba(0.2f, 0.45f - i * 0.03f, 0.22f));
        tree.AddComponent<MeshRenderer>().Mesh = mesh;
    }

    private static MeshRenderer Add(Engine engine, string name, MeshData mesh, Material material, Vector3 at)
    {
        var o = engine.CreateObject(name);
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    // ------------------------------------------------------------------ UI

    private static readonly Rgba Panel = new(0.08f, 0.09f, 0.12f, 0.78f);
    private static readonly Rgba Orange = new(0.96f, 0.55f, 0.15f);
    private static readonly Rgba Grey = new(0.36f, 0.38f, 0.42f);

    private static void BuildUi(Engine engine)
    {
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>().Stretch();

        var coins = Widget(engine, "Coins", canvas, 1, 0, -130, 48, 220, 56);
        // A radius of 28 is half the height of 56, which rounds the ends into half circles.
        Img(coins, Panel, 28);
        var coinIcon = Widget(engine, "CoinIcon", coins, 0, 0.5f, 30, 0, 36, 36);
        // Painted back to front: rim, face, then sign. Sizes are shares of the width, so the coin
        // scales with its widget: at 36 wide the rim's radius is 18 and the face's 13.68. Every
        // colour takes its alpha from t, so the layers fade together.
        coinIcon.AddComponent<Image>().Picture = new Picture("coin", (p, r, t) =>
        {
            p.FillCircle(r.Center, r.Width / 2, new Rgba(0.85f, 0.6f, 0.1f, t.A));
            p.FillCircle(r.Center, r.Width * 0.38f, new Rgba(1f, 0.8f, 0.25f, t.A));
            p.Text("$", r.Center - new Vector2(r.Width * 0.16f, r.Width * 0.32f), r.Width * 0.6f, new Rgba(0.75f, 0.5f, 0.05f, t.A));
        });
        Label(Widget(engine, "CoinText", coins, 0.5f, 0.5f, 22, 0, 140, 50), "12 500", 30, TextAlign.Left, bold: true);

        var panel = Widget(engine, "MenuPanel", canvas, 0, 0.5f, 250, 0, 420, 520);
        var pi = Img(panel, Panel, 22);
        pi.Shadow = true;
        Label(Widget(engine, "Title", panel, 0.5f, 0, 0, 50, 380, 60), "OFFROAD", 52, bold: true);
        Label(Widget(engine, "Subtitle", panel, 0.5f, 0, 0, 100, 380, 30), "Drawing demo: lit shapes, fog and particles", 20).Color = new Rgba(1, 1, 1, 0.7f);

        var play = Widget(engine, "PlayButton", panel, 0.5f, 0, 0, 170, 340, 64);
        Img(play, Orange, 14);
        play.AddComponent<Button>();
        Label(Widget(engine, "Label", play, 0.5f, 0.5f, 0, 0, 340, 64), "PLAY", 32, bold: true);

        // Offsets of -87 and 87 with a width of 166 put the two buttons 8 apart and make the pair
        // as wide as the 340 of the play button above.
        var garage = Widget(engine, "GarageButton", panel, 0.5f, 0, -87, 250, 166, 54);
        Img(garage, Grey, 12);
        garage.AddComponent<Button>();
        Label(Widget(engine, "Label", garage, 0.5f, 0.5f, 0, 0, 166, 54), "Garage", 26);

        var locked = Widget(engine, "LockedButton", panel, 0.5f, 0, 87, 250, 166, 54);
        Img(locked, Grey, 12);
        locked.AddComponent<Button>().Interactable = false;
        Label(Widget(engine, "Label", locked, 0.5f, 0.5f, 0, 0, 166, 54), "Locked", 26);

        Label(Widget(engine, "VolumeLabel", panel, 0.5f, 0, -120, 320, 100, 30), "Volume", 22, TextAlign.Left);
        var slider = Widget(engine, "Volume", panel, 0.5f, 0, 40, 320, 220, 28).AddComponent<Slider>();
        slider.Value = 0.65f;

        var input = Widget(engine, "NameField", panel, 0.5f, 0, 0, 380, 340, 52).AddComponent<InputField>();
        input.Placeholder = "Your name";
        input.CharacterLimit = 16;

        var timer = Widget(engine, "Timer", panel, 0.5f, 0, -130, 460, 60, 60);
        var ti = Img(timer, Orange, 0);
        ti.FillMethod = FillMethod.Radial;
        ti.FillAmount = 0.7f;
        var bar = Widget(engine, "Loading", panel, 0.5f, 0, 40, 460, 220, 18);
        Img(bar, new Rgba(0, 0, 0, 0.5f), 9);
        // Covers the whole bar; progress lies in FillAmount, not in the width, so the rectangle
        // need not be resized.
        var fill = Widget(engine, "LoadingFill", bar, 0, 0.5f, 110, 0, 220, 18);
        var fi = Img(fill, Orange, 9);
        fi.FillAmount = 0.45f;

        var hint = Widget(engine, "Hint", canvas, 0.5f, 1, 0, -30, 900, 30);
        Label(hint, "Arrows or Tab move focus, Enter presses, F11 toggles fullscreen", 20).Color = new Rgba(1, 1, 1, 0.85f);
        hint.AddComponent<CanvasGroup>().Alpha = 0.8f;
    }

    /// <summary>
    /// The anchor (ax, ay) is a share of the parent's size, from 0, 0 at the top left to 1, 1 at
    /// the bottom right, and x, y shift from there. Widgets anchored at the right or bottom
    /// therefore need negative offsets to stay inside, as the coin counter does with -130.
    /// </summary>
    private static SceneObject Widget(Engine engine, string name, SceneObject parent, float ax, float ay, float x, float y, float w, float h)
    {
        var o = engine.CreateObject(name, parent);
        o.AddComponent<UiRect>().At(ax, ay, x, y, w, h);
        return o;
    }

    private static Image Img(SceneObject o, Rgba colour, float radius)
    {
        var i = o.AddComponent<Image>();
        i.Color = colour;
        i.CornerRadius = radius;
        return i;
    }

    private static Text Label(SceneObject o, string value, float size, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Align = align;
        t.Bold = bold;
        return t;
    }
}
