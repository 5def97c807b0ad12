using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Rendering;
using Kerbside.Game.Traffic;

namespace Kerbside.Game.Content.People;

/// <summary>
/// Builds one person from a <see cref="PersonLook"/>: a jointed low-poly figure (body, two-piece arms
/// and legs, a phone for texting) under a "Rig" node that the figure behaviour poses, the box and
/// character colliders and the body of a pedestrian, the person rules of the animation driver and the
/// pedestrian behaviour. The root stands at the feet, faces +Z and is tagged "AIPeople".
/// </summary>
internal static class PersonBuilder
{
    /// <summary>The physics layer of people: among the obstacles traffic looks out for.</summary>
    public const int PeopleLayer = 12;

    public const float HipHeight = 0.95f;
    /// <summary>
    /// Measured from the pelvis, not the ground: at scale 1 the shoulders are 0.95 + 0.55 = 1.5
    /// above the feet.
    /// </summary>
    public const float ShoulderHeight = 0.55f;
    public const float UpperArm = 0.29f;
    /// <summary>
    /// Hip joint to knee. The leg hangs from 0.93, so the knee is at 0.48, exactly the distance
    /// from the knee to the sole in shin; changing this alone would lift or sink the feet.
    /// </summary>
    public const float Thigh = 0.45f;

    /// <summary>
    /// White, because the colours of skin and clothes are in the meshes; that lets all looks share
    /// one material.
    /// </summary>
    private static readonly Material Skin = new(Color.White, "Person");
    private static readonly Lazy<Mesh> PhoneMesh = new(buildPhone);
    /// <summary>
    /// Filled by partsOf under a lock on the dictionary itself; entries are never removed.
    /// </summary>
    private static readonly Dictionary<PersonLook, Parts> Cache = new();

    private sealed record Parts(Mesh Body, Mesh UpperArm, Mesh Forearm, Mesh Thigh, Mesh Shin);

    /// <summary>
    /// Metres beyond which a person is drawn from plain boxes and coarser spheres: there a rounded
    /// corner is under a pixel, and a person of rounded parts is ten times the triangles.
    /// </summary>
    public const float FarDistance = 40f;

    private static readonly Dictionary<PersonLook, Parts> FarCache = new();

    public static SceneNode Build(PersonLook look)
    {
        var parts = partsOf(look, far: false);
        var farParts = partsOf(look, far: true);
        float s = look.Scale, w = look.Build;
        var root = new SceneNode(look.Name) { Tag = AIPeople.PeopleTag, Layer = PeopleLayer };
        var rig = new SceneNode("Rig", root) { LocalScale = new Vector3(s) };

        var pelvis = part(rig, "Pelvis", new Vector3(0, HipHeight, 0), parts.Body, farParts.Body);
        // Arms and phone cast no shadow: too thin to see in one, and each would cost a shadow draw.
        var armL = part(pelvis, "ArmL", new Vector3(-0.235f * w, ShoulderHeight, 0), parts.UpperArm, farParts.UpperArm, shadow: false);
        var forearmL = part(armL, "ForearmL", new Vector3(0, -UpperArm, 0), parts.Forearm, farParts.Forearm, shadow: false);
        var armR = part(pelvis, "ArmR", new Vector3(0.235f * w, ShoulderHeight, 0), parts.UpperArm, farParts.UpperArm, shadow: false);
        var forearmR = part(armR, "ForearmR", new Vector3(0, -UpperArm, 0), parts.Forearm, farParts.Forearm, shadow: false);
        var phone = part(forearmR, "Phone", new Vector3(0, -0.31f, 0.05f), PhoneMesh.Value, null, shadow: false);
        phone.SetActive(false);
        var legL = part(rig, "LegL", new Vector3(-0.1f * w, HipHeight - 0.02f, 0), parts.Thigh, farParts.Thigh);
        var shinL = part(legL, "ShinL", new Vector3(0, -Thigh, 0), parts.Shin, farParts.Shin);
        var legR = part(rig, "LegR", new Vector3(0.1f * w, HipHeight - 0.02f, 0), parts.Thigh, farParts.Thigh);
        var shinR = part(legR, "ShinR", new Vector3(0, -Thigh, 0), parts.Shin, farParts.Shin);

        float height = 1.8f * s;
        root.AddBehaviour(new BoxCollider { Center = new Vector3(0, height / 2, 0), Size = new Vector3(0.5f * w, height, 0.34f) });
        root.AddBehaviour(new CharacterCollider { Height = height, Center = new Vector3(0, height / 2, 0) });
        // Upright, and light enough that a bus shoves the person aside instead of stopping dead.
        root.AddBehaviour(new PhysicsBody { Mass = 70f, FreezeRotation = true });

        var animator = root.AddBehaviour(new AnimationDriver().UsePersonRules());
        root.AddBehaviour(new PersonFigure
        {
            animator = (AnimationDriver)animator,
            rig = rig,
            pelvis = pelvis,
            armL = armL, forearmL = forearmL, armR = armR, forearmR = forearmR,
            legL = legL, shinL = shinL, legR = legR, shinR = shinR,
            phone = phone,
        });
        root.AddBehaviour<AIPeople>();
        return root;
    }

