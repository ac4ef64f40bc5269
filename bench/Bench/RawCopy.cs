using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Engine.Physics;
using nkast.Aether.Physics2D.Dynamics;

namespace Digtown.Bench;

/// <summary>A raw Aether world holding copies of the bodies and shapes of one of the engine's worlds, in their state now.</summary>
static class RawCopy
{
    /// <summary>Copies the active scene's world, then shuts the game down, so the copy is stepped in a process as clean as a raw program's.</summary>
    internal static World TakeAndShutDown(GameHost host)
    {
        var copy = Of(PhysicsSystem.Instance.Worlds.Single(w => w.Scene == SceneManager.ActiveScene));
        host.Dispose();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return copy;
    }

    internal static World Of(PhysicsWorld source)
    {
        var world = new World(source.World.Gravity);
        foreach (Body b in source.World.BodyList)
        {
            if (!b.Enabled) continue;
            var copy = new Body
            {
                BodyType = b.BodyType,
                LinearDamping = b.LinearDamping,
                AngularDamping = b.AngularDamping,
                FixedRotation = b.FixedRotation,
                IsBullet = b.IsBullet,
                SleepingAllowed = b.SleepingAllowed,
                IgnoreGravity = b.IgnoreGravity,
                Position = b.Position,
                Rotation = b.Rotation,
            };
            foreach (Fixture f in b.FixtureList)
            {
                var g = new Fixture(f.Shape.Clone())
                {
                    Friction = f.Friction,
                    Restitution = f.Restitution,
                    IsSensor = f.IsSensor,
                };
                copy.Add(g);
                g.CollisionCategories = f.CollisionCategories;
                g.CollidesWith = f.CollidesWith;
                g.CollisionGroup = f.CollisionGroup;
            }
            world.Add(copy);
            copy.LinearVelocity = b.LinearVelocity;
            copy.AngularVelocity = b.AngularVelocity;
            copy.Awake = b.Awake;
        }
        return world;
    }
}
