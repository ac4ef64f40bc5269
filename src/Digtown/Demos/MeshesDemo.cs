/*
 * Puts a small town together out of coloured mesh parts and adds two small components for
 * movement. Part creates one object with one mesh. House and Tree each make an empty root and hang
 * their parts under it, so offsets inside them are local to the building or tree. Build places the
 * ground, four houses, scattered trees and the captions once; after that only Pan on the camera
 * and Sway on the flags run per frame.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Render;
using Digtown.Engine.UI;

namespace Digtown.Demos;

/// <summary>
/// The town's low-poly kit under the angled orthographic camera: grass, sand paths and water,
/// pastel houses with box, cylinder, pyramid and gable parts, cone and sphere trees, a flag.
/// Drag to pan; the houses' flags sway.
/// </summary>
public static class MeshesDemo
{
    static readonly Color Grass = Color.FromHex("#8FD694"), Sand = Color.FromHex("#F2D9A0"), Water = Color.FromHex("#6EC6F0");
    static readonly Color Trunk = Color.FromHex("#A86F48"), Leaf = Color.FromHex("#3DBE5A"), Leaf2 = Color.FromHex("#57CC99");

    public static void Build(Scene scene)
    {
        _ = scene;
        // Pan repeats the 38 degree pitch in its own formula, so the two numbers must change
        // together. It must also sit on the camera's object, because it looks up the Camera there.
        var cam = Cameras.Town("TownCamera", 7f, new Vector3(0, 0, 0), pitchDegrees: 38f, yawDegrees: 30f);
        cam.SceneObject.AddComponent<Pan>();

        // The heights work with parts whose origin is at their base: grass 0.3 thick at -0.3 has
        // its top at 0, just above the water at -0.05, and paths 0.02 thick lie on top of it.
        Part(null, "Water", Meshes.Plane(new Vector2(40, 40)), Water, new Vector3(0, -0.05f, 0));
        Part(null, "Grass", Meshes.Box(new Vector3(10, 0.3f, 10)), Grass, new Vector3(0, -0.3f, 0));
        Part(null, "PathX", Meshes.Box(new Vector3(10, 0.02f, 1.0f)), Sand, new Vector3(0, 0, 0.2f));
        Part(null, "PathZ", Meshes.Box(new Vector3(1.0f, 0.02f, 10)), Sand, new Vector3(0.3f, 0, 0));

        House("Bakery", new Vector3(-2.3f, 0, -2.3f), Color.FromHex("#FFD6A5"), Color.FromHex("#FF7A7A"), floors: 1, gable: true);
        House("Mill", new Vector3(2.4f, 0, -2.4f), Color.FromHex("#A0C4FF"), Color.FromHex("#9B5DE5"), floors: 2, gable: false);
        House("Inn", new Vector3(-2.4f, 0, 2.5f), Color.FromHex("#FDFFB6"), Color.FromHex("#FF9F1C"), floors: 3, gable: true);
        House("Shop", new Vector3(2.5f, 0, 2.5f), Color.FromHex("#FFC6FF"), Color.FromHex("#2E9BF0"), floors: 1, gable: false);

        // The fixed seed gives the same trees on each run.
        var rand = new Random(7);
        for (int i = 0; i < 40; i++)
        {
            float a = i * 0.45f + (float)rand.NextDouble() * 0.3f;
            // X and Z run at different rates (1.7 and 1.3), so the points wander over the lawn
            // instead of forming a ring. The reach in X cycles through 3.4, 3.9 and 4.4.
            var at = new Vector3(MathF.Cos(a * 1.7f) * (3.4f + i % 3 * 0.5f), 0, MathF.Sin(a * 1.3f) * 4.4f);
            // The paths are 1.0 wide, so a limit of 0.9 from their centre lines keeps trunks 0.4
            // clear of the sand.
            bool onPath = MathF.Abs(at.X - 0.3f) < 0.9f || MathF.Abs(at.Z - 0.2f) < 0.9f || MathF.Abs(at.X) > 4.7f || MathF.Abs(at.Z) > 4.7f;
            // Taking absolute values folds the four corners into one, so a single test covers all
            // houses, which stand about 2.4 from the centre on both axes. A point at (3, -3) is on
            // a plot; (4.2, -3) isn't, since 4.2 - 2.4 = 1.8.
            bool onPlot = MathF.Abs(MathF.Abs(at.X) - 2.4f) < 1.5f && MathF.Abs(MathF.Abs(at.Z) - 2.4f) < 1.5f;
            // A skipped spot has drawn one random number and a planted one draws two, so changing
            // either test also alters the trees that come after.
            if (onPath || onPlot) continue;
            Tree(at, i % 2 == 0, 0.8f + (float)rand.NextDouble() * 0.5f);
        }

        var canvas = UI.Root();
        var title = UI.Text(canvas.Transform, "Title", "Town meshes", 64, Color.White, bold: true);
        title.OutlineColor = Color.FromHex("#33415C").WithAlpha(0.8f);
        title.OutlineWidth = 4;
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(900, 100), new Vector2(0.5f, 1));
        var hint = UI.Text(canvas.Transform, "Hint", "Drag to pan", 32, Color.FromHex("#33415C"));
        hint.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(600, 60), new Vector2(0.5f, 0));
    }

    /// <summary>
    /// Position and scale are local to the parent, and a null scale leaves the object's own. The
    /// renderer is returned so that a caller can add to the part, as House does with the flag.
    /// </summary>
    static MeshRenderer Part(Transform? parent, string name, Mesh mesh, Color color, Vector3 at, Vector3? scale = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        if (scale is Vector3 s) o.Transform.LocalScale = s;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        return r;
    }

    /// <summary>
    /// Stacks the floors upwards with h as the running height, then sets the roof, chimney and pole
    /// on the final h. It expects at least one floor, as the roof's width is worked out from the
    /// top one.
    /// </summary>
    static void House(string name, Vector3 at, Color wall, Color roof, int floors, bool gable)
    {
        var root = new SceneObject(name).Transform;
        root.LocalPosition = at;
        root.LocalAngle = 0;
        Part(root, "Plot", Meshes.Box(new Vector3(2.3f, 0.05f, 2.3f)), Color.FromHex("#E8D8B0"), Vector3.Zero);
        float h = 0;
        for (int f = 0; f < floors; f++)
        {
            // Each floor is 0.2 narrower and a little paler than the one below. Three floors are
            // 1.8, 1.6 and 1.4 wide and end at h = 2.7.
            float w = 1.8f - f * 0.2f;
            Part(root, "Floor" + f, Meshes.Box(new Vector3(w, 0.9f, w)), Color.Lerp(wall, Color.White, f * 0.12f), new Vector3(0, h, 0));
            // The front face lies at -w / 2; the extra 0.01 brings the pane out of the wall so
            // that it isn't hidden in it.
            Part(root, "Window" + f, Meshes.Box(new Vector3(0.4f, 0.35f, 0.04f)), Color.FromHex("#CDEBFA"), new Vector3(w / 4, h + 0.35f, -w / 2 - 0.01f));
            h += 0.9f;
        }
        // -0.91 is the front of a ground floor 1.8 wide plus the same 0.01, written as a number,
        // so it doesn't follow a change to the floor width.
        Part(root, "Door", Meshes.Box(new Vector3(0.45f, 0.6f, 0.05f)), Color.FromHex("#8B5A3C"), new Vector3(-0.35f, 0, -0.91f));
        // Always 0.2 wider than the top floor, which gives eaves of 0.1 on each side: 1.6 over a
        // top floor of 1.4.
        float rw = 2.0f - (floors - 1) * 0.2f;
        Part(root, "Roof", gable ? Meshes.GableRoof(new Vector2(rw, rw), 0.8f) : Meshes.Pyramid(new Vector2(rw, rw), 0.9f), roof, new Vector3(0, h, 0));
        Part(root, "Chimney", Meshes.Cylinder(0.14f, 0.6f, 8), Color.FromHex("#B8C0C8"), new Vector3(0.45f, h + 0.2f, 0.35f));
        Part(root, "Pole", Meshes.Cylinder(0.03f, 0.9f, 6), Color.White, new Vector3(-0.6f, h + 0.1f, 0.5f));
        // The flag is 0.4 wide and centred 0.2 beside the pole, so its edge meets the pole.
        var flag = Part(root, "Flag", Meshes.Box(new Vector3(0.4f, 0.25f, 0.02f)), roof, new Vector3(-0.4f, h + 0.72f, 0.5f));
        flag.SceneObject.AddComponent<Sway>();
    }

    static void Tree(Vector3 at, bool cone, float size)
    {
        var root = new SceneObject("Tree").Transform;
        root.LocalPosition = at;
        // Scaling the root sizes trunk, crown and the gap between them together, so the crown
        // stays seated on the trunk at any size.
        root.LocalScale = new Vector3(size);
        Part(root, "Trunk", Meshes.Cylinder(0.1f, 0.5f, 6), Trunk, Vector3.Zero);
        if (cone) Part(root, "Crown", Meshes.Cone(0.5f, 1.2f, 8), Leaf, new Vector3(0, 0.4f, 0));
        else Part(root, "Crown", Meshes.Sphere(0.45f, 4, 7), Leaf2, new Vector3(0, 0.4f, 0));
    }

    /// <summary>Pans the camera over the ground with the pointer, keeping its height.</summary>
    sealed class Pan : Component
    {
        protected override void Update()
        {
            // The frame of the press is left out, so movement made before the press doesn't shift
            // the view.
            if (!Engine.Input.Input.PointerHeld || Engine.Input.Input.PointerDown) return;
            var cam = GetComponent<Camera>()!;
            var d = Engine.Input.Input.PointerDelta / cam.PixelsPerUnit;
            var flat = Vector3.Normalize(cam.Forward with { Y = 0 });
            // The tilted view shortens ground distances along the view by sin 38°, about 0.62, so
            // a vertical drag of 1 unit must move the camera about 1.62 units for the ground to
            // stay under the pointer. The camera moves against the drag, and since flat has no Y
            // its height is kept.
            Transform.Position -= cam.Right * d.X - flat * d.Y / MathF.Sin(38f * MathF.PI / 180f);
        }
    }

    sealed class Sway : Component
    {
        float _t;

        protected override void Update()
        {
            _t += Time.DeltaTime;
            // Swings 0.35 radians, about 20 degrees, to either side, and takes 2π / 2.2, about 2.9
            // seconds, for a full swing.
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sin(_t * 2.2f) * 0.35f);
        }
    }
}
