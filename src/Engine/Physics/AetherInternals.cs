/*
 * Reaches non-public state of Aether's physics objects through accessors that the runtime binds by
 * name, with no reflection call at each use. Field accessors hand back a reference into the object
 * itself, while property and method accessors call Aether's own code. Available must be asked
 * before the rest is relied on: its first read runs Probe, which exercises the accessors on a
 * small throwaway world, and the answer is kept in a static field for later reads.
 */
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Digtown.Engine.Physics;

/// <summary>
/// The members of Aether's bodies, contacts and worlds that its own step reaches and
/// <see cref="IslandSolver"/> needs to take that step itself. Each is found by name when first
/// used (a missing one throws <see cref="MissingMemberException"/>: <see cref="Available"/>
/// says so once, and worlds then step as Aether steps them).
/// </summary>
internal static class AetherInternals
{
    /// <summary>
    /// A ref return aliases the body's own field: assigning through it changes the body at once and
    /// runs no property setter, so whatever a setter would also do is left to the caller.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_island")] public static extern ref bool InIsland(Body body);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")] public static extern ref Sweep Sweep(Body body);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_xf")] public static extern ref Transform Xf(Body body);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_linearVelocity")] public static extern ref AVector2 LinearVelocity(Body body);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_angularVelocity")] public static extern ref float AngularVelocity(Body body);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_force")] public static extern ref AVector2 Force(Body body);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_torque")] public static extern ref float Torque(Body body);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_invMass")] public static extern ref float InvMass(Body body);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_invI")] public static extern ref float InvI(Body body);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sleepTime")] public static extern ref float SleepTime(Body body);
    /// <summary>
    /// The index is reached through its property's get and set methods, so it takes two accessors
    /// and cannot be held by reference.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_IslandIndex")] public static extern int IslandIndex(Body body);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_IslandIndex")] public static extern void SetIslandIndex(Body body, int index);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_IslandFlag")] public static extern bool IslandFlag(Contact contact);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_IslandFlag")] public static extern void SetIslandFlag(Contact contact, bool value);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Collide")] public static extern void Collide(ContactManager manager);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FindNewContacts")] public static extern void FindNewContacts(ContactManager manager);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_worldHasNewFixture")] public static extern ref bool HasNewFixture(World world);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_stepComplete")] public static extern ref bool StepComplete(World world);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_invDt0")] public static extern ref float InvDt0(World world);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_IsLocked")] public static extern void SetLocked(World world, bool value);
    /// <summary>
    /// This is the collection's live list, not a copy, so adding or removing through it would
    /// bypass the world's own bookkeeping.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_list")] public static extern ref List<Body> Bodies(BodyCollection bodies);

    /// <summary>
    /// 0 means not probed yet, 1 that the probe succeeded, -1 that it failed; a failure is
    /// remembered too, so its warning is not repeated at each read.
    /// </summary>
    static int _available;

    /// <summary>Whether every member above is there (checked once, on a world of its own).</summary>
    public static bool Available
    {
        get
        {
            if (_available == 0) _available = Probe() ? 1 : -1;
            return _available > 0;
        }
    }

    /// <summary>
    /// Binding happens at an accessor's first call, so only calling it shows that its member
    /// exists; an accessor added above needs a call here as well.
    /// </summary>
    static bool Probe()
    {
        try
        {
            var world = new World();
            var body = world.CreateCircle(0.1f, 1f, new AVector2(1, 1), BodyType.Dynamic);
            _ = InIsland(body);
            _ = Sweep(body);
            _ = Xf(body);
            _ = LinearVelocity(body);
            _ = AngularVelocity(body);
            _ = Force(body);
            _ = Torque(body);
            _ = InvMass(body);
            _ = InvI(body);
            _ = SleepTime(body);
            // Writing back the value just read tries both accessors and leaves the body unchanged.
            SetIslandIndex(body, IslandIndex(body));
            // The centres are 0.1 apart and the radii add up to 0.2, so the circles overlap and
            // the step below has a contact to make.
            var other = world.CreateCircle(0.1f, 1f, new AVector2(1.1f, 1), BodyType.Dynamic);
            world.Step(1 / 60f);
            var contact = world.ContactList.Next;
            // The list is circular: when the head's Next is the head itself, there is no contact
            // to try the flag on.
            if (contact != world.ContactList) SetIslandFlag(contact, IslandFlag(contact));
            Collide(world.ContactManager);
            FindNewContacts(world.ContactManager);
            _ = HasNewFixture(world);
            _ = StepComplete(world);
            _ = InvDt0(world);
            SetLocked(world, false);
            // Two circles were created, so a count of 2 shows that the list reached is really the
            // world's bodies.
            return Bodies(world.BodyList).Count == 2 && other.World == world;
        }
        catch (MissingMemberException e)
        {
            // Missing fields and missing methods both arrive here, as their exceptions derive from
            // the one caught; other exceptions pass to the caller and leave the state at 0.
            Core.EngineLog.Warning($"physics: this Aether lacks {e.Message}; worlds step as Aether steps them");
            return false;
        }
    }
}