    private static SceneNode part(SceneNode parent, string name, Vector3 at, Mesh mesh, Mesh? far, bool shadow = true)
    {
        var node = new SceneNode(name, parent) { LocalPosition = at };
        var r = node.AddBehaviour<MeshRenderer>();
        r.Mesh = mesh;
        r.FarMesh = far;
        r.FarDistance = FarDistance;
        r.Material = Skin;
        r.CastShadows = shadow;
        return node;
    }

    private static Parts partsOf(PersonLook look, bool far)
    {
        var cache = far ? FarCache : Cache;
        lock (cache)
        {
            if (!cache.TryGetValue(look, out var parts))
            {
                var mb = new Shapes(far);
                parts = new Parts(body(look, mb), upperArm(look, mb), forearm(look, mb), thigh(look, mb), shin(look, mb));
                cache[look] = parts;
            }
            return parts;
        }
    }

    /// <summary>The shapes a person is made of, near (rounded) or far (plain boxes, coarser round parts).</summary>
    private sealed class Shapes(bool far)
    {
        public MeshBuilder Mb = new();
        public bool Far { get; } = far;

        public MeshBuilder Begin() => Mb = new MeshBuilder();

        public void RoundedBox(Vector3 centre, Vector3 size, float radius, Color color)
        {
            if (Far) Mb.AddBox(centre, size, color);
            else Mb.AddRoundedBox(centre, size, radius, color);
        }

        public int Segments(int near) => Far ? Math.Max(5, near / 2 + 1) : near;
    }

    // ---------- the parts, each in its joint's frame (the joint at the origin, the limb hanging along −Y) ----------

