/*
 * Builds props, vehicles, animals and lettering in code from coloured boxes, cylinders, balls and
 * triangles, with the colour handed to the shape calls instead of a texture. The figure methods
 * each start a fresh MeshData, append their parts in the figure's own frame and return it for the
 * caller to place. Wheel, BulbString and Letters append to meshes the caller owns, and
 * BroadTreeCanopy makes no mesh but registers a shape that blocks sight. Parts that lean go
 * through PlaceKit.Beam, since the boxes here are given only a centre and a size. The only shared
 * state is the read-only palette and the letter table, so the methods can be called in whatever
 * order suits.
 */
using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Rendering;
using Offroad.Platform.Rendering.Meshes;
using Offroad.Platform.Ui;

namespace Offroad.Game.Content.Story.Places;

/// <summary>Meshes of the story valley's places, from boxes and cones, standing on y = 0 and facing +Z.</summary>
internal static class PlaceShapes
{
    public static readonly Rgba Skin = Rgba.FromBytes(196, 142, 104);
    public static readonly Rgba SkinDark = Rgba.FromBytes(150, 100, 70);
    public static readonly Rgba Hair = Rgba.FromBytes(30, 24, 22);
    public static readonly Rgba Wood = Rgba.FromBytes(132, 94, 58);
    public static readonly Rgba DarkWood = Rgba.FromBytes(92, 62, 40);
    public static readonly Rgba Concrete = Rgba.FromBytes(176, 174, 168);
    public static readonly Rgba Steel = Rgba.FromBytes(150, 156, 164);
    /// <summary>
    /// Shared by shoes, tractor fittings, the deer's nose, the elephant's eyes and the wire of bulb
    /// strings, so a change here shows in all of them.
    /// </summary>
    public static readonly Rgba Dark = Rgba.FromBytes(36, 36, 40);
    public static readonly Rgba Tyre = Rgba.FromBytes(28, 28, 30);
    public static readonly Rgba Cream = Rgba.FromBytes(240, 232, 210);
    public static readonly Rgba Sign = Rgba.FromBytes(30, 60, 130);

    /// <summary>A person about 1.75 m tall: legs, shirt, arms (up for dancing), head with hair.</summary>
    public static MeshData Person(Rgba shirt, Rgba trousers, bool armsUp = false, bool dark = false)
    {
        // Heights are set so parts overlap slightly and leave no seam: the legs end at 0.84 and
        // the shirt starts at 0.82.
        var m = new MeshData("Person");
        var skin = dark ? SkinDark : Skin;
        foreach (float x in new[] { -0.11f, 0.11f })
        {
            Shapes.AddBox(m, new Vector3(x, 0.42f, 0), new Vector3(0.17f, 0.84f, 0.2f), trousers);
            // The shoe is longer than the leg is deep and shifted to +Z, so it reaches from -0.10
            // to 0.18 and shows which way the person faces.
            Shapes.AddBox(m, new Vector3(x, 0.04f, 0.04f), new Vector3(0.18f, 0.08f, 0.28f), Dark);
        }
        Shapes.AddBox(m, new Vector3(0, 1.12f, 0), new Vector3(0.44f, 0.6f, 0.26f), shirt);
        foreach (float x in new[] { -0.29f, 0.29f })
        {
            // Raised arms span 1.25 to 1.85 and hanging ones 0.79 to 1.37. The hand below repeats
            // the same choice of side and height, so both lines must change together: at 1.9 it
            // covers 1.84 to 1.96, just overlapping the raised sleeve.
            if (armsUp) Shapes.AddBox(m, new Vector3(x * 1.1f, 1.55f, 0), new Vector3(0.12f, 0.6f, 0.12f), shirt);
            else Shapes.AddBox(m, new Vector3(x, 1.08f, 0), new Vector3(0.12f, 0.58f, 0.13f), shirt);
            Shapes.AddBox(m, new Vector3(x * (armsUp ? 1.1f : 1f), armsUp ? 1.9f : 0.74f, 0), new Vector3(0.1f, 0.12f, 0.1f), skin);
        }
        Shapes.AddBox(m, new Vector3(0, 1.5f, 0), new Vector3(0.12f, 0.1f, 0.12f), skin);
        Shapes.AddBox(m, new Vector3(0, 1.64f, 0), new Vector3(0.24f, 0.26f, 0.24f), skin);
        // Set back by 0.02, so the hair overhangs the back of the head while the face stays 0.01
        // proud of it in front.
        Shapes.AddBox(m, new Vector3(0, 1.78f, -0.02f), new Vector3(0.26f, 0.08f, 0.26f), Hair);
        return m;
    }

