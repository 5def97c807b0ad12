/*
 * Turns the planned buildings and street props into merged geometry and box colliders.
 * BuildBuildings and BuildProps walk the layout's lists and write into two kinds of mesh builder:
 * ctx.At for shapes that must show from afar, and ctx.Detail for near-only parts such as windows,
 * roof huts, lamps and trees. Collision boxes are made separately from the drawn shapes, under
 * nodes below ctx.Colliders, so a change of size has to be made in both. Random sizes come from
 * LayoutNoise, seeded by the map seed and the item's index. The lazily built crown mesh is shared
 * between towns.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;

namespace Kerbside.Game.Content;

public static partial class CityBuilder
{
    /// <summary>
    /// Spacing of the window rows in Facade. The walls end at bs.Height instead, so a layout whose
    /// height does not match its floors times 3.2 leaves the rows short of the roof or above it.
    /// </summary>
    private const float FloorHeight = 3.2f;

    private static void BuildBuildings(BuildContext ctx)
    {
        var parent = ctx.Scene.CreateNode("Buildings", ctx.Colliders);
        float ground = ctx.Road.kerbHeight;
        foreach (var (bs, i) in ctx.Layout.Buildings.Select((b, i) => (b, i)))
        {
            var b = ctx.At(bs.Footprint.Centre);
            // Each building has its own noise stream, keyed by its place in the list, so an extra
            // draw for one building leaves the others as they were. Reordering the list does
            // change them.
            var rnd = new LayoutNoise(ctx.Layout.Map.seed, "building" + i);
            float top = ground + bs.Height;
            // The "bands" case has a condition: above seven floors it takes a tower colour,
            // otherwise it falls through to the ordinary wall palette.
            Color wall = bs.Style switch
            {
                "hospital" => new Color(0.93f, 0.93f, 0.92f),
                "school" => new Color(0.72f, 0.42f, 0.3f),
                "garage" => new Color(0.62f, 0.64f, 0.66f),
                "shop" => new Color(0.95f, 0.95f, 0.93f),
                "bands" when bs.Floors > 7 => Palette.Towers[bs.Palette % Palette.Towers.Length],
                _ => Palette.Walls[bs.Palette % Palette.Walls.Length],
            };
            // A house of five or more floors keeps its flat roof and gets the roof hut below
            // instead of a gable.
            bool pitched = bs.Style == "house" && bs.Floors <= 4;
            // The roof colour and the tile colour further down use different shifts of the same
            // seed, so the two choices are not tied to each other.
            var roof = Palette.Roofs[(bs.Seed >> 3) % Palette.Roofs.Length];
            Quads.Block(b, bs.Footprint, ground, top, wall, roof);
            var c = bs.Footprint.Corners();
            var block = ctx.Graph.BlockAt(bs.Footprint.Centre);
            // The mean of the block's corners stands for its courtyard. Outside any block it is
            // the building's own centre, which makes toYard zero below and keeps all four facades.
            var courtyard = block == null ? bs.Footprint.Centre : block.Polygon.Aggregate(Vector2.Zero, (a, q) => a + q) / block.Polygon.Length;
            for (int f = 0; f < 4; f++)
            {
                var p0 = c[f]; var p1 = c[(f + 1) % 4];
                var outward = Vector2.Normalize((p0 + p1) / 2 - bs.Footprint.Centre);
                // Walls facing the middle of the block are seen from nowhere but the sky.
                var toYard = courtyard - bs.Footprint.Centre;
                // The length test comes first because normalising a zero vector would give NaN.
                // The dot limit of 0.7 means the wall faces within about 45 degrees of the
                // courtyard; buildings within 20 of the middle keep their windows on all sides.
                if (toYard.Length() > 20 && Vector2.Dot(outward, Vector2.Normalize(toYard)) > 0.7f) continue;
                Facade(ctx.Detail(bs.Footprint.Centre), p0, p1, outward, ground, bs);
            }
            if (pitched) Gable(b, bs.Footprint, top, RoofTiles[(bs.Seed >> 5) % RoofTiles.Length], wall);
            else if (bs.Floors >= 3 && bs.Style is not ("hospital" or "school"))
            {
                // Something on the roof: a stair house or plant room.
                var r = bs.Footprint;
                // The hut cannot overhang the ends of the roof: its centre moves at most 0.4 of
                // the half length and its own half length is at most another 0.4. With a half
                // length of 10 it reaches 8 at the furthest.
                var hut = new PlanRect(r.Centre + r.Axis * r.HalfLength * rnd.Range(-0.4f, 0.4f), r.Axis, MathF.Min(4, r.HalfLength * 0.4f), MathF.Min(3, r.HalfWidth * 0.4f));
                Quads.Block(ctx.Detail(bs.Footprint.Centre), hut, top, top + rnd.Range(1.5f, 3f), Quads.Shade(wall, 0.85f), roof);
            }
            if (bs.Style == "hospital") HospitalSigns(ctx.Detail(bs.Footprint.Centre), bs.Footprint, top);
            // The collider is the plain block up to the eaves; the gable, the hut and the facade
            // panels lie outside it.
            BoxOn(bs.Footprint, ctx, parent, "Building", ground, top, Layers.Buildings);
        }
    }

    private static readonly Color[] RoofTiles =
    {
        new(0.62f, 0.3f, 0.22f), new(0.45f, 0.25f, 0.2f), new(0.35f, 0.35f, 0.38f), new(0.5f, 0.4f, 0.3f),
    };

    /// <summary>
    /// Puts doors or glass on one wall, running from p0 to p1. The two corners must differ, since
    /// their distance divides the direction below. Garage and shop return early; the other styles
    /// go floor by floor.
    /// </summary>
    private static void Facade(MeshBuilder b, Vector2 p0, Vector2 p1, Vector2 outward, float ground, CityLayout.BuildingSpot bs)
    {
        float len = Vector2.Distance(p0, p1);
        var u = (p1 - p0) / len;
        // Lifts the panels just off the wall, as two surfaces in the same plane would flicker.
        var off = outward * 0.05f;
        var glass = bs.Style is "bands" ? Palette.Glass : Palette.Window;
        if (bs.Style == "garage")
        {
            // Wide doors along the long sides.
            for (float s = 2; s + 5 < len; s += 6.5f)
                Quads.Wall(b, p0 + u * s + off, p0 + u * (s + 5) + off, ground, ground + 5, outward, Palette.DarkMetal);
            return;
        }
        if (bs.Style == "shop")
        {
            Quads.Wall(b, p0 + u * 1 + off, p1 - u * 1 + off, ground + 0.3f, ground + 2.8f, outward, Palette.Glass);
            Quads.Wall(b, p0 + off, p1 + off, ground + 3.3f, ground + 4.2f, outward, new Color(0.8f, 0.15f, 0.12f));
            return;
        }
        for (int f = 0; f < bs.Floors; f++)
        {
            // Windows start 1.0 above their floor and are 1.5 high, so the second floor's row runs
            // from 4.2 to 5.7 above the ground.
            float y0 = ground + f * FloorHeight + 1.0f, y1 = y0 + 1.5f;
            if (f == 0 && bs.Floors > 4)
            {
                // Shop fronts on the ground floor of the taller houses.
                Quads.Wall(b, p0 + u * 0.8f + off, p1 - u * 0.8f + off, ground + 0.4f, ground + 2.7f, outward, Palette.Glass);
                continue;
            }
            // One strip per floor replaces single windows where those would cost too many quads. A
            // wall 75 long with 5 floors gives 75 / 3 * 5 = 125 and gets strips; one 60 long with
            // 6 floors gives exactly 120 and keeps its windows.
            if (bs.Style == "bands" || bs.Style == "hospital" || bs.Floors > 6 || len / 3 * bs.Floors > 120)
            {
                Quads.Wall(b, p0 + u * 0.7f + off, p1 - u * 0.7f + off, y0 - 0.1f, y1 + 0.1f, outward, glass);
                continue;
            }
            // A wall 12 long gives (12 - 1.5) / 3.1 = 3.4, so 3 windows with a step of 4, centred
            // at 2, 6 and 10. The minimum of 1 gives a short wall its window and keeps the step
            // from dividing by zero.
            int n = Math.Max(1, (int)((len - 1.5f) / 3.1f));
            float step = len / n;
            for (int k = 0; k < n; k++)
            {
                float s = step * (k + 0.5f);
                Quads.Wall(b, p0 + u * (s - 0.7f) + off, p0 + u * (s + 0.7f) + off, y0, y1, outward, glass);
            }
        }
    }

    private static void Gable(MeshBuilder b, PlanRect r, float eaves, Color roof, Color wall)
    {
        // The rise follows the width up to a cap: a half width of 5 gives 3, and beyond about 5.8
        // it stays at 3.5.
        float rise = MathF.Min(r.HalfWidth * 0.6f, 3.5f);
        var a = r.Axis * (r.HalfLength + 0.3f); var s = r.Side * (r.HalfWidth + 0.3f);
        var c = r.Centre;
        var ridge0 = Quads.At(c - a, eaves + rise); var ridge1 = Quads.At(c + a, eaves + rise);
        var e00 = Quads.At(c - a - s, eaves); var e10 = Quads.At(c + a - s, eaves);
        var e01 = Quads.At(c - a + s, eaves); var e11 = Quads.At(c + a + s, eaves);
        var side = new Vector3(r.Side.X, 0, r.Side.Y);
        Quads.Add(b, e00, e10, ridge1, ridge0, -side + Vector3.UnitY, roof);
        Quads.Add(b, e01, e11, ridge1, ridge0, side + Vector3.UnitY, roof);
        var ax = new Vector3(r.Axis.X, 0, r.Axis.Y);
        // The ridge point is passed twice, which collapses the quad into the triangle of the gable
        // end. It takes the wall colour because it carries the wall upwards.
        Quads.Add(b, e00, e01, ridge0, ridge0, -ax, wall);
        Quads.Add(b, e10, e11, ridge1, ridge1, ax, wall);
    }

    private static void HospitalSigns(MeshBuilder b, PlanRect r, float top)
    {
        var red = new Color(0.85f, 0.1f, 0.1f);
        foreach (int side in new[] { 1, -1 })
        {
            var n = r.Side * side;
            // The 0.08 offset puts the cross in front of the window strips, which Facade sets 0.05
            // off the same wall.
            var face = r.Centre + n * (r.HalfWidth + 0.08f);
            float y = top - 3.2f;
            Quads.Wall(b, face - r.Axis * 1.6f, face + r.Axis * 1.6f, y - 0.5f, y + 0.5f, n, red);
            Quads.Wall(b, face - r.Axis * 0.5f, face + r.Axis * 0.5f, y - 1.6f, y + 1.6f, n, red);
        }
        // A helipad on the roof.
        var pad = new PlanRect(r.Centre, r.Axis, 7, 7);
        // The pad lies 0.02 above the roof and the letter H 0.04, so neither flickers against what
        // is under it. The pad is always 14 by 14, whatever the footprint.
        Quads.FlatRect(b, pad, top + 0.02f, new Color(0.3f, 0.32f, 0.3f));
        Quads.FlatRect(b, new PlanRect(r.Centre + r.Axis * 2, r.Side, 3, 0.5f), top + 0.04f, Color.White);
        Quads.FlatRect(b, new PlanRect(r.Centre - r.Axis * 2, r.Side, 3, 0.5f), top + 0.04f, Color.White);
        Quads.FlatRect(b, new PlanRect(r.Centre, r.Axis, 2, 0.5f), top + 0.04f, Color.White);
    }

    // ---------- trees, lamps, fountains ----------

    private static void BuildProps(BuildContext ctx)
    {
        var parent = ctx.Scene.CreateNode("Props", ctx.Colliders);
        float ground = ctx.Road.kerbHeight;
        int i = 0;
        foreach (var p in ctx.Layout.Props)
        {
            // Trees and lamps are detail: the fog hides them before their chunk is switched off.
            var b = p.Kind == "fountain" ? ctx.At(p.P) : ctx.Detail(p.P);
            // The index counts props of all kinds, so adding one in the middle of the list gives
            // new sizes to the random ones after it.
            var rnd = new LayoutNoise(ctx.Layout.Map.seed, $"{p.Kind}{i++}");
            var rot = Euler.FromEuler(0, p.Yaw, 0);
            switch (p.Kind)
            {
                case "lamp":
                    b.PushTransform(Quads.At(p.P, ground), rot);
                    Quads.Block(b, new PlanRect(Vector2.Zero, Vector2.UnitY, 0.09f, 0.09f), 0, 7.2f, Palette.Metal, Palette.Metal);
                    // The arm reaches from the pole to 2 along the lamp's local Z, so p.Yaw
                    // decides which way it hangs over. The collider covers the pole alone.
                    Quads.Block(b, new PlanRect(new Vector2(0, 1.0f), Vector2.UnitY, 1.0f, 0.12f), 6.95f, 7.15f, Palette.Metal, Palette.LampHead);
                    b.PopTransform();
                    Box(ctx, parent, "Lamp", Quads.At(p.P, ground + 3.6f), new Vector3(0.3f, 7.2f, 0.3f), 0, Layers.Buildings);
                    break;
                case "tree":
                case "street-tree":
                {
                    bool street = p.Kind == "street-tree";
                    float trunk = street ? 2.4f : rnd.Range(2.2f, 3.4f);
                    float crown = street ? rnd.Range(1.7f, 2.2f) : rnd.Range(2.2f, 3.6f);
                    b.PushTransform(Quads.At(p.P, ground), rot);
                    Quads.Block(b, new PlanRect(Vector2.Zero, Vector2.UnitY, 0.16f, 0.16f), 0, trunk, Palette.Trunk, Palette.Trunk);
                    var leaf = Palette.Leaves[rnd.Range(0, Palette.Leaves.Length)];
                    // The crown mesh reaches 0.88 of its radius below its centre, so with the
                    // centre at 0.75 it dips 0.13 of the radius below the trunk's top and leaves
                    // no gap.
                    Crown(b, new Vector3(0, trunk + crown * 0.75f, 0), crown, leaf);
                    if (!street && crown > 2.8f) Crown(b, new Vector3(crown * 0.55f, trunk + crown * 0.45f, 0), crown * 0.7f, Quads.Shade(leaf, 0.9f));
                    b.PopTransform();
                    Box(ctx, parent, "Tree", Quads.At(p.P, ground + trunk / 2), new Vector3(0.5f, trunk, 0.5f), 0, Layers.Buildings);
                    break;
                }
                case "pine":
                {
                    float hgt = rnd.Range(6f, 10f);
                    b.PushTransform(Quads.At(p.P, ground), rot);
                    b.AddBox(new Vector3(0, 1, 0), new Vector3(0.3f, 2, 0.3f), Palette.Trunk);
                    var leaf = Quads.Shade(Palette.Leaves[2], 0.85f);
                    Cone(b, new Vector3(0, 1.4f, 0), 2.2f, hgt * 0.55f, leaf);
                    // The cones overlap to hide the upper one's open base. For a height of 10 the
                    // lower spans 1.4 to 6.9 and the upper 4.9 to 9.9.
                    Cone(b, new Vector3(0, 1.4f + hgt * 0.35f, 0), 1.6f, hgt * 0.5f, Quads.Shade(leaf, 1.1f));
                    b.PopTransform();
                    Box(ctx, parent, "Tree", Quads.At(p.P, ground + 1), new Vector3(0.5f, 2, 0.5f), 0, Layers.Buildings);
                    break;
                }
                case "fountain":
                    b.AddCylinder(Quads.At(p.P, ground + 0.35f), 5, 0.7f, Palette.PavementSide, 20);
                    b.AddCylinder(Quads.At(p.P, ground + 0.72f), 4.6f, 0.04f, Palette.Water, 20);
                    b.AddCylinder(Quads.At(p.P, ground + 1.6f), 0.6f, 2.4f, Palette.Kerb, 10);
                    b.AddCylinder(Quads.At(p.P, ground + 2.9f), 1.6f, 0.3f, Palette.Kerb, 14);
                    Box(ctx, parent, "Fountain", Quads.At(p.P, ground + 0.5f), new Vector3(9.5f, 1f, 9.5f), 0, Layers.Buildings);
                    break;
            }
        }
    }

    // Built once for every town, under the lazy's lock: towns are built on many threads at once.
    private static readonly Lazy<Mesh> _crown = new(BuildCrown);

    /// <summary>A round-ish crown of leaves: a six-sided double pyramid with soft normals, eight vertices.</summary>
    private static void Crown(MeshBuilder b, Vector3 centre, float radius, Color color)
    {
        b.PushTransform(centre, Quaternion.Identity, new Vector3(radius, radius * 1.1f, radius));
        b.AddMesh(_crown.Value, color);
        b.PopTransform();
    }

    /// <summary>
    /// The index arithmetic below relies on this vertex order: 0 is the top, 1 to 6, 7 to 12 and 13
    /// to 18 are the rings, and 19 is the bottom. Another ring would need the loop bound and the 13
    /// changed too.
    /// </summary>
    private static Mesh BuildCrown()
    {
        // Top, a ring above the middle, the widest ring, a ring below, bottom: roughly round.
        var pos = new List<Vector3> { new(0, 1, 0) };
        (float y, float r, float turn)[] rings = { (0.55f, 0.78f, 0), (0.05f, 1f, 0.5f), (-0.5f, 0.7f, 0) };
        foreach (var (y, r, turn) in rings)
            for (int k = 0; k < 6; k++)
            {
                float a = (k + turn) * MathF.Tau / 6;
                pos.Add(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r));
            }
        pos.Add(new Vector3(0, -0.8f, 0));
        int bottom = pos.Count - 1;
        var idx = new List<int>();
        void Tri(int a, int b2, int c)
        {
            // Wind each triangle to face away from the middle.
            var n = Vector3.Cross(pos[b2] - pos[a], pos[c] - pos[a]);
            // The origin lies inside the shape, so a normal pointing against the triangle's summed
            // corners faces inwards, and swapping two corners turns it round.
            if (Vector3.Dot(n, pos[a] + pos[b2] + pos[c]) < 0) (b2, c) = (c, b2);
            idx.Add(a); idx.Add(b2); idx.Add(c);
        }
        for (int k = 0; k < 6; k++)
        {
            int k1 = (k + 1) % 6;
            Tri(0, 1 + k, 1 + k1);
            for (int ring = 0; ring < 2; ring++)
            {
                int a = 1 + ring * 6 + k, b2 = 1 + ring * 6 + k1, c = 1 + (ring + 1) * 6 + k, d = 1 + (ring + 1) * 6 + k1;
                Tri(a, b2, d);
                Tri(a, d, c);
            }
            Tri(bottom, 13 + k, 13 + k1);
        }
        var m = new Mesh("Crown");
        // Normals point from just below the middle through each vertex, not square to the faces,
        // so the light runs smoothly over the few triangles.
        m.SetData(pos.ToArray(), idx.ToArray(), pos.Select(p => Vector3.Normalize(p + new Vector3(0, 0.1f, 0))).ToArray());
        return m;
    }

    /// <summary>A four-sided cone (pyramid) standing on its base centre.</summary>
    private static void Cone(MeshBuilder b, Vector3 baseCentre, float radius, float height, Color color)
    {
        // The radius runs to the corners, not to the sides. Each side is a quad with the apex
        // given twice, and no base is made, so the cone is open from below.
        var apex = baseCentre + new Vector3(0, height, 0);
        var c = new[] { new Vector3(radius, 0, 0), new Vector3(0, 0, radius), new Vector3(-radius, 0, 0), new Vector3(0, 0, -radius) };
        for (int i = 0; i < 4; i++)
        {
            var a = baseCentre + c[i]; var d = baseCentre + c[(i + 1) % 4];
            var outward = (c[i] + c[(i + 1) % 4]) / 2 + new Vector3(0, radius * 0.5f, 0);
            Quads.Add(b, a, d, apex, apex, outward, color);
        }
    }
}
