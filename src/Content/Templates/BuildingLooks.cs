/*
 * Builds the town's building, decoration and construction-site models from simple parts, and
 * registers a factory for each path. When a factory runs, Look makes a root, lets one builder fill
 * it, and uses the height that builder returns to place the hud anchor and size the tap area.
 * Builders share no state: everything follows from the root and the level, and shared parts such
 * as Floors, Chimney and Flag only add children. The two tables drive the registered paths, and
 * BuildingIcons reads them as well, so a new row gets both a model and its icons.
 */
using System.Numerics;
using Digtown.Engine.Assets;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using static Digtown.Content.Templates.TownKit;

namespace Digtown.Content.Templates;

/// <summary>
/// The looks of the town's slots, at the template paths the design tables name: every level
/// of every production building ("House/Cottage_1" ...), every decoration ("House/Fountain"
/// ...) and the construction site "House\jia". Each look rests on its slot's origin within a
/// plot of about 2.6 units, faces -z (towards the camera), can be tapped and carries a "hud"
/// anchor above its roof. A level adds to the building: floors, a chimney, a flag, a wing.
/// </summary>
public static class BuildingLooks
{
    /// <summary>
    /// Stands outside both tables, so Paths and Register each add it by hand, and BuildingIcons
    /// makes no picture of it.
    /// </summary>
    public const string ConstructionSite = "House/jia";

    /// <summary>Production buildings by their path stem and their number of levels.</summary>
    public static readonly (string Name, int Levels, Func<Transform, int, float> Build)[] Buildings =
    [
        ("Cottage", 3, Cottage), ("Bakery", 4, Bakery), ("FlowerShop", 3, FlowerShop), ("Windmill", 4, Windmill),
        ("ToyShop", 4, ToyShop), ("Lighthouse", 5, Lighthouse), ("ClockTower", 4, ClockTower), ("IceCream", 5, IceCream),
        ("Observatory", 3, Observatory), ("Castle", 5, Castle),
    ];

    /// <summary>
    /// Decorations have no levels, so their builders take only the root and their paths carry no
    /// number.
    /// </summary>
    public static readonly (string Name, Func<Transform, float> Build)[] Decorations =
    [
        ("FlowerBed", FlowerBed), ("Fountain", Fountain), ("PineGrove", PineGrove), ("StreetLamps", StreetLamps),
        ("PicnicPark", PicnicPark), ("Balloon", Balloon),
    ];

    /// <summary>
    /// Worked out afresh on each enumeration, in the same order as Register: 40 building levels, 6
    /// decorations and the site, 47 paths in all. Cottage, with 3 levels, gives "House/Cottage_1"
    /// to "House/Cottage_3".
    /// </summary>
    public static IEnumerable<string> Paths =>
        Buildings.SelectMany(b => Enumerable.Range(1, b.Levels).Select(l => $"House/{b.Name}_{l}"))
            .Concat(Decorations.Select(d => "House/" + d.Name)).Append(ConstructionSite);

    public static void Register()
    {
        foreach (var (name, levels, build) in Buildings)
            for (int level = 1; level <= levels; level++)
            {
                // The factory runs after the loop has moved on, so it must hold its own level;
                // capturing the loop variable would build every model at one past the last level.
                int lv = level;
                AssetDatabase.RegisterTemplate($"House/{name}_{lv}", () => Look($"{name}_{lv}", root => build(root, lv)));
            }
        // No copy is needed here, because foreach gives each pass its own name and build.
        foreach (var (name, build) in Decorations)
            AssetDatabase.RegisterTemplate("House/" + name, () => Look(name, build));
        AssetDatabase.RegisterTemplate(ConstructionSite, () => Look("jia", Site));
    }

    static SceneObject Look(string name, Func<Transform, float> build)
    {
        // The builder has to run first, since both the hud and the tap area depend on its height.
        // Cottage level 1 returns 0.89 + 0.75 = 1.64, which puts the hud at 1.99.
        var root = new SceneObject(name);
        float top = build(root.Transform);
        Hud(root.Transform, top + 0.35f);
        Pick(root.Transform, 2.4f, top);
        return root;
    }

    // ---- shared parts ----

    static void Lot(Transform root, Color color) => Part(root, "Plot", Box(2.6f, 0.04f, 2.6f), color, Vector3.Zero);

    /// <summary>Stacked floors with windows and a door; returns the height of the top.</summary>
    static float Floors(Transform root, int floors, float width, Color wall, float floorHeight = 0.85f, Vector3? at = null)
    {
        // Null means the root's origin. The returned height does not include this offset's Y, so a
        // caller that raises the floors must add it.
        var o = at ?? Vector3.Zero;
        // Starts at the plot's thickness, so the ground floor stands on the plot and not inside
        // it.
        float h = 0.04f;
        for (int f = 0; f < floors; f++)
        {
            // Each floor is 0.12 narrower than the one below, so 1.6 is followed by 1.48. Roofs
            // repeat this step to fit the top floor.
            float w = width - f * 0.12f;
            Part(root, "Floor" + f, Box(w, floorHeight, w), Lighter(wall, f * 0.08f), o + new Vector3(0, h, 0));
            // Windows sit a quarter of the width either side of the middle and poke slightly out
            // of the front wall, since a pane flush with it would flicker or vanish.
            Part(root, "WindowL" + f, Box(0.32f, 0.3f, 0.04f), Glass, o + new Vector3(-w / 4f, h + 0.32f, -w / 2f - 0.01f));
            // The ground floor's middle is left free for the door.
            if (f > 0) Part(root, "WindowC" + f, Box(0.32f, 0.3f, 0.04f), Glass, o + new Vector3(-0.0f, h + 0.32f, -w / 2f - 0.01f));
            Part(root, "WindowR" + f, Box(0.32f, 0.3f, 0.04f), Glass, o + new Vector3(w / 4f, h + 0.32f, -w / 2f - 0.01f));
            h += floorHeight;
        }
        // Uses the full width because the door belongs to the widest, lowest floor. With the
        // default floor height its top is at 0.59, inside that floor.
        Part(root, "Door", Box(0.36f, 0.55f, 0.05f), Door, o + new Vector3(0, 0.04f, -width / 2f - 0.02f));
        // With the default height, one floor returns 0.89 and two return 1.74.
        return h;
    }

