/*
 * Assembles the town from code in one pass, with Build calling a private builder for each area.
 * The Slots table ties the parts together: the same positions place the building plots, block the
 * walkers' navigation and keep trees off the plots, so moving a slot changes all three. Ground
 * positions are stored as Vector2, whose Y becomes world Z when a node is placed. Objects whose
 * components need values before waking are switched off, filled in and switched on again.
 */
using System.Numerics;
using Digtown.Content.Templates;
using Digtown.Engine.AI;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.Game.StagePlay;
using Digtown.Game.Town;
using static Digtown.Content.Templates.TownKit;

namespace Digtown.Content.Scenes;

/// <summary>
/// The town scene, loaded additively on top of the root scene for the whole run: a grass
/// island in the sea crossed by two sand roads that meet at a plaza, the building container
/// "Root/Builds" whose children are the slots named by their <c>BuildsConfig</c> ids, walkers
/// under "Root/AI" wandering the roads, the town camera with its limits, the bubbles' manager
/// and the production overlays' canvas. The first buildings sit at the plaza and the later
/// ones further out, so the view widens (<see cref="BuildsManager.coord"/>) as the town grows.
/// </summary>
public static class DemoTown
{
    public const string Name = "Demo_Town";

    public const float Pitch = 42f, Yaw = 35f, Distance = 30f;
    const float Island = 11f;

    /// <summary>Slot positions on the ground, in the container's order (ids 1 to 16).</summary>
    public static readonly (int Id, Vector2 At)[] Slots =
    // The four round the plaza stand clear of its rim and of both roads; the rows beyond keep a lane between plots.
    [
        (1, new(-3.2f, -3.2f)), (2, new(3.2f, -3.2f)), (3, new(-3.2f, 3.2f)), (4, new(3.2f, 3.2f)),
        (5, new(-6.3f, -3.2f)), (6, new(8.3f, -8.2f)), (7, new(6.3f, -3.2f)), (8, new(-6.3f, 3.2f)),
        (9, new(6.3f, 3.2f)), (10, new(0f, 8.2f)), (11, new(-3.2f, -6.3f)), (12, new(0f, 0f)),
        (13, new(-8.6f, -6.3f)), (14, new(3.2f, -6.3f)), (15, new(-7.2f, 7.2f)), (16, new(7.2f, 7.2f)),
    ];

    /// <summary>
    /// Every point lies on a road or the plaza and must stay outside the navigation blocks. The
    /// north road point stops at z = 6.4 because slot 10, centred at 8.2 with a 2.7 wide block,
    /// starts at 6.85. The plaza's diagonal points at 1.6 fit between the round centre block, 1.25
    /// in radius, and the corner slots' blocks, which start at 1.85.
    /// </summary>
    static readonly Vector3[] WalkPoints =
    [
        new(-9.5f, 0, 0), new(9.5f, 0, 0), new(0, 0, -9.5f), new(0, 0, 6.4f), new(-1.6f, 0, -1.6f), new(1.6f, 0, 1.6f),
        new(-1.6f, 0, 1.6f), new(1.6f, 0, -1.6f), new(-5.4f, 0, 0), new(5.4f, 0, 0), new(0, 0, -4f), new(0, 0, 4f),
    ];

    /// <summary>
    /// The ground comes before the walkers so that the navigation surface and its blocks exist when
    /// their agents wake.
    /// </summary>
    public static void Build(Scene scene)
    {
        // The builders create objects without being handed this scene, so which scene they join is
        // decided outside this method.
        _ = scene;
        BuildCamera();
        var root = new SceneObject("Root").Transform;
        BuildGround(root);
        BuildSlots(root);
        BuildWalkers(root);
        new SceneObject("HudManager").AddComponent<HudManager>();
        BuildArticles();
        BuildOverlays();
    }

    static void BuildCamera()
    {
        var target = new Vector3(0, 0, -1.2f);
        var cam = Cameras.Town("TownCamera", 7f, target, Pitch, Yaw, Distance);
        cam.Depth = 1;
        var control = cam.SceneObject.AddComponent<CameraContorl>();
        control.sizeRang = new Vector2(5f, 12.5f);
        control.strength = new Vector3(1.6f, 1.2f, 1.6f);
        // The pan ranges are worked out from the finished camera and the island's half width plus
        // 0.8, that is 11.8, so resizing the island moves the limits with it.
        var limits = cam.SceneObject.AddComponent<TownViewLimits>();
        limits.Extent = Island + 0.8f;
        (control.xRang, control.zRang) = TownViewLimits.For(cam, limits.Extent, limits.ReachAcross, limits.ReachAlong);
    }

