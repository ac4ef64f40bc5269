using System.Numerics;
using Digtown.Engine.Core;
using Digtown.Engine.Physics;
using Digtown.Engine.Render;
using Digtown.Engine.Terrain;
using Digtown.Game.App;

namespace Digtown.Game.StagePlay;

/// <summary>
/// A drill. It waits until a moving ball is inside its trigger box, then bores along its own up
/// direction while balls stay there: each frame it moves, cuts a round hole in the ground and
/// kills the obstacles in its dead box. Once it has travelled <see cref="maxDistance"/> from
/// where it was made it stands still for good. Both box queries reuse fixed buffers.
/// </summary>
public sealed class MTZuanTou : BaseMono, ICrusher
{
    public const int GroundMask = 1 << StageLoader.GroundLayer;
    public const int MovingBallMask = 1 << Ball.DynamicLayer;
    public static readonly Vector2 CutSize = new(2, 2);

    public float speed = 0.3f;
    public float maxDistance = 10f;
    public int layerMask;
    public Texture? Shape;
    public float deadAreaWidth, deadAreaHeight;
    public Vector2 deadAreaPostionOffset;
    public float triggerAreaWidth, triggerAreaHeight;
    public Vector2 triggerAreaPostionOffset;

    [NotCloned] Vector3 beginPostion;
    [NotCloned] readonly Collider2D[] obstacle = new Collider2D[10];
    [NotCloned] readonly Collider2D[] balls = new Collider2D[10];

    /// <summary>The drill has gone as far as it may.</summary>
    public bool Stopped => Vector3.Distance(Transform.Position, beginPostion) >= maxDistance;

    protected override void OnAwake() => beginPostion = Transform.Position;

    protected override void Update()
    {
        Array.Clear(balls);
        var p = Transform.Position;
        var at = new Vector2(p.X, p.Y);
        if (Physics2D.OverlapBox(at + triggerAreaPostionOffset, new Vector2(triggerAreaWidth, triggerAreaHeight), 0, balls, MovingBallMask) == 0) return;
        if (Stopped) return;
        var up = Vector3.Transform(Vector3.UnitY, Transform.Rotation);
        Transform.Position = p + up * (speed * Time.DeltaTime);
        p = Transform.Position;
        at = new Vector2(p.X, p.Y);
        if (Shape != null) Terrain.StampAll(PaintMode.Cut, at, CutSize, 0, Shape, Color.White, GroundMask);
        int hits = Physics2D.OverlapBox(at + deadAreaPostionOffset, new Vector2(deadAreaWidth, deadAreaHeight), 0, obstacle, layerMask);
        for (int i = 0; i < hits; i++)
        {
            obstacle[i].GetComponentInParent<DamageObject>()?.Dead();
            obstacle[i] = null!;
        }
    }
}