    private static Mesh body(PersonLook l, Shapes sh)
    {
        var mb = sh.Begin();
        float w = l.Build;
        var coat = l.Jacket ?? l.Top;

        // Hips and, for a skirt, its flare over the thighs.
        sh.RoundedBox(new Vector3(0, 0.03f, 0), new Vector3(0.34f * w, 0.2f, 0.21f), 0.05f, l.Bottom);
        if (l.Skirt) sh.RoundedBox(new Vector3(0, -0.13f, 0.005f), new Vector3(0.42f * w, 0.34f, 0.27f), 0.06f, l.Bottom);

        // Torso: shirt, or an open jacket over it.
        sh.RoundedBox(new Vector3(0, 0.33f, 0), new Vector3(0.38f * w, 0.5f, 0.22f), 0.06f, coat);
        if (l.Jacket != null) mb.AddBox(new Vector3(0, 0.33f, 0.106f), new Vector3(0.11f * w, 0.46f, 0.02f), l.Top);
        if (l.Police)
        {
            var vest = new Color(0.86f, 0.92f, 0.12f);
            var stripe = new Color(0.75f, 0.77f, 0.8f);
            sh.RoundedBox(new Vector3(0, 0.36f, 0), new Vector3(0.4f * w, 0.38f, 0.24f), 0.05f, vest);
            mb.AddBox(new Vector3(0, 0.27f, 0), new Vector3(0.405f * w, 0.04f, 0.245f), stripe);
            mb.AddBox(new Vector3(0, 0.37f, 0), new Vector3(0.405f * w, 0.04f, 0.245f), stripe);
            // The duty belt and a badge.
            mb.AddBox(new Vector3(0, 0.1f, 0), new Vector3(0.36f * w, 0.06f, 0.23f), new Color(0.06f, 0.06f, 0.07f));
            mb.AddBox(new Vector3(-0.09f, 0.47f, 0.122f), new Vector3(0.05f, 0.06f, 0.01f), new Color(0.95f, 0.8f, 0.3f));
        }

        // Neck and head, a little narrower than tall; eyes and nose so the face reads from afar.
        mb.AddCylinder(new Vector3(0, 0.63f, 0), 0.05f, 0.1f, l.Skin, segments: sh.Segments(8));
        mb.PushTransform(new Vector3(0, 0.76f, 0.005f), Quaternion.Identity, new Vector3(0.9f, 1.05f, 1f));
        mb.AddSphere(Vector3.Zero, 0.11f, l.Skin, segments: sh.Segments(10));
        mb.PopTransform();
        var dark = new Color(0.08f, 0.07f, 0.07f);
        mb.AddBox(new Vector3(-0.035f, 0.775f, 0.098f), new Vector3(0.02f, 0.015f, 0.01f), dark);
        mb.AddBox(new Vector3(0.035f, 0.775f, 0.098f), new Vector3(0.02f, 0.015f, 0.01f), dark);
        mb.AddBox(new Vector3(0, 0.745f, 0.107f), new Vector3(0.025f, 0.04f, 0.02f), l.Skin);

        hair(sh, l);

        switch (l.Carry)
        {
            case Carry.Backpack:
                sh.RoundedBox(new Vector3(0, 0.33f, -0.18f), new Vector3(0.3f * w, 0.38f, 0.15f), 0.05f, bagColor(l));
                mb.AddBox(new Vector3(-0.09f * w, 0.4f, 0.108f), new Vector3(0.04f, 0.3f, 0.015f), bagColor(l));
                mb.AddBox(new Vector3(0.09f * w, 0.4f, 0.108f), new Vector3(0.04f, 0.3f, 0.015f), bagColor(l));
                break;
            case Carry.ShoulderBag:
                sh.RoundedBox(new Vector3(0.23f * w, 0.02f, 0.02f), new Vector3(0.08f, 0.24f, 0.28f), 0.03f, bagColor(l));
                mb.PushTransform(new Vector3(0, 0.33f, 0.113f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.62f));
                mb.AddBox(Vector3.Zero, new Vector3(0.04f, 0.58f, 0.012f), bagColor(l));
                mb.PopTransform();
                break;
        }
        return mb.Build(l.Name + " body");
    }

    private static void hair(Shapes sh, PersonLook l)
    {
        var mb = sh.Mb;
        switch (l.HairStyle)
        {
            case HairStyle.Bald:
                mb.AddBox(new Vector3(0, 0.75f, -0.06f), new Vector3(0.2f, 0.07f, 0.1f), l.Hair);
                break;
            case HairStyle.Cap:
            {
                var cap = l.CapColor ?? new Color(0.15f, 0.2f, 0.45f);
                mb.AddBox(new Vector3(0, 0.77f, -0.07f), new Vector3(0.2f, 0.1f, 0.09f), l.Hair);
                mb.AddCylinder(new Vector3(0, 0.855f, 0), 0.108f, 0.07f, cap, segments: sh.Segments(10));
                mb.AddBox(new Vector3(0, 0.83f, 0.12f), new Vector3(0.17f, 0.015f, 0.1f), cap);
                if (l.Police)
                {
                    mb.AddCylinder(new Vector3(0, 0.9f, 0.005f), 0.125f, 0.04f, cap, segments: sh.Segments(10));
                    mb.AddBox(new Vector3(0, 0.86f, 0.105f), new Vector3(0.05f, 0.045f, 0.01f), new Color(0.95f, 0.8f, 0.3f));
                    mb.AddCylinder(new Vector3(0, 0.842f, 0.0f), 0.111f, 0.022f, new Color(0.9f, 0.9f, 0.9f), segments: sh.Segments(10), caps: false);
                }
                break;
            }
            default:
                sh.RoundedBox(new Vector3(0, 0.845f, -0.01f), new Vector3(0.215f, 0.075f, 0.23f), 0.03f, l.Hair);
                sh.RoundedBox(new Vector3(0, 0.79f, -0.085f), new Vector3(0.21f, 0.13f, 0.07f), 0.03f, l.Hair);
                if (l.HairStyle == HairStyle.Long)
                    sh.RoundedBox(new Vector3(0, 0.66f, -0.095f), new Vector3(0.23f, 0.3f, 0.07f), 0.03f, l.Hair);
                if (l.HairStyle == HairStyle.Bun)
                    mb.AddSphere(new Vector3(0, 0.86f, -0.1f), 0.055f, l.Hair, segments: sh.Segments(8));
                break;
        }
    }

