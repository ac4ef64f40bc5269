/*
 * Builds town looks out of small scene objects that each carry one coloured mesh. The shape
 * methods fetch meshes from a shared cache, Part hangs a mesh under a parent as its own object,
 * and Node makes an empty object to group parts or mark a point. Tree shows the usual path: a root
 * node takes position and size, then parts are placed in its local space. Hud and Pick are added
 * to a finished look and measure from its origin.
 */
using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Input;
using Digtown.Engine.Render;

namespace Digtown.Content.Templates;

/// <summary>The town's low-poly pieces: one mesh part per call, pastel colours, faceted trees.</summary>
public static class TownKit
{
    public static readonly Color Grass = Color.FromHex("#8FD694"), GrassDark = Color.FromHex("#7CC884");
    public static readonly Color Sand = Color.FromHex("#F2D9A0"), Water = Color.FromHex("#6EC6F0"), Foam = Color.FromHex("#CDEBFA");
    public static readonly Color Trunk = Color.FromHex("#A86F48"), Leaf = Color.FromHex("#3DBE5A"), Leaf2 = Color.FromHex("#57CC99");
    public static readonly Color Plot = Color.FromHex("#E8D8B0"), Glass = Color.FromHex("#CDEBFA"), Door = Color.FromHex("#8B5A3C");
    public static readonly Color Stone = Color.FromHex("#B8C0C8"), StoneDark = Color.FromHex("#8E99A6"), White = Color.FromHex("#FFFFFF");
    public static readonly Color Wood = Color.FromHex("#C48A5C"), Gold = Color.FromHex("#FFC83D");

    // Shared meshes: looks are pooled and copied, so each shape is made once.
    static readonly Dictionary<string, Mesh> Cache = new();

    public static Mesh Box(float x, float y, float z) => Cached($"box{x},{y},{z}", () => Meshes.Box(new Vector3(x, y, z)));
    public static Mesh Cylinder(float r, float h, int sides = 10) => Cached($"cyl{r},{h},{sides}", () => Meshes.Cylinder(r, h, sides));
    public static Mesh Cone(float r, float h, int sides = 10) => Cached($"cone{r},{h},{sides}", () => Meshes.Cone(r, h, sides));
    public static Mesh Sphere(float r, int rings = 5, int sides = 9) => Cached($"sph{r},{rings},{sides}", () => Meshes.Sphere(r, rings, sides));
    public static Mesh Pyramid(float w, float d, float h) => Cached($"pyr{w},{d},{h}", () => Meshes.Pyramid(new Vector2(w, d), h));
    public static Mesh Gable(float w, float d, float h) => Cached($"gab{w},{d},{h}", () => Meshes.GableRoof(new Vector2(w, d), h));
    public static Mesh Plane(float w, float d) => Cached($"pla{w},{d}", () => Meshes.Plane(new Vector2(w, d)));

    /// <summary>
    /// The key has to carry the shape's prefix and every dimension, because a hit returns the
    /// stored mesh without calling make. Box(1, 2, 3) is kept under "box1,2,3", and a second call
    /// with those sizes returns the same object, so altering a returned mesh alters it for each
    /// part that uses it.
    /// </summary>
    static Mesh Cached(string key, Func<Mesh> make)
    {
        if (!Cache.TryGetValue(key, out var mesh)) Cache[key] = mesh = make();
        return mesh;
    }

    /// <summary>
    /// A null scale or a zero yaw leaves the new object's own value untouched. Yaw is given in
    /// degrees and turned into radians about the vertical axis, so 90 becomes about 1.571.
    /// </summary>
    public static MeshRenderer Part(Transform parent, string name, Mesh mesh, Color color, Vector3 at, Vector3? scale = null, float yawDegrees = 0f)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        if (scale is Vector3 s) o.Transform.LocalScale = s;
        if (yawDegrees != 0f) o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        return r;
    }

    public static Transform Node(Transform? parent, string name, Vector3 at)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    /// <summary>A cone or round tree of about a unit and a half at scale 1.</summary>
    public static Transform Tree(Transform parent, Vector3 at, bool cone, float size)
    {
        var root = Node(parent, "Tree", at);
        // The size scales the parts' offsets along with their meshes: at size 2 the upper cone
        // sits 1.7 above the root instead of 0.85.
        root.LocalScale = new Vector3(size);
        Part(root, "Trunk", Cylinder(0.1f, 0.5f, 6), Trunk, Vector3.Zero);
        if (cone)
        {
            Part(root, "Crown", Cone(0.5f, 0.9f, 8), Leaf, new Vector3(0, 0.35f, 0));
            Part(root, "Top", Cone(0.36f, 0.7f, 8), Leaf2, new Vector3(0, 0.85f, 0));
        }
        else Part(root, "Crown", Sphere(0.45f, 4, 7), Leaf2, new Vector3(0, 0.4f, 0));
        return root;
    }

    /// <summary>The anchor over a look where bubbles and overlays stand.</summary>
    public static Transform Hud(Transform look, float height) => Node(look, "hud", new Vector3(0, height, 0));

    /// <summary>Makes a look tappable: a box around its footprint up to its height.</summary>
    public static void Pick(Transform look, float width, float height)
    {
        var box = look.SceneObject.AddComponent<PickBox>();
        // Centring at half the height makes the box start at the look's origin: for height 3 it
        // runs from 0 to 3. Width serves for both X and Z, so a long footprint needs its longer
        // side passed.
        box.Center = new Vector3(0, height / 2f, 0);
        box.Size = new Vector3(width, height, width);
    }

    public static Color Lighter(Color c, float t) => Color.Lerp(c, Color.White, t);
    /// <summary>
    /// Blends towards a dark slate instead of black; t runs from 0, the colour unchanged, to 1, the
    /// slate itself.
    /// </summary>
    public static Color Darker(Color c, float t) => Color.Lerp(c, Color.FromHex("#33415C"), t);
}