    static void BuildGround(Transform root)
    {
        var ground = Node(root, "Ground", Vector3.Zero);
        // Heights are those of each shape's base: the grass is 0.3 thick from -0.3, so its top is
        // the walking level y = 0, while the beach tops out at -0.06, just above the sea at -0.32.
        Part(ground, "Sea", Plane(90, 90), Water, new Vector3(0, -0.32f, 0));
        Part(ground, "Beach", Box(Island * 2 + 1.6f, 0.3f, Island * 2 + 1.6f), Sand, new Vector3(0, -0.36f, 0));
        Part(ground, "Grass", Box(Island * 2, 0.3f, Island * 2), Grass, new Vector3(0, -0.3f, 0));
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.Tau / 14f;
            // 57.3 turns the angle from radians into degrees; the foam's base is 0.02 above the
            // sea plane so the two do not flicker.
            Part(ground, "Foam" + i, Box(1.6f, 0.02f, 0.5f), Foam, new Vector3(MathF.Cos(a) * 14f, -0.3f, MathF.Sin(a) * 14f), yawDegrees: -a * 57.3f);
        }
        Part(ground, "RoadX", Box(Island * 2, 0.02f, 1.3f), Sand, new Vector3(0, 0, 0));
        // Runs from z = -11 to 6.8 (length 17.8, centred at -2.1), ending just before slot 10's
        // block.
        Part(ground, "RoadZ", Box(1.3f, 0.02f, Island + 6.8f), Sand, new Vector3(0, 0, (6.8f - Island) / 2f));
        // Road, rim and plaza share a base at y = 0 and differ only in thickness (0.02, 0.025,
        // 0.03), so the plaza shows above its rim and the rim above the roads.
        Part(ground, "Plaza", Cylinder(2.2f, 0.03f, 16), Sand, Vector3.Zero);
        Part(ground, "PlazaRim", Cylinder(2.35f, 0.025f, 16), Color.FromHex("#E8C98A"), Vector3.Zero);
        Part(ground, "CastleWalk", Box(3.2f, 0.025f, 1.2f), Sand, new Vector3(0, 0, 6.6f));
        Part(ground, "Pond", Cylinder(1.2f, 0.02f, 12), Water, new Vector3(8.9f, 0, 1.6f), new Vector3(1f, 1f, 0.7f));
        Part(ground, "Reeds", Cone(0.08f, 0.5f, 5), Leaf, new Vector3(7.3f, 0, 1.5f));
        Part(ground, "Jetty", Box(0.9f, 0.12f, 2.2f), Wood, new Vector3(9.6f, -0.05f, -9.9f), yawDegrees: 45f);