    /// <summary>A parked car about 4.2 m long: body, cabin with windows, four wheels.</summary>
    public static MeshData Car(Rgba paint, bool van = false)
    {
        var m = new MeshData("Car");
        // Only the length and cabin differ for a van. The cabin's middle, -0.5 or -0.25, is
        // repeated in the glass lines below and has to stay the same in all of them. A car's cabin
        // runs from z -1.35 to 0.85 on a body of -2.1 to 2.1, which leaves the bonnet at +Z.
        float len = van ? 4.8f : 4.2f, cabin = van ? 3.2f : 2.2f;
        Shapes.AddBox(m, new Vector3(0, 0.7f, 0), new Vector3(1.8f, 0.7f, len), paint);
        Shapes.AddBox(m, new Vector3(0, 1.35f, van ? -0.5f : -0.25f), new Vector3(1.64f, 0.62f, cabin), paint);
        var glass = Rgba.FromBytes(70, 96, 120);
        // The pane's middle is 0.01 beyond the cabin's end and it is 0.02 thick, so it starts at
        // the paint and stands out from it; flush with the paint, the two surfaces would flicker.
        Shapes.AddBox(m, new Vector3(0, 1.37f, (van ? -0.5f : -0.25f) + cabin / 2f + 0.01f), new Vector3(1.5f, 0.48f, 0.02f), glass);
        Shapes.AddBox(m, new Vector3(0, 1.37f, (van ? -0.5f : -0.25f) - cabin / 2f - 0.01f), new Vector3(1.5f, 0.48f, 0.02f), glass);
        // The side panes work the same way: the cabin's side is at 0.82 and the glass covers 0.82
        // to 0.84. Taking 0.3 off the length leaves 0.15 of paint at either end as pillars.
        foreach (float x in new[] { -0.83f, 0.83f })
            Shapes.AddBox(m, new Vector3(x, 1.37f, van ? -0.5f : -0.25f), new Vector3(0.02f, 0.44f, cabin - 0.3f), glass);
        Shapes.AddBox(m, new Vector3(0, 0.62f, len / 2f + 0.02f), new Vector3(1.6f, 0.2f, 0.06f), Steel);
        foreach (float x in new[] { -0.6f, 0.6f })
            Shapes.AddBox(m, new Vector3(x, 0.85f, len / 2f + 0.01f), new Vector3(0.3f, 0.14f, 0.03f), Cream);
        // The wheel's centre height equals its radius, so the tyre just touches y = 0. A different
        // radius needs the same change in the height.
        foreach (float x in new[] { -0.86f, 0.86f })
            foreach (float z in new[] { -len * 0.32f, len * 0.32f })
                Wheel(m, new Vector3(x, 0.36f, z), 0.36f, 0.24f);
        return m;
    }