    static void Chimney(Transform root, Vector3 at, bool smoke)
    {
        Part(root, "Chimney", Cylinder(0.13f, 0.55f, 8), Stone, at);
        if (!smoke) return;
        // Both puffs hang from one node, so a single Bob moves them together while the chimney
        // stays still. The node starts 0.1 above the top of the 0.55 pipe.
        var puff = Node(root, "Smoke", at + new Vector3(0, 0.65f, 0));
        Part(puff, "Puff1", Sphere(0.12f, 3, 6), White.WithAlpha(0.85f), Vector3.Zero);
        Part(puff, "Puff2", Sphere(0.09f, 3, 6), White.WithAlpha(0.7f), new Vector3(0.1f, 0.2f, 0.05f));
        puff.SceneObject.AddComponent<Bob>().Height = 0.06f;
    }

    static void Flag(Transform root, Vector3 at, Color color)
    {
        // The given point is the foot of the pole, so a flag reaches 0.8 above it; the cloth hangs
        // to the +x side, just under the tip.
        Part(root, "Pole", Cylinder(0.03f, 0.8f, 6), White, at);
        Part(root, "Flag", Box(0.38f, 0.24f, 0.02f), color, at + new Vector3(0.2f, 0.55f, 0));
    }

    static void Fence(Transform root, float half, Color color)
    {
        for (int i = 0; i < 6; i++)
        {
            // Six posts leave five gaps: a half-width of 1.2 gives a step of 0.48, from -1.2 to
            // 1.2. Only the front edge, at -half, is fenced.
            float x = -half + i * (2 * half / 5f);
            Part(root, "Post" + i, Box(0.07f, 0.3f, 0.07f), color, new Vector3(x, 0.04f, -half));
        }
        Part(root, "Rail", Box(2 * half, 0.05f, 0.04f), color, new Vector3(0, 0.22f, -half));
    }

    static void FlowerBox(Transform root, Vector3 at, float width, Color flower)
    {
        Part(root, "Box", Box(width, 0.1f, 0.14f), Wood, at);
        // Blooms stand at minus a third, zero and plus a third of the width, so a 1.2 box has them
        // at -0.4, 0 and 0.4.
        for (int i = 0; i < 3; i++)
            Part(root, "Bloom" + i, Sphere(0.07f, 3, 6), flower, at + new Vector3(-width / 3f + i * width / 3f, 0.08f, 0));
    }

    // ---- production buildings ----

    static float Cottage(Transform root, int level)
    {
        var wall = Color.FromHex("#FFD6A5");
        Lot(root, Plot);
        int floors = level >= 3 ? 2 : 1;
        float h = Floors(root, floors, 1.6f, wall);
        // Follows the step in Floors: with two floors the roof is 1.63 over a top floor of 1.48,
        // the same overhang as 1.75 over 1.6.
        float rw = 1.75f - (floors - 1) * 0.12f;
        Part(root, "Roof", Gable(rw, rw, 0.75f), Color.FromHex("#FF7A7A"), new Vector3(0, h, 0));
        if (level >= 2)
        {
            Chimney(root, new Vector3(0.45f, h + 0.1f, 0.3f), smoke: true);
            Fence(root, 1.2f, White);
        }
        if (level >= 3)
        {
            // Fixed numbers that suit the two-floor house: the box lies just under the upper right
            // window, whose middle is at x 0.37 and whose foot is at 1.21. Move it if the width or
            // floor height changes.
            FlowerBox(root, new Vector3(0.38f, 1.15f, -0.78f), 0.45f, Color.FromHex("#FF7AC6"));
            Flag(root, new Vector3(-0.55f, h + 0.1f, 0.4f), Color.FromHex("#FFB400"));
        }
        Tree(root, new Vector3(1.0f, 0, 0.9f), cone: false, 0.6f + level * 0.08f);
        // Adds the roof's 0.75, then room for the level 3 flag, which rises above the ridge; level
        // 3 gives 1.74 + 0.75 + 0.5 = 2.99.
        return h + 0.75f + (level >= 3 ? 0.5f : 0f);
    }