        var trees = Node(ground, "Trees", Vector3.Zero);
        // The fixed seed gives the same layout on each run. Rocks goes on drawing from the same
        // generator, so adding or removing a draw here also moves the later trees and the rocks.
        var rand = new Random(11);
        int planted = 0;
        for (int i = 0; i < 400 && planted < 70; i++)
        {
            var at = new Vector3(((float)rand.NextDouble() * 2 - 1) * (Island - 0.6f), 0, ((float)rand.NextDouble() * 2 - 1) * (Island - 0.6f));
            // Trees crowd the outer 3.2 units (beyond 7.8 on either axis); further in, four out of
            // five tries are dropped. The 400 tries bound the loop even if 70 trees do not fit.
            bool edge = MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Z)) > Island - 3.2f;
            if (!edge && rand.NextDouble() < 0.8) continue;
            if (!FreeForTree(at)) continue;
            Tree(trees, at, rand.NextDouble() < 0.55, 0.7f + (float)rand.NextDouble() * 0.6f);
            planted++;
        }
        Rocks(ground, rand);

        var nav = ground.SceneObject.AddComponent<NavSurface>();
        nav.Min = new Vector2(-Island + 0.4f, -Island + 0.4f);
        nav.Max = new Vector2(Island - 0.4f, Island - 0.4f);
        // The walkable square is 21.2 across, which gives 53 cells a side.
        nav.CellSize = 0.4f;
        foreach (var (id, at) in Slots)
            nav.Blocks.Add(id == 12 ? new NavBlock { Centre = at, Size = new Vector2(2.5f), Round = true } : new NavBlock { Centre = at, Size = new Vector2(2.7f) });
        // Covers the pond and reeds, x 6.95 to 9.85 and z 0.15 to 2.25, stopping short of the
        // road's centre line at z = 0.
        nav.Blocks.Add(new NavBlock { Centre = new Vector2(8.4f, 1.2f), Size = new Vector2(2.9f, 2.1f) });
    }

    static bool FreeForTree(Vector3 at)
    {
        // Keeps both roads clear. The north-south test ends at z = 7.6, past the road's end, where
        // slot 10's own check takes over.
        if (MathF.Abs(at.Z) < 1.4f || (MathF.Abs(at.X) < 1.4f && at.Z < 7.6f)) return false;
        if (new Vector2(at.X - 8.4f, at.Z - 1.2f).Length() < 2.0f) return false;
        // A plot reaches 1.25 from its centre, so 1.9 leaves a 0.65 margin for the tree.
        foreach (var (_, p) in Slots)
            if (MathF.Abs(at.X - p.X) < 1.9f && MathF.Abs(at.Z - p.Y) < 1.9f) return false;
        return true;
    }

    static void Rocks(Transform ground, Random rand)
    {
        for (int i = 0; i < 10; i++)
        {
            float a = (float)rand.NextDouble() * MathF.Tau;
            // Between 11.6 and 12.2 from the centre, whereas the grass ends at 11 along each axis.
            float r = Island + 0.6f + (float)rand.NextDouble() * 0.6f;
            float s = 0.4f + (float)rand.NextDouble() * 0.5f;
            Part(ground, "Rock" + i, Sphere(0.5f, 3, 6), i % 2 == 0 ? Stone : StoneDark,
                new Vector3(MathF.Cos(a) * r, -0.45f, MathF.Sin(a) * r), new Vector3(s * 1.3f, s, s));
        }
    }

    static void BuildSlots(Transform root)
    {
        var container = new SceneObject("Builds", root);
        // Kept inactive until the view curve and all the slot children are in place, so the
        // manager does not wake to an empty container.
        container.SetActive(false);
        var manager = container.AddComponent<BuildsManager>();
        // minY equals the 7 the town camera starts with, and maxY stays inside the camera
        // control's 5 to 12.5. The middle key lies above the straight line (0.45 at 0.35), so the
        // view widens faster early on.
        manager.coord = new Coord
        {
            minX = 0, maxX = Slots.Length, minY = 7f, maxY = 11.5f,
            curve = new Curve(new CurveKey(0, 0), new CurveKey(0.35f, 0.45f), new CurveKey(1, 1)),
        };
        foreach (var (id, at) in Slots)
        {
            var slot = Node(container.Transform, id.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector3(at.X, 0, at.Y));
            // The slot's own plot: a flat patch that stays when nothing is built on it yet.
            Part(slot, "Plot", Box(2.5f, 0.02f, 2.5f), GrassDark, Vector3.Zero);
        }
        container.SetActive(true);
    }

    static void BuildWalkers(Transform root)
    {
        var ai = Node(root, "AI", Vector3.Zero);
        Color[] shirts = [Color.FromHex("#FF5A5F"), Color.FromHex("#2EC4F1"), Color.FromHex("#FFB400"), Color.FromHex("#9B5DE5"), Color.FromHex("#3DDC97")];
        Vector3[] starts = [new(-4, 0, 0), new(3, 0, 0), new(0, 0, -4), new(0, 0, 4), new(-8, 0, 0)];
        // The shirts set the number of walkers, so starts needs at least as many entries.
        for (int i = 0; i < shirts.Length; i++)
        {
            var walker = new SceneObject("Walker" + (i + 1), ai);
            walker.SetActive(false);
            walker.Transform.LocalPosition = starts[i];
            Part(walker.Transform, "Legs", Cylinder(0.12f, 0.25f, 6), Color.FromHex("#33415C"), Vector3.Zero);
            Part(walker.Transform, "Body", Cylinder(0.16f, 0.35f, 7), shirts[i], new Vector3(0, 0.25f, 0));
            Part(walker.Transform, "Head", Sphere(0.14f, 4, 7), Color.FromHex("#FFD6A5"), new Vector3(0, 0.58f, 0));
            Part(walker.Transform, "Hat", Cone(0.16f, 0.2f, 7), Lighter(shirts[i], 0.3f), new Vector3(0, 0.82f, 0));
            Node(walker.Transform, "hud", new Vector3(0, 1.35f, 0));
            var agent = walker.AddComponent<NavAgent>();
            // Speeds run from 0.9 to 1.38, so the walkers do not move in step.
            agent.Speed = 0.9f + i * 0.12f;
            // The agent is left disabled; activating the walker below does not change this flag.
            agent.Enabled = false;
            var brain = walker.AddComponent<SimpleAI>();
            brain.randomPos = WalkPoints;
            walker.SetActive(true);
        }
    }

    static void BuildArticles()
    {
        var o = new SceneObject("ArticleManager");
        var articles = o.AddComponent<ArticleManager>();
        // VisitorRewards builds a new list on each call, so changes to this one do not reach other
        // callers.
        articles.rewardItemTemp = VisitorRewards();
    }

    /// <summary>The visitor reward table (amount and weight of each kind); tools/Economy reads it too.</summary>
    public static List<RewardHudItem> VisitorRewards() =>
    [
        new RewardHudItem { type = RewardHudType.Gold, cost = 150, rate = 5 },
        new RewardHudItem { type = RewardHudType.Diamond, cost = 15, rate = 3 },
        new RewardHudItem { type = RewardHudType.ActionPoint, cost = 2, rate = 2 },
    ];

    /// <summary>The overlays' canvas: its own camera between the town's and the panels', under every panel.</summary>
    static void BuildOverlays()
    {
        var canvas = UI.Root("TownHud", -10);
        if (canvas.RenderCamera is { } cam)
        {
            cam.SceneObject.Name = "TownHudCamera";
            // Above the town camera's depth of 1, so the overlays are drawn over the town.
            cam.Depth = 50;
        }
        var template = TownHudTemplates.Overlay(canvas.Transform);
        // The canvas is switched off while HUD is added, so its template is set before it wakes.
        canvas.SceneObject.SetActive(false);
        canvas.SceneObject.AddComponent<HUD>().template = template;
        canvas.SceneObject.SetActive(true);
    }
}