    /// <summary>A wheel lying across X at CENTER.</summary>
    public static void Wheel(MeshData m, Vector3 center, float radius, float width)
    {
        // Built upright along Y in a mesh of its own, because the cylinder is raised from its
        // base; starting at -width / 2 centres it on the origin before it is turned.
        var wheel = new MeshData("Wheel");
        Shapes.AddCylinder(wheel, new Vector3(0, -width / 2f, 0), radius, radius, width, 10, Tyre);
        Shapes.AddCylinder(wheel, new Vector3(0, width / 2f, 0), radius * 0.5f, radius * 0.5f, 0.02f, 8, Steel);
        // The turn must come before the move, as the left matrix applies first. The other way
        // round, a centre at (0.86, 0.36) would itself swing about the origin to (-0.36, 0.86).
        m.Append(wheel, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(center));
    }

    /// <summary>A red farm tractor: big rear wheels, small front ones, bonnet, open cab and exhaust.</summary>
    public static MeshData Tractor()
    {
        var m = new MeshData("Tractor");
        var red = Rgba.FromBytes(196, 40, 32);
        Shapes.AddBox(m, new Vector3(0, 0.95f, 0.5f), new Vector3(0.9f, 0.7f, 1.8f), red);
        Shapes.AddBox(m, new Vector3(0, 1.0f, -0.7f), new Vector3(1.1f, 0.5f, 0.8f), red);
        Shapes.AddBox(m, new Vector3(0, 1.55f, -0.8f), new Vector3(0.5f, 0.5f, 0.1f), Dark);  // seat back
        Shapes.AddBox(m, new Vector3(0, 1.75f, -0.3f), new Vector3(0.06f, 0.5f, 0.06f), Dark);  // steering column
        // The exhaust starts at 1.3, which is the top of the bonnet (0.95 + 0.7 / 2).
        Shapes.AddCylinder(m, new Vector3(0.25f, 1.3f, 1.0f), 0.05f, 0.05f, 0.9f, 5, Dark);
        foreach (float x in new[] { -0.8f, 0.8f })
        {
            // As on the car, centre height equals radius for both sizes, so the large and small
            // wheels rest on the same ground. The front pair is drawn in to 0.64 from the middle
            // by the factor 0.8.
            Wheel(m, new Vector3(x, 0.75f, -0.7f), 0.75f, 0.4f);
            Wheel(m, new Vector3(x * 0.8f, 0.42f, 1.1f), 0.42f, 0.25f);
        }
        return m;
    }

    /// <summary>A small wooden rowing boat with a person in it.</summary>
    public static MeshData Boat()
    {
        var m = new MeshData("Boat");
        Shapes.AddBox(m, new Vector3(0, 0.15f, 0), new Vector3(1.3f, 0.3f, 3.2f), DarkWood);
        foreach (float x in new[] { -0.62f, 0.62f })
            Shapes.AddBox(m, new Vector3(x, 0.42f, 0), new Vector3(0.08f, 0.3f, 3.1f), Wood);
        Shapes.AddBox(m, new Vector3(0, 0.42f, 1.55f), new Vector3(1.2f, 0.3f, 0.08f), Wood);
        Shapes.AddBox(m, new Vector3(0, 0.42f, -1.55f), new Vector3(1.2f, 0.3f, 0.08f), Wood);
        Shapes.AddBox(m, new Vector3(0, 0.45f, 0), new Vector3(1.2f, 0.06f, 0.3f), Wood);
        var rower = Person(Rgba.FromBytes(220, 200, 60), Rgba.FromBytes(60, 60, 90));
        // Shrinks the standing person first, then moves it, so the offsets are not scaled. The
        // legs' top lands at 0.84 * 0.8 - 0.2 = 0.47, level with the seat's top at 0.48, which
        // makes the figure look seated.
        m.Append(rower, Matrix4x4.CreateScale(0.8f) * Matrix4x4.CreateTranslation(0, -0.2f, -0.3f));
        // One slanting beam serves as both oars, passing over the hull and reaching well beyond
        // the sides at 0.66.
        PlaceKit.Beam(m, new Vector3(-1.4f, 0.3f, 0.2f), new Vector3(1.4f, 0.6f, -0.1f), 0.06f, Wood); // oars
        return m;
    }

