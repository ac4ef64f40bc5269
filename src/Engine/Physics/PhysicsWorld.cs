using Digtown.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;

namespace Digtown.Engine.Physics;

/// <summary>The simulation of one scene: an Aether world with the scene's gravity and the bodies in it.</summary>
internal sealed class PhysicsWorld
{
    public PhysicsWorld(Scene scene, System.Numerics.Vector2 gravity, ContactTracker contacts)
    {
        Scene = scene;
        World = new World(new LooseGridBroadPhase()) { Gravity = gravity.ToAether() };
        World.ContactManager.BeginContact = contacts.OnBegin;
        World.ContactManager.EndContact = contacts.OnEnd;
        World.ContactManager.PreSolve = KeepTriggersOut;
        Reserve = new ContactReserve(World);
        Solver = new IslandSolver(World);
    }

    public Scene Scene { get; }
    public World World { get; }
    /// <summary>Contacts and solver tables made ahead of the world's needs.</summary>
    public ContactReserve Reserve { get; }
    /// <summary>Takes the world's steps that need no continuous collision, as Aether would, faster.</summary>
    public IslandSolver Solver { get; }
    /// <summary>Rigid bodies in the order they joined.</summary>
    public readonly List<Rigidbody2D> Bodies = new();
    /// <summary>Bodies joined since the last step, waiting switched off to be put where their objects are.</summary>
    public readonly List<Rigidbody2D> Arriving = new();
    /// <summary>Colliders fixed in place on a body of their own (walls, ground), in the order they joined.</summary>
    public readonly List<Collider2D> StaticColliders = new();

    /// <summary>A trigger's contact reports touching but never pushes: it is left out of the solve and the time-of-impact pass.</summary>
    static void KeepTriggersOut(nkast.Aether.Physics2D.Dynamics.Contacts.Contact contact, ref nkast.Aether.Physics2D.Collision.Manifold oldManifold)
    {
        if (Collider2D.IsTriggerFixture(contact.FixtureA) || Collider2D.IsTriggerFixture(contact.FixtureB)) contact.Enabled = false;
    }

    public bool IsEmpty => Bodies.Count == 0 && StaticColliders.Count == 0;
}
