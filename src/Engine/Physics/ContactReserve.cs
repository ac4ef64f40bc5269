using System.Reflection;
using Digtown.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Digtown.Engine.Physics;

/// <summary>
/// Keeps a world's contact objects, and the island and solver tables sized by them, made ahead
/// of its contact count, so a pile whose contacts climb allocates nothing frame by frame.
///
/// Aether makes a contact object whenever its free list is empty, and grows its island's
/// contact table and its solver's constraint tables (objects, one per entry) whenever a count
/// passes its highest yet: a pile that keeps settling allocated a little in most frames. Here,
/// between steps, once the live contacts (or bodies) reach three quarters of those made for,
/// contacts for twice the live count (and at least two a body) are made in one go and put on Aether's free list, and the tables grown to
/// match. Aether's free list, a contact's link in it and the island's solver are internal,
/// reached by name once; should a later Aether lack them, nothing is made ahead (said once)
/// and the world runs as before.
/// </summary>
internal sealed class ContactReserve
{
    /// <summary>A contact made ahead; Aether resets it for the pair it is taken for.</summary>
    internal sealed class Spare : Contact
    {
        public Spare() : base(null!, 0, null!, 0) { }
    }

    const BindingFlags Internal = BindingFlags.Instance | BindingFlags.NonPublic;
    static readonly FieldInfo? FreeList = typeof(ContactManager).GetField("_contactPoolList", Internal);
    static readonly FieldInfo? Solver = typeof(Island).GetField("_contactSolver", Internal);
    static readonly Action<Contact, Contact?>? SetNext = MakeSetNext();
    static bool _told;

    readonly World _world;
    int _contacts, _bodies;

    public ContactReserve(World world) => _world = world;

    /// <summary>Contact objects made so far, live or free, as far as this world can tell.</summary>
    public int Made => _contacts;

    static Action<Contact, Contact?>? MakeSetNext()
    {
        var setter = typeof(Contact).GetProperty(nameof(Contact.Next))?.GetSetMethod(nonPublic: true);
        return setter == null ? null : (Action<Contact, Contact?>)Delegate.CreateDelegate(typeof(Action<Contact, Contact?>), setter);
    }

    static bool Available()
    {
        if (FreeList?.FieldType == typeof(ContactListHead) && Solver?.FieldType == typeof(ContactSolver) && SetNext != null) return true;
        if (!_told)
        {
            _told = true;
            EngineLog.Warning("physics: this Aether has no contact free list or island solver where the engine looks; contacts are made as Aether needs them");
        }
        return false;
    }

    /// <summary>Makes more ahead when the live contacts or bodies come near what is made. Call between steps.</summary>
    public void Keep()
    {
        int live = _world.ContactCount, bodies = _world.BodyList.Count;
        // Aether made its own while none were free
        if (live > _contacts) _contacts = live;
        bool contacts = live * 4 >= _contacts * 3, more = bodies * 4 >= _bodies * 3 && bodies > 0;
        if (!contacts && !more) return;
        if (!Available()) return;
        // at least two a body: a pile's balls keep about one and a half each
        if (contacts || more) MakeContacts(Math.Max(Math.Max(2 * live, 2 * bodies), 64));
        if (more) _bodies = 2 * bodies;
        // the island sizes its contact table by every contact, its body tables by every body
        _world.Island.Reset(_bodies, _contacts, _world.JointList.Count, _world.ContactManager);
        GrowSolver((ContactSolver)Solver!.GetValue(_world.Island)!, _contacts);
    }

    void MakeContacts(int target)
    {
        var free = (ContactListHead)FreeList!.GetValue(_world.ContactManager)!;
        for (; _contacts < target; _contacts++)
        {
            var c = new Spare();
            SetNext!(c, free.Next);
            SetNext(free, c);
        }
    }

    /// <summary>Grows the solver's constraint tables as the solver itself would, entry objects included.</summary>
    static void GrowSolver(ContactSolver solver, int count)
    {
        int had = solver._velocityConstraints?.Length ?? 0;
        if (had >= count) return;
        Array.Resize(ref solver._velocityConstraints, count);
        Array.Resize(ref solver._positionConstraints, count);
        for (int i = had; i < count; i++)
        {
            solver._velocityConstraints[i] = new ContactVelocityConstraint();
            solver._positionConstraints[i] = new ContactPositionConstraint();
        }
    }
}