    /// <summary>A deer: slim body, long legs, neck, head and antlers.</summary>
    public static MeshData Deer()
    {
        var m = new MeshData("Deer");
        var coat = Rgba.FromBytes(156, 104, 60);
        Shapes.AddBox(m, new Vector3(0, 1.0f, 0), new Vector3(0.42f, 0.42f, 1.2f), coat);
        Shapes.AddBox(m, new Vector3(0, 0.84f, 0), new Vector3(0.32f, 0.1f, 0.9f), Cream);
        foreach (float x in new[] { -0.14f, 0.14f })
            foreach (float z in new[] { -0.45f, 0.45f })
                Shapes.AddBox(m, new Vector3(x, 0.42f, z), new Vector3(0.08f, 0.84f, 0.08f), coat);
        // The neck starts inside the body and ends inside the head, so the beam's square-cut ends
        // stay hidden.
        PlaceKit.Beam(m, new Vector3(0, 1.1f, 0.5f), new Vector3(0, 1.55f, 0.72f), 0.16f, coat);
        Shapes.AddBox(m, new Vector3(0, 1.6f, 0.85f), new Vector3(0.2f, 0.2f, 0.36f), coat);
        Shapes.AddBox(m, new Vector3(0, 1.57f, 1.04f), new Vector3(0.1f, 0.08f, 0.04f), Dark);
        // S mirrors the antlers across the middle. The second beam is a side tine and starts about
        // halfway up the first, so moving one means moving the other.
        foreach (float s in new[] { -1f, 1f })
        {
            PlaceKit.Beam(m, new Vector3(0.06f * s, 1.7f, 0.78f), new Vector3(0.22f * s, 2.05f, 0.7f), 0.04f, Cream);
            PlaceKit.Beam(m, new Vector3(0.16f * s, 1.9f, 0.73f), new Vector3(0.3f * s, 1.98f, 0.86f), 0.035f, Cream);
        }
        Shapes.AddBox(m, new Vector3(0, 1.12f, -0.62f), new Vector3(0.1f, 0.14f, 0.06f), Cream);
        return m;
    }

    /// <summary>An elephant: a big grey body, pillar legs, head with ears, trunk and tusks.</summary>
    public static MeshData Elephant()
    {
        var m = new MeshData("Elephant");
        var grey = Rgba.FromBytes(126, 122, 122);
        Shapes.AddBox(m, new Vector3(0, 1.9f, 0), new Vector3(1.5f, 1.4f, 2.6f), grey);
        foreach (float x in new[] { -0.48f, 0.48f })
            foreach (float z in new[] { -0.85f, 0.85f })
                Shapes.AddBox(m, new Vector3(x, 0.65f, z), new Vector3(0.42f, 1.3f, 0.42f), grey);
        Shapes.AddBox(m, new Vector3(0, 2.2f, 1.6f), new Vector3(1.0f, 1.0f, 0.8f), grey);
        foreach (float s in new[] { -1f, 1f })
        {
            Shapes.AddBox(m, new Vector3(0.62f * s, 2.2f, 1.45f), new Vector3(0.12f, 1.0f, 0.8f), Rgba.FromBytes(140, 128, 128));
            PlaceKit.Beam(m, new Vector3(0.28f * s, 1.8f, 1.95f), new Vector3(0.32f * s, 1.6f, 2.5f), 0.1f, Cream);
            Shapes.AddBox(m, new Vector3(0.3f * s, 2.4f, 2.01f), new Vector3(0.08f, 0.08f, 0.02f), Dark);
        }
        // The trunk is two beams sharing the point (0, 1.2, 2.25), which gives it a bend without a
        // gap; the lower one is thinner, so it tapers.
        PlaceKit.Beam(m, new Vector3(0, 2.0f, 2.0f), new Vector3(0, 1.2f, 2.25f), 0.28f, grey);
        PlaceKit.Beam(m, new Vector3(0, 1.2f, 2.25f), new Vector3(0, 0.5f, 2.3f), 0.2f, grey);
        PlaceKit.Beam(m, new Vector3(0, 2.2f, -1.3f), new Vector3(0, 1.2f, -1.45f), 0.08f, grey);
        return m;
    }