    private static Mesh upperArm(PersonLook l, Shapes sh)
    {
        var mb = sh.Begin();
        sh.RoundedBox(new Vector3(0, -0.14f, 0), new Vector3(0.1f, 0.31f, 0.11f), 0.04f, l.Jacket ?? l.Top);
        return mb.Build(l.Name + " upper arm");
    }

    private static Mesh forearm(PersonLook l, Shapes sh)
    {
        var mb = sh.Begin();
        var sleeve = l.LongSleeves || l.Jacket != null ? l.Jacket ?? l.Top : l.Skin;
        sh.RoundedBox(new Vector3(0, -0.13f, 0), new Vector3(0.085f, 0.27f, 0.09f), 0.035f, sleeve);
        sh.RoundedBox(new Vector3(0, -0.3f, 0.005f), new Vector3(0.07f, 0.09f, 0.075f), 0.025f, l.Skin);
        return mb.Build(l.Name + " forearm");
    }

    private static Mesh thigh(PersonLook l, Shapes sh)
    {
        var mb = sh.Begin();
        sh.RoundedBox(new Vector3(0, -0.22f, 0), new Vector3(0.145f, 0.47f, 0.155f), 0.05f, l.Skirt ? l.Skin : l.Bottom);
        return mb.Build(l.Name + " thigh");
    }

    private static Mesh shin(PersonLook l, Shapes sh)
    {
        var mb = sh.Begin();
        sh.RoundedBox(new Vector3(0, -0.2f, 0), new Vector3(0.115f, 0.42f, 0.125f), 0.04f, l.Skirt ? l.Skin : l.Bottom);
        sh.RoundedBox(new Vector3(0, -0.44f, 0.045f), new Vector3(0.11f, 0.08f, 0.25f), 0.03f, l.Shoes);
        return mb.Build(l.Name + " shin");
    }

    private static Mesh buildPhone()
    {
        var mb = new MeshBuilder();
        mb.AddBox(Vector3.Zero, new Vector3(0.065f, 0.13f, 0.012f), new Color(0.1f, 0.1f, 0.12f));
        // The screen faces the person's eyes while the forearm is raised.
        mb.AddBox(new Vector3(0, 0, 0.0065f), new Vector3(0.055f, 0.11f, 0.002f), new Color(0.55f, 0.8f, 1f));
        return mb.Build("Phone");
    }

    /// <summary>
    /// Derives the bag's colour from the bottom's: 60 percent of it plus a small lift, strongest in
    /// red. Denim (0.2, 0.3, 0.5) becomes (0.24, 0.26, 0.35). For channels from 0 to 1 the sum
    /// peaks at 0.72, so the clamp matters only for values outside that range.
    /// </summary>
    private static Color bagColor(PersonLook l) =>
        new(Math.Clamp(l.Bottom.R * 0.6f + 0.12f, 0, 1), Math.Clamp(l.Bottom.G * 0.6f + 0.08f, 0, 1), Math.Clamp(l.Bottom.B * 0.6f + 0.05f, 0, 1));
}