    static float Bakery(Transform root, int level)
    {
        var wall = Color.FromHex("#FDF0D5");
        Lot(root, Color.FromHex("#EAD7B5"));
        int floors = level >= 3 ? 2 : 1;
        float h = Floors(root, floors, 1.8f, wall);
        // As in Cottage, the roof shrinks with the top floor, so both must use the same 0.12.
        float rw = 1.95f - (floors - 1) * 0.12f;
        Part(root, "Roof", Gable(rw, rw, 0.8f), Color.FromHex("#C8553D"), new Vector3(0, h, 0));
        if (level >= 2) Chimney(root, new Vector3(-0.5f, h + 0.15f, 0.3f), smoke: true);
        // Its back edge, at z -0.875, just enters the ground floor's front wall at -0.9, so the
        // awning looks attached; at 0.75 it clears the door.
        if (level >= 3) Part(root, "Awning", Box(1.5f, 0.06f, 0.45f), Color.FromHex("#FF5A5F"), new Vector3(0, 0.75f, -1.1f));
        if (level >= 4)
        {
            // The last argument stretches a sphere into a loaf, half as wide again and flattened.
            // It floats just over the 0.8 high ridge.
            var sign = Part(root, "Bread", Sphere(0.32f, 4, 8), Color.FromHex("#E8A25C"), new Vector3(0, h + 0.85f, -0.2f), new Vector3(1.5f, 0.7f, 0.8f));
            sign.SceneObject.AddComponent<Bob>().Height = 0.05f;
            Flag(root, new Vector3(0.6f, h + 0.1f, 0.4f), Color.FromHex("#FFB400"));
        }
        Part(root, "Crate", Box(0.35f, 0.3f, 0.35f), Wood, new Vector3(1.05f, 0.04f, -0.8f));
        return h + 0.8f + (level >= 4 ? 0.5f : 0f);
    }

    static float FlowerShop(Transform root, int level)
    {
        var wall = Color.FromHex("#FFC6FF");
        Lot(root, Color.FromHex("#CDE8B0"));
        float h = Floors(root, level >= 2 ? 2 : 1, 1.6f, wall);
        Part(root, "Roof", Box(1.7f, 0.12f, 1.7f), Color.FromHex("#9B5DE5"), new Vector3(0, h, 0));
        Color[] blooms = [Color.FromHex("#FF5A5F"), Color.FromHex("#FFB400"), Color.FromHex("#FF7AC6"), Color.FromHex("#2EC4F1")];
        // Indexes blooms without wrapping, so the loop must not run past the four colours. Pots
        // rest on the 0.12 thick flat roof.
        for (int i = 0; i < 4; i++)
        {
            float x = -0.55f + i * 0.37f;
            Part(root, "Pot" + i, Cylinder(0.1f, 0.14f, 6), Wood, new Vector3(x, h + 0.12f, 0));
            Part(root, "Flower" + i, Sphere(0.11f, 3, 6), blooms[i], new Vector3(x, h + 0.24f, 0));
        }
        FlowerBox(root, new Vector3(0, 0.04f, -1.05f), 1.2f, Color.FromHex("#FF5A5F"));
        if (level >= 3)
        {
            Part(root, "Greenhouse", Box(0.7f, 0.6f, 1.0f), Glass.WithAlpha(0.9f), new Vector3(1.05f, 0.04f, 0.4f));
            Part(root, "GreenRoof", Gable(0.8f, 1.1f, 0.3f), White, new Vector3(1.05f, 0.64f, 0.4f), yawDegrees: 90f);
            Flag(root, new Vector3(-0.7f, h + 0.1f, 0.6f), Color.FromHex("#3DDC97"));
        }
        // The first 0.45 covers the roof slab and the potted flowers, the rest the level 3 flag.
        return h + 0.45f + (level >= 3 ? 0.5f : 0f);
    }