    /// <summary>A peacock with its tail fanned: blue body and a green fan of eyes.</summary>
    public static MeshData Peacock()
    {
        var m = new MeshData("Peacock");
        var blue = Rgba.FromBytes(30, 80, 170);
        Shapes.AddBox(m, new Vector3(0, 0.55f, 0), new Vector3(0.26f, 0.3f, 0.5f), blue);
        PlaceKit.Beam(m, new Vector3(0, 0.6f, 0.2f), new Vector3(0, 0.95f, 0.3f), 0.09f, blue);
        Shapes.AddBox(m, new Vector3(0, 0.98f, 0.34f), new Vector3(0.1f, 0.1f, 0.14f), blue);
        foreach (float x in new[] { -0.06f, 0.06f }) Shapes.AddBox(m, new Vector3(x, 0.2f, 0), new Vector3(0.03f, 0.4f, 0.03f), Steel);
        var green = Rgba.FromBytes(40, 140, 90);
        for (int i = 0; i < 9; i++)
        {
            // Nine feathers fan from -1.28 to 1.28 radians, with 0 straight up at i = 4. A feather
            // is 0.17 wide in a step of 0.32, so gaps show between them.
            float a = (i - 4) * 0.32f;
            var tip = new Vector3(MathF.Sin(a) * 1.1f, 0.55f + MathF.Cos(a) * 1.0f, -0.35f);
            var left = new Vector3(MathF.Sin(a - 0.17f) * 1.1f, 0.55f + MathF.Cos(a - 0.17f) * 1.0f, -0.35f);
            var root = new Vector3(0, 0.55f, -0.25f);
            Shapes.Triangle(m, root, tip, left, green);
            // The same triangle with its corners in the opposite order, so the flat feather is
            // visible from behind as well as from the front.
            Shapes.Triangle(m, root, left, tip, green);
            // Scaling the tip by 0.9 shrinks it toward the mesh origin, not toward the fan's root
            // at height 0.55. Adding 0.055 (a tenth of 0.55) makes up for that, so the eye sits
            // nine tenths of the way from root to tip. It is thick enough to show on both sides.
            Shapes.AddBox(m, tip * 0.9f + new Vector3(0, 0.055f, -0.02f), new Vector3(0.1f, 0.1f, 0.02f), Rgba.FromBytes(40, 60, 160));
        }
        return m;
    }

    /// <summary>A pine-like jungle tree of HEIGHT with a rounder crown than the valley's pines.</summary>
    public static MeshData BroadTree(float height, int variant)
    {
        var m = new MeshData("BroadTree");
        // The trunk stops at half the height, inside the lower ball of leaves, so its open end is
        // never seen and needs no cap.
        Shapes.AddCylinder(m, Vector3.Zero, height * 0.06f, height * 0.04f, height * 0.5f, 6, Rgba.FromBytes(96, 66, 42), caps: false);
        // VARIANT picks one of three greens: 0, 0.5 or 1 between the two colours, so 5 gives 5 % 3
        // = 2 and the lighter end. It should not be negative, as the remainder would be too.
        var leaf = Rgba.Lerp(Rgba.FromBytes(52, 110, 46), Rgba.FromBytes(92, 140, 56), (variant % 3) / 2f);
        Shapes.AddSphere(m, new Vector3(0, height * 0.62f, 0), new Vector3(height * 0.3f, height * 0.26f, height * 0.3f), 1, leaf);
        Shapes.AddSphere(m, new Vector3(height * 0.12f, height * 0.8f, -height * 0.05f), new Vector3(height * 0.2f), 1, Rgba.Lerp(leaf, Rgba.White, 0.08f));
        return m;
    }

    /// <summary>Hands BLOCKERS the crown of a <see cref="BroadTree"/> of HEIGHT scaled by SCALE standing on FOOT, both its balls in one.</summary>
    public static void BroadTreeCanopy(Offroad.Platform.Vehicles.SightBlockers blockers, Vector3 foot, float height, float scale = 1f)
    {
        // These proportions follow the two balls in BroadTree and must be changed with them. The
        // shape is centred over FOOT, ignoring the upper ball's sideways offset, so the tree's yaw
        // does not matter; SCALE must match the one the mesh is placed with.
        float h = height * scale;
        blockers.AddEllipsoid(foot + new Vector3(0, h * 0.66f, 0), new Vector3(h * 0.33f, h * 0.32f, h * 0.33f));
    }

    /// <summary>A string of bulbs hanging between two world points, sagging in the middle.</summary>
    public static void BulbString(MeshData wire, MeshData bulbs, Vector3 a, Vector3 b, int count, Rgba[] colors, int seed)
    {
        // The sag is a parabola: 4t(1 - t) is 0 at both ends and 1 in the middle, so the string
        // hangs 0.8 below the straight line there and 0.6 at a quarter of the way.
        Vector3 P(float t) => Vector3.Lerp(a, b, t) - new Vector3(0, 0.8f * 4f * t * (1f - t), 0);
        for (int i = 0; i < 8; i++) PlaceKit.Beam(wire, P(i / 8f), P((i + 1) / 8f), 0.03f, Dark);
        // Starts at 1 and stops before COUNT, so the ends stay bare and COUNT 8 gives seven bulbs.
        // Bulbs go to their own mesh so that they can be drawn with another material than the
        // wire. COLORS must not be empty, and SEED, which shifts the colour order, should not be
        // negative.
        for (int i = 1; i < count; i++)
            Shapes.AddBox(bulbs, P(i / (float)count) - new Vector3(0, 0.1f, 0), new Vector3(0.16f, 0.2f, 0.16f), colors[(i + seed) % colors.Length]);
    }

    /// <summary>A sign board WIDTH by HEIGHT on two posts, its face (+Z) BOARD-coloured, the board's bottom at LIFT.</summary>
    public static MeshData Board(float width, float height, float lift, Rgba board, Rgba posts)
    {
        var m = new MeshData("Board");
        Shapes.AddBox(m, new Vector3(0, lift + height / 2f, 0), new Vector3(width, height, 0.12f), board);
        // The posts run from the ground to 0.1 above the board's lower edge, so they overlap it.
        // They stand behind, at z -0.17 to -0.03, and leave the face at 0.06 clear for lettering.
        foreach (float x in new[] { -width * 0.38f, width * 0.38f })
            Shapes.AddBox(m, new Vector3(x, (lift + 0.1f) / 2f, -0.1f), new Vector3(0.14f, lift + 0.1f, 0.14f), posts);
        return m;
    }