    static float Windmill(Transform root, int level)
    {
        Lot(root, Color.FromHex("#E6D8A8"));
        // Gives 1.8, 2.2, 2.6 and 3.0 for levels 1 to 4; the band, cap, sails and returned height
        // all follow it.
        float tower = 1.4f + level * 0.4f;
        Part(root, "Tower", Cylinder(0.6f - level * 0.02f, tower, 10), Color.FromHex("#F4EBDC"), new Vector3(0, 0.04f, 0));
        Part(root, "Band", Cylinder(0.62f, 0.1f, 10), Color.FromHex("#C48A5C"), new Vector3(0, 0.04f + tower * 0.5f, 0));
        Part(root, "Cap", Cone(0.72f, 0.8f, 10), Color.FromHex("#2E9BF0"), new Vector3(0, tower + 0.04f, 0));
        Part(root, "Door", Box(0.3f, 0.5f, 0.05f), Door, new Vector3(0, 0.04f, -0.58f));
        // The sails hang from one node in front of the tower, so one Spin turns them all while the
        // tower stands still.
        var hub = Node(root, "Sails", new Vector3(0, tower - 0.1f, -0.72f));
        var spin = hub.SceneObject.AddComponent<Spin>();
        // The wheel faces the camera along z, so it must turn about that axis.
        spin.Axis = Vector3.UnitZ;
        spin.DegreesPerSecond = 40f + level * 15f;
        Part(hub, "Hub", Sphere(0.1f, 3, 6), Stone, new Vector3(0, -0.1f, 0));
        for (int i = 0; i < 4; i++)
        {
            // Each arm is its own node turned by a further quarter, which lets all four sails use
            // the same local offset.
            var arm = Node(hub, "Arm" + i, Vector3.Zero);
            arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 2f);
            // Sails lengthen by 0.08 a level while the hub rises by 0.4, so they stay clear of the
            // ground: at level 1 they reach 1.23 down from a hub at 1.7.
            Part(arm, "Sail", Box(0.28f, 1.1f + level * 0.08f, 0.03f), White, new Vector3(0.12f, 0.05f, 0));
        }
        if (level >= 3)
        {
            Part(root, "Barn", Box(0.8f, 0.55f, 0.7f), Color.FromHex("#FF7A7A"), new Vector3(-0.9f, 0.04f, 0.6f));
            Part(root, "BarnRoof", Gable(0.9f, 0.8f, 0.35f), Color.FromHex("#8B5A3C"), new Vector3(-0.9f, 0.59f, 0.6f));
        }
        if (level >= 4) Flag(root, new Vector3(0, tower + 0.75f, 0), Color.FromHex("#FF5A5F"));
        // The cap ends at tower + 0.84; level 4 adds room for the flag on top of it.
        return tower + 0.9f + (level >= 4 ? 0.6f : 0f);
    }

    static float ToyShop(Transform root, int level)
    {
        var wall = Color.FromHex("#A0C4FF");
        Lot(root, Plot);
        // Whole-number division adds a floor at every second level: levels 1 and 2 have one, 3 and
        // 4 have two.
        int floors = 1 + (level - 1) / 2;
        float h = Floors(root, floors, 1.7f, wall);
        Part(root, "Roof", Pyramid(1.85f, 1.85f, 0.8f), Color.FromHex("#FFB400"), new Vector3(0, h, 0));
        Color[] blocks = [Color.FromHex("#FF5A5F"), Color.FromHex("#3DDC97"), Color.FromHex("#FFB400"), Color.FromHex("#9B5DE5")];
        // One block per level, stacked two to a row: i % 2 picks the column and the whole-number i
        // / 2 the row. Block 3 lands at x 0.68, y 0.34, turned 51 degrees.
        for (int i = 0; i < level; i++)
            Part(root, "Block" + i, Box(0.3f, 0.3f, 0.3f), blocks[i % 4], new Vector3(1.0f - (i % 2) * 0.32f, 0.04f + i / 2 * 0.3f, -0.9f), yawDegrees: i * 17f);
        if (level >= 2) Part(root, "Sign", Box(1.0f, 0.3f, 0.05f), Color.FromHex("#FF7AC6"), new Vector3(0, h - 0.3f, -0.9f));
        if (level >= 3) Part(root, "Kite", Pyramid(0.3f, 0.3f, 0.2f), Color.FromHex("#2EC4F1"), new Vector3(-0.8f, h + 0.6f, 0.2f));
        if (level >= 4)
        {
            var ball = Part(root, "Ball", Sphere(0.28f, 5, 9), Color.FromHex("#FF5A5F"), new Vector3(0, h + 0.7f, 0));
            ball.SceneObject.AddComponent<Bob>().Height = 0.08f;
        }
        // The roof is 0.8 high; the extra at level 4 makes room for the bobbing ball near its tip.
        return h + 0.8f + (level >= 4 ? 0.5f : 0f);
    }

    static float Lighthouse(Transform root, int level)
    {
        Lot(root, Color.FromHex("#DCE3EA"));
        Part(root, "Rock", Cylinder(1.0f, 0.3f, 9), StoneDark, new Vector3(0, 0.04f, 0));
        // The plot's 0.04 plus the rock's 0.3, so the first stripe stands on the rock.
        float h = 0.34f;
        int segments = level + 1;
        for (int i = 0; i < segments; i++)
        {
            // Each ring is 0.04 slimmer than the last. Level 5 has six rings, and the top one is
            // still 0.35 wide in radius, enough to carry the lamp.
            float r = 0.55f - i * 0.04f;
            Part(root, "Stripe" + i, Cylinder(r, 0.45f, 10), i % 2 == 0 ? Color.FromHex("#FF5A5F") : White, new Vector3(0, h, 0));
            h += 0.45f;
        }
        Part(root, "Gallery", Cylinder(0.5f, 0.08f, 10), StoneDark, new Vector3(0, h, 0));
        Part(root, "Lamp", Cylinder(0.3f, 0.4f, 8), level >= 5 ? Color.FromHex("#FFF3C4") : Glass, new Vector3(0, h + 0.08f, 0));
        Part(root, "LampRoof", Cone(0.4f, 0.4f, 8), Color.FromHex("#FF5A5F"), new Vector3(0, h + 0.48f, 0));
        if (level >= 5)
        {
            // The node sits at half the lamp's height, so the ray, centred on it, sweeps round
            // through the lamp.
            var beam = Node(root, "Beam", new Vector3(0, h + 0.28f, 0));
            beam.SceneObject.AddComponent<Spin>().DegreesPerSecond = 90f;
            Part(beam, "Ray", Box(1.6f, 0.08f, 0.08f), Color.FromHex("#FFC83D").WithAlpha(0.8f), Vector3.Zero);
        }
        if (level >= 3)
        {
            Part(root, "Keeper", Box(0.7f, 0.5f, 0.6f), White, new Vector3(0.85f, 0.04f, 0.5f));
            Part(root, "KeeperRoof", Gable(0.8f, 0.7f, 0.3f), Color.FromHex("#2E9BF0"), new Vector3(0.85f, 0.54f, 0.5f));
        }
        if (level >= 4) Part(root, "Boat", Box(0.6f, 0.15f, 0.25f), Color.FromHex("#FFB400"), new Vector3(-0.95f, 0.04f, -0.75f), yawDegrees: 20f);
        // Just covers the tip of the lamp roof at h + 0.88. The added parts at levels 3 and 4
        // stand on the ground, so they do not change it.
        return h + 0.9f;
    }

    static float ClockTower(Transform root, int level)
    {
        var wall = Color.FromHex("#E8D8B0");
        Lot(root, Color.FromHex("#DCE3EA"));
        float h = 0.04f;
        int segments = level + 1;
        for (int i = 0; i < segments; i++)
        {
            // The front slit is placed from this same width, so it stays on the wall as the stages
            // narrow.
            float w = 1.2f - i * 0.08f;
            Part(root, "Stage" + i, Box(w, 0.7f, w), i % 2 == 0 ? wall : Lighter(wall, 0.2f), new Vector3(0, h, 0));
            Part(root, "Slit" + i, Box(0.12f, 0.35f, 0.04f), Glass, new Vector3(0, h + 0.2f, -w / 2f - 0.01f));
            h += 0.7f;
        }
        // Lies within the top stage, which spans h - 0.7 to h.
        float face = h - 0.45f;
        // Repeats the stage formula for the last stage; if one changes, so must the other, or the
        // clock and spire will no longer fit. Level 1 has two stages and gives 1.12.
        float fw = 1.2f - (segments - 1) * 0.08f;
        var clock = Node(root, "Clock", new Vector3(0, face, -fw / 2f - 0.03f));
        // Tips the node's up axis towards -z, so the disc, modelled lying flat, faces the camera.
        clock.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        Part(clock, "Face", Cylinder(0.32f, 0.04f, 12), White, Vector3.Zero);
        // A separate node carries the spin, so the face stays still. The bar is pushed off the
        // node's origin and so turns about its end, not its middle.
        var hand = Node(clock, "Hand", new Vector3(0, -0.02f, 0));
        hand.SceneObject.AddComponent<Spin>().DegreesPerSecond = 30f;
        Part(hand, "Minute", Box(0.04f, 0.03f, 0.26f), Color.FromHex("#33415C"), new Vector3(0, -0.02f, -0.12f));
        Part(root, "Spire", Pyramid(fw + 0.1f, fw + 0.1f, 0.9f + level * 0.1f), level >= 4 ? Gold : Color.FromHex("#2E9BF0"), new Vector3(0, h, 0));
        Part(root, "Door", Box(0.34f, 0.5f, 0.05f), Door, new Vector3(0, 0.04f, -0.62f));
        if (level >= 2) { Tree(root, new Vector3(-0.95f, 0, 0.8f), true, 0.6f); Tree(root, new Vector3(0.95f, 0, 0.8f), true, 0.6f); }
        if (level >= 3) Part(root, "Bell", Cone(0.16f, 0.2f, 8), Gold, new Vector3(0, h + 0.15f, 0));
        // The spire is 0.9 + 0.1 per level high, so this stays 0.1 above its tip at every level.
        return h + 1.0f + level * 0.1f;
    }

    static float IceCream(Transform root, int level)
    {
        var wall = Color.FromHex("#FDFFB6");
        Lot(root, Color.FromHex("#FFE5EC"));
        int floors = level >= 3 ? 2 : 1;
        float h = Floors(root, floors, 1.6f, wall);
        Part(root, "Roof", Box(1.7f, 0.12f, 1.7f), Color.FromHex("#FF7AC6"), new Vector3(0, h, 0));
        // The wafer and scoops share this node, so the whole cone bobs as one.
        var sign = Node(root, "Cone", new Vector3(0, h + 0.12f, 0));
        var cone = Part(sign, "Wafer", Cone(0.28f, 0.7f, 8), Color.FromHex("#E8A25C"), new Vector3(0, 0.7f, 0));
        // Half a turn points the tip down. The cone then extends downwards from its position,
        // which is why it is placed at its own height of 0.7.
        cone.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        Color[] flavours = [Color.FromHex("#FF7AC6"), Color.FromHex("#FFF3C4"), Color.FromHex("#8B5A3C"), Color.FromHex("#3DDC97"), Color.FromHex("#2EC4F1")];
        // One scoop per level, each slightly smaller. The index does not wrap, so a sixth level
        // would need a sixth flavour.
        for (int i = 0; i < level; i++)
            Part(sign, "Scoop" + i, Sphere(0.27f - i * 0.02f, 4, 8), flavours[i], new Vector3(0, 0.6f + i * 0.38f, 0));
        sign.SceneObject.AddComponent<Bob>().Height = 0.05f;
        if (level >= 2) Part(root, "Stripe", Box(1.62f, 0.14f, 0.05f), Color.FromHex("#FF5A5F"), new Vector3(0, 0.72f, -0.82f));
        if (level >= 4)
        {
            Part(root, "Parasol", Cone(0.45f, 0.25f, 8), Color.FromHex("#2EC4F1"), new Vector3(1.0f, 0.75f, -0.8f));
            Part(root, "Stick", Cylinder(0.03f, 0.75f, 5), White, new Vector3(1.0f, 0.04f, -0.8f));
            Part(root, "Table", Cylinder(0.2f, 0.35f, 8), White, new Vector3(1.0f, 0.04f, -0.8f));
        }
        // Uses the same 0.38 per scoop as the stack, so the hud rises with it: level 5 gives 1.74
        // + 0.9 + 1.9 = 4.54.
        return h + 0.9f + level * 0.38f;
    }

    static float Observatory(Transform root, int level)
    {
        Lot(root, Color.FromHex("#DCE3EA"));
        // Gives 1.15, 1.5 and 1.85; the rim, dome, slot and telescope are all placed from it.
        float baseH = 0.8f + level * 0.35f;
        Part(root, "Base", Cylinder(0.8f, baseH, 12), Color.FromHex("#F4EBDC"), new Vector3(0, 0.04f, 0));
        Part(root, "Rim", Cylinder(0.84f, 0.08f, 12), Color.FromHex("#9B5DE5"), new Vector3(0, 0.04f + baseH, 0));
        // Sunk 0.6 below the drum's nominal height, and narrower than the drum, so the sphere's
        // lower part is hidden and the rest reads as a dome.
        Part(root, "Dome", Sphere(0.72f, 5, 12), Color.FromHex("#DCE3EA"), new Vector3(0, baseH - 0.6f, 0), new Vector3(1f, 1f, 1f));
        Part(root, "Slot", Box(0.22f, 0.6f, 0.05f), Color.FromHex("#33415C"), new Vector3(0, baseH + 0.35f, -0.65f));
        var scope = Node(root, "Telescope", new Vector3(0, baseH + 0.6f, -0.35f));
        // About 40 degrees, leaning the tube forwards, towards the camera.
        scope.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.7f);
        Part(scope, "Tube", Cylinder(0.09f, 0.9f, 8), Gold, Vector3.Zero);
        Part(root, "Door", Box(0.34f, 0.5f, 0.05f), Door, new Vector3(0, 0.04f, -0.8f));
        if (level >= 2) Part(root, "Stars", Sphere(0.08f, 3, 5), Color.FromHex("#FFC83D"), new Vector3(0.6f, baseH + 1.1f, 0.2f));
        if (level >= 3)
        {
            Part(root, "Annex", Cylinder(0.4f, 0.6f, 10), White, new Vector3(-0.85f, 0.04f, 0.6f));
            Part(root, "AnnexDome", Sphere(0.38f, 4, 10), Color.FromHex("#9B5DE5"), new Vector3(-0.85f, 0.3f, 0.6f));
        }
        return baseH + 1.0f;
    }

    static float Castle(Transform root, int level)
    {
        var wall = Color.FromHex("#DCE3EA");
        Lot(root, Color.FromHex("#C9D6C1"));
        Part(root, "Keep", Box(1.2f, 1.1f + level * 0.35f, 1.0f), wall, new Vector3(0, 0.04f, 0.15f));
        // The keep's height plus the 0.04 it stands on; change it together with the box above, or
        // the roof will float or sink.
        float keepTop = 1.14f + level * 0.35f;
        Part(root, "KeepRoof", Pyramid(1.3f, 1.1f, 0.7f), level >= 5 ? Gold : Color.FromHex("#2E9BF0"), new Vector3(0, keepTop, 0.15f));
        Part(root, "Gate", Box(0.4f, 0.6f, 0.05f), Door, new Vector3(0, 0.04f, -0.36f));
        // The two front corners come first, because level 1 takes only the first two and the level
        // 3 flags use them by index.
        Vector3[] corners = [new(-0.95f, 0, -0.85f), new(0.95f, 0, -0.85f), new(-0.95f, 0, 0.95f), new(0.95f, 0, 0.95f)];
        int towers = level == 1 ? 2 : 4;
        for (int i = 0; i < towers; i++)
        {
            float th = 1.1f + level * 0.25f;
            Part(root, "Tower" + i, Cylinder(0.3f, th, 8), Lighter(wall, 0.3f), corners[i] + new Vector3(0, 0.04f, 0));
            Part(root, "TowerRoof" + i, Cone(0.38f, 0.6f, 8), Color.FromHex("#FF5A5F"), corners[i] + new Vector3(0, 0.04f + th, 0));
        }
        // As long as the distance between the front towers' centres, so its ends are hidden inside
        // them.
        Part(root, "Wall", Box(1.9f, 0.55f, 0.12f), wall, new Vector3(0, 0.04f, -0.85f));
        if (level >= 2) Flag(root, new Vector3(0, keepTop + 0.65f, 0.15f), Color.FromHex("#FFC83D"));
        if (level >= 3)
        {
            // This height is fixed and does not follow th. The tower roof's tip is at 2.49 on
            // level 3 and 2.99 on level 5, where the pole still shows up to 3.35; check it if the
            // towers grow.
            Flag(root, corners[0] + new Vector3(0, 1.95f + 0.6f, 0), Color.FromHex("#9B5DE5"));
            Flag(root, corners[1] + new Vector3(0, 1.95f + 0.6f, 0), Color.FromHex("#3DDC97"));
        }
        if (level >= 4)
        {
            // Both lie within the plot's front edge at -1.3, and the bridge is set higher so that
            // the water does not cover it.
            Part(root, "Moat", Box(2.5f, 0.03f, 0.3f), Water, new Vector3(0, 0.04f, -1.12f));
            Part(root, "Bridge", Box(0.5f, 0.06f, 0.4f), Wood, new Vector3(0, 0.06f, -1.12f));
        }
        if (level >= 5)
        {
            Part(root, "Crown", Cylinder(0.2f, 0.15f, 6), Gold, new Vector3(0, keepTop + 0.7f, 0.15f));
            Part(root, "Banner", Box(0.5f, 0.7f, 0.03f), Color.FromHex("#9B5DE5"), new Vector3(0, keepTop - 0.9f, -0.37f));
        }
        // Counts the keep's roof and, from level 2, most of the flag above it; the towers stay
        // lower.
        return keepTop + 0.7f + (level >= 2 ? 0.6f : 0f);
    }

    // ---- decorations ----

    static float FlowerBed(Transform root)
    {
        // Decorations bring their own ground and add no part named "Plot", the one name
        // BuildingIcons leaves out, so their ground shows in their icons.
        Part(root, "Border", Cylinder(1.0f, 0.14f, 12), Wood, Vector3.Zero);
        // Slightly taller than the border around it, so the soil shows instead of being buried in
        // the wood.
        Part(root, "Soil", Cylinder(0.92f, 0.16f, 12), Color.FromHex("#8B5A3C"), Vector3.Zero);
        Color[] blooms = [Color.FromHex("#FF5A5F"), Color.FromHex("#FFB400"), Color.FromHex("#FF7AC6"), Color.FromHex("#9B5DE5"), Color.White];
        for (int i = 0; i < 12; i++)
        {
            // Flowers stand every 30 degrees, with the radius cycling through 0.35, 0.52 and 0.69,
            // so they form three rings inside the soil's 0.92.
            float a = i * MathF.Tau / 12f, r = 0.35f + (i % 3) * 0.17f;
            Part(root, "Stem" + i, Cylinder(0.02f, 0.18f, 4), Leaf, new Vector3(MathF.Cos(a) * r, 0.16f, MathF.Sin(a) * r));
            Part(root, "Bloom" + i, Sphere(0.09f, 3, 6), blooms[i % blooms.Length], new Vector3(MathF.Cos(a) * r, 0.3f, MathF.Sin(a) * r));
        }
        return 0.5f;
    }

    static float Fountain(Transform root)
    {
        Part(root, "Basin", Cylinder(1.1f, 0.3f, 14), Stone, Vector3.Zero);
        // As with the flower bed's soil, the extra 0.02 brings the water above the solid basin.
        Part(root, "Pool", Cylinder(0.95f, 0.32f, 14), Water, Vector3.Zero);
        Part(root, "Column", Cylinder(0.15f, 0.8f, 8), Stone, new Vector3(0, 0.3f, 0));
        Part(root, "Bowl", Cylinder(0.45f, 0.12f, 10), Stone, new Vector3(0, 1.0f, 0));
        var spray = Node(root, "Spray", new Vector3(0, 1.12f, 0));
        // Moves only the jet; the drops below belong to the root and stay still.
        spray.SceneObject.AddComponent<Bob>().Height = 0.08f;
        Part(spray, "Jet", Cone(0.2f, 0.5f, 8), Foam.WithAlpha(0.9f), Vector3.Zero);
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            Part(root, "Drop" + i, Sphere(0.07f, 3, 5), Foam, new Vector3(MathF.Cos(a) * 0.6f, 0.4f, MathF.Sin(a) * 0.6f));
        }
        return 1.6f;
    }

    static float PineGrove(Transform root)
    {
        Part(root, "Moss", Cylinder(1.2f, 0.05f, 10), GrassDark, Vector3.Zero);
        Vector3[] spots = [new(-0.6f, 0, -0.3f), new(0.5f, 0, -0.5f), new(0.1f, 0, 0.5f), new(-0.7f, 0, 0.6f), new(0.8f, 0, 0.4f)];
        // The remainder varies the sizes without chance, so each build is alike: 0.8, 1.0, 1.2,
        // 0.8, 1.0.
        for (int i = 0; i < spots.Length; i++) Tree(root, spots[i], cone: true, 0.8f + (i % 3) * 0.2f);
        // A quarter turn lays the cylinder on its side, running towards -x from its position; its
        // height equals its radius, so it touches the ground.
        Part(root, "Log", Cylinder(0.1f, 0.7f, 6), Trunk, new Vector3(0.2f, 0.1f, -0.9f)).Transform.LocalRotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        return 1.9f;
    }

    static float StreetLamps(Transform root)
    {
        Part(root, "Paving", Box(2.4f, 0.04f, 0.9f), Sand, Vector3.Zero);
        for (int i = 0; i < 3; i++)
        {
            // Lamps stand at -0.9, 0 and 0.9, within the 2.4 wide paving.
            float x = -0.9f + i * 0.9f;
            Part(root, "Post" + i, Cylinder(0.05f, 1.3f, 6), Color.FromHex("#33415C"), new Vector3(x, 0.04f, 0));
            Part(root, "Lamp" + i, Sphere(0.14f, 3, 6), Color.FromHex("#FFF3C4"), new Vector3(x, 1.3f, 0));
            Part(root, "Hat" + i, Cone(0.18f, 0.15f, 6), Color.FromHex("#33415C"), new Vector3(x, 1.55f, 0));
        }
        Part(root, "Bench", Box(0.7f, 0.2f, 0.25f), Wood, new Vector3(0.45f, 0.04f, 0.3f));
        return 1.7f;
    }

    static float PicnicPark(Transform root)
    {
        Part(root, "Lawn", Cylinder(1.2f, 0.05f, 12), Color.FromHex("#A8E6A1"), Vector3.Zero);
        Part(root, "Blanket", Box(0.9f, 0.02f, 0.7f), Color.FromHex("#FF5A5F"), new Vector3(-0.2f, 0.05f, -0.2f), yawDegrees: 15f);
        // Same place and turn as the blanket but 0.005 thicker, so the stripe shows on top without
        // flickering against it.
        Part(root, "Stripe", Box(0.9f, 0.025f, 0.15f), White, new Vector3(-0.2f, 0.05f, -0.2f), yawDegrees: 15f);
        Part(root, "Basket", Box(0.25f, 0.2f, 0.18f), Wood, new Vector3(-0.1f, 0.07f, -0.1f));
        Part(root, "Parasol", Cone(0.6f, 0.3f, 8), Color.FromHex("#FFB400"), new Vector3(0.6f, 1.0f, 0.3f));
        Part(root, "Stick", Cylinder(0.03f, 1.0f, 5), White, new Vector3(0.6f, 0.05f, 0.3f));
        Tree(root, new Vector3(-0.7f, 0, 0.6f), cone: false, 0.9f);
        return 1.5f;
    }

    static float Balloon(Transform root)
    {
        Part(root, "Pad", Cylinder(0.9f, 0.06f, 10), Sand, Vector3.Zero);
        Part(root, "Peg", Cylinder(0.05f, 0.3f, 5), Wood, new Vector3(0.4f, 0.06f, 0));
        // Everything that floats hangs from this node and bobs together, while the pad and peg
        // stay on the ground.
        var lift = Node(root, "Lift", Vector3.Zero);
        var bob = lift.SceneObject.AddComponent<Bob>();
        bob.Height = 0.2f;
        bob.Period = 3.2f;
        Part(lift, "Basket", Box(0.45f, 0.35f, 0.45f), Wood, new Vector3(0, 0.4f, 0));
        // The four values of i pick the corners: i < 2 chooses the side in x and i % 2 the side in
        // z. Ropes start at the basket's top, 0.4 + 0.35 = 0.75, and end inside the envelope.
        for (int i = 0; i < 4; i++)
            Part(lift, "Rope" + i, Cylinder(0.015f, 0.7f, 4), Color.FromHex("#8B5A3C"), new Vector3(i < 2 ? -0.2f : 0.2f, 0.75f, i % 2 == 0 ? -0.2f : 0.2f));
        Part(lift, "Envelope", Sphere(0.75f, 6, 10), Color.FromHex("#FF5A5F"), new Vector3(0, 1.35f, 0), new Vector3(1f, 1.15f, 1f));
        Part(lift, "Band", Cylinder(0.72f, 0.25f, 10), Color.FromHex("#FFC83D"), new Vector3(0, 2.05f, 0));
        return 3.2f;
    }

    // ---- the construction site ----

    static float Site(Transform root)
    {
        Part(root, "Dirt", Box(2.5f, 0.05f, 2.5f), Color.FromHex("#C48A5C"), Vector3.Zero);
        Part(root, "Footing", Box(1.7f, 0.18f, 1.7f), Stone, new Vector3(0, 0.05f, 0));
        // Serves for both x and z, which gives the four corners. The coordinates keep the pole
        // names apart, but their text follows the current culture, so don't look poles up by name.
        float[] xs = [-0.8f, 0.8f];
        foreach (float x in xs)
            foreach (float z in xs)
                Part(root, $"Pole{x}{z}", Cylinder(0.04f, 1.6f, 5), Color.FromHex("#FFB400"), new Vector3(x, 0.05f, z));
        // Two rows of planks, at 0.7 and 1.5, both below the pole tops at 1.65. The +x side has
        // none.
        for (int i = 0; i < 2; i++)
        {
            float y = 0.7f + i * 0.8f;
            Part(root, "PlankFront" + i, Box(1.7f, 0.06f, 0.2f), Wood, new Vector3(0, y, -0.8f));
            Part(root, "PlankBack" + i, Box(1.7f, 0.06f, 0.2f), Wood, new Vector3(0, y, 0.8f));
            Part(root, "PlankLeft" + i, Box(0.2f, 0.06f, 1.7f), Wood, new Vector3(-0.8f, y, 0));
        }
        // A lean of about 43 degrees, set after Part returns because yawDegrees turns a part only
        // about the upright axis.
        Part(root, "Brace", Box(0.05f, 1.6f, 0.05f), Wood, new Vector3(0, 0.75f, -0.82f), null).Transform.LocalRotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.75f);
        // Starts at 0.05 + 0.18, the top of the dirt and the footing.
        Part(root, "Wall", Box(1.2f, 0.5f, 1.2f), Color.FromHex("#FFF3C4"), new Vector3(0, 0.23f, 0));
        Part(root, "Bricks", Box(0.4f, 0.25f, 0.3f), Color.FromHex("#FF7A7A"), new Vector3(1.0f, 0.05f, -1.0f));
        Part(root, "Crate", Box(0.35f, 0.35f, 0.35f), Wood, new Vector3(-1.0f, 0.05f, -0.95f), yawDegrees: 20f);
        Part(root, "Cone", Cone(0.12f, 0.3f, 6), Color.FromHex("#FF9F1C"), new Vector3(0.65f, 0.05f, -1.15f));
        Part(root, "Sign", Box(0.5f, 0.35f, 0.04f), Color.FromHex("#FFB400"), new Vector3(-0.45f, 0.35f, -1.15f));
        Part(root, "SignPost", Cylinder(0.025f, 0.35f, 4), Wood, new Vector3(-0.45f, 0.05f, -1.13f));
        // Just above the poles' tops at 1.65.
        return 1.7f;
    }
}