    /// <summary>Appends TEXT as block letters of HEIGHT to MESH, centred on CENTER on a face looking along +Z.</summary>
    public static void Letters(MeshData mesh, string text, Vector3 center, float height, Rgba color)
    {
        // Letters are 7 cells high and 5 wide with one empty cell between, hence 6 per letter less
        // the last gap. Two letters of height 0.7 have cells of 0.1 and a width of 1.1, running
        // from x 0.55 to 0.05 and from -0.05 to -0.55.
        float px = height / 7f;
        float width = (text.Length * 6 - 1) * px;
        // Seen from +Z the world's +X is on the viewer's left, so the text runs from +X to -X.
        float x0 = center.X + width / 2f;
        for (int i = 0; i < text.Length; i++)
        {
            // A character without an entry, such as a space, draws nothing but keeps its cell,
            // because positions come from the index i.
            if (!Font.TryGetValue(char.ToUpperInvariant(text[i]), out var rows)) continue;
            for (int r = 0; r < 7; r++)
            {
                var row = rows[r];
                int c = 0;
                while (c < 5)
                {
                    if (c >= row.Length || row[c] != '#') { c++; continue; }
                    // Neighbouring filled cells are joined into one quad, so "#####" costs one
                    // instead of five. After the scan, c is one past the run: " ####" gives start
                    // 1 and c 5.
                    int start = c;
                    while (c < 5 && c < row.Length && row[c] == '#') c++;
                    float lx = x0 - (i * 6 + c) * px, rx = x0 - (i * 6 + start) * px;
                    float ty = center.Y + height / 2f - r * px, by = ty - px;
                    // The quad has no thickness and lies exactly at center.Z, so the caller must
                    // put that slightly in front of the surface behind it.
                    Shapes.Quad(mesh, new Vector3(lx, by, center.Z), new Vector3(rx, by, center.Z), new Vector3(rx, ty, center.Z), new Vector3(lx, ty, center.Z), color);
                }
            }
        }
    }

    /// <summary>
    /// Rows go from top to bottom. An entry needs seven of them, as Letters reads rows 0 to 6
    /// unchecked, while a row shorter than five cells counts as blank at its end. Keys must be
    /// capitals, because Letters looks characters up in upper case.
    /// </summary>
    private static readonly Dictionary<char, string[]> Font = new()
    {
        ['A'] = new[] { " ### ", "#   #", "#   #", "#####", "#   #", "#   #", "#   #" },
        ['C'] = new[] { " ####", "#    ", "#    ", "#    ", "#    ", "#    ", " ####" },
        ['D'] = new[] { "#### ", "#   #", "#   #", "#   #", "#   #", "#   #", "#### " },
        ['E'] = new[] { "#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#####" },
        ['F'] = new[] { "#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#    " },
        ['G'] = new[] { " ####", "#    ", "#    ", "#  ##", "#   #", "#   #", " ####" },
        ['H'] = new[] { "#   #", "#   #", "#   #", "#####", "#   #", "#   #", "#   #" },
        ['I'] = new[] { "#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "#####" },
        ['J'] = new[] { "  ###", "   # ", "   # ", "   # ", "   # ", "#  # ", " ##  " },
        ['K'] = new[] { "#   #", "#  # ", "# #  ", "##   ", "# #  ", "#  # ", "#   #" },
        ['L'] = new[] { "#    ", "#    ", "#    ", "#    ", "#    ", "#    ", "#####" },
        ['M'] = new[] { "#   #", "## ##", "# # #", "#   #", "#   #", "#   #", "#   #" },
        ['N'] = new[] { "#   #", "##  #", "# # #", "#  ##", "#   #", "#   #", "#   #" },
        ['O'] = new[] { " ### ", "#   #", "#   #", "#   #", "#   #", "#   #", " ### " },
        ['P'] = new[] { "#### ", "#   #", "#   #", "#### ", "#    ", "#    ", "#    " },
        ['R'] = new[] { "#### ", "#   #", "#   #", "#### ", "# #  ", "#  # ", "#   #" },
        ['S'] = new[] { " ####", "#    ", "#    ", " ### ", "    #", "    #", "#### " },
        ['T'] = new[] { "#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "  #  " },
        ['U'] = new[] { "#   #", "#   #", "#   #", "#   #", "#   #", "#   #", " ### " },
        ['V'] = new[] { "#   #", "#   #", "#   #", "#   #", "#   #", " # # ", "  #  " },
        ['W'] = new[] { "#   #", "#   #", "#   #", "# # #", "# # #", "## ##", "#   #" },
        ['Y'] = new[] { "#   #", "#   #", " # # ", "  #  ", "  #  ", "  #  ", "  #  " },
        ['!'] = new[] { "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "     ", "  #  " },
    };
}
