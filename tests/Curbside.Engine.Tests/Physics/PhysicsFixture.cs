/*
 * Gives the physics tests a recording component and ready-made objects to place in a scene. A test
 * passes Scene a callback that builds its objects, runs frames on the returned host, then looks
 * things up by name with Get or ObjectNamed. ContactLog turns each notification into a string and
 * then calls OnNote, so a test can act in the middle of a dispatch.
 */
using System.Numerics;
using Curbside.Engine.Tests.Support;

namespace Curbside.Engine.Tests.Physics;

/// <summary>Writes down every contact notification its object receives, in order: "enter:Name", "stay:Name", "exit:Name", "hit:Name".</summary>
public sealed class ContactLog : Component, IOverlapBegin, IOverlapStay, IOverlapEnd, IContactBegin
{
    public List<string> Events { get; } = [];
    public List<Contact> Hits { get; } = [];
    public Action<ContactLog, string, Collider>? OnNote { get; set; }

    /// <summary>
    /// Matches by prefix: "exit" counts exits from any object, and "stay:Box" would also count one
    /// named Box2.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    public void OnOverlapBegin(Collider other) => Note("enter", other);
    public void OnOverlapStay(Collider other) => Note("stay", other);
    public void OnOverlapEnd(Collider other) => Note("exit", other);

    public void OnContactBegin(Contact contact)
    {
        // Stored before Note runs, so an OnNote handler already finds the contact in Hits.
        Hits.Add(contact);
        Note("hit", contact.OtherCollider);
    }

    private void Note(string what, Collider other)
    {
        // Uses the name of the object holding the collider, which may be a child of the body's
        // object. The entry is written before OnNote runs, so it stays even if the handler removes
        // this object.
        Events.Add(what + ":" + other.SceneObject.Name);
        OnNote?.Invoke(this, what, other);
    }
}

/// <summary>Small physics scenes: a ground slab, boxes, zones.</summary>
public static class PhysicsFixture
{
    public static GameHost Scene(Action<Scene> build) => TestHost.WithScene(build);

    /// <summary>A static slab whose top face is at y = 0.</summary>
    public static SceneObject Ground(Scene s, float size = 200f)
    {
        var g = s.CreateObject("Ground", new Vector3(0, -0.5f, 0));
        g.Add<BoxCollider>().Size = new Vector3(size, 1, size);
        return g;
    }

    public static SceneObject DynamicBox(Scene s, string name, Vector3 position, Vector3? size = null, float mass = 1f)
    {
        var o = s.CreateObject(name, position);
        o.Add<BoxCollider>().Size = size ?? Vector3.One;
        var rb = o.Add<RigidBody>();
        rb.Mass = mass;
        return o;
    }

    /// <summary>A static trigger box (no rigid body).</summary>
    public static SceneObject Zone(Scene s, string name, Vector3 position, Vector3 size)
    {
        var o = s.CreateObject(name, position);
        var c = o.Add<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return o;
    }

    /// <summary>
    /// A missing object and a missing component both throw, so a misspelt name fails the test at
    /// the lookup.
    /// </summary>
    public static T Get<T>(this GameHost host, string name) where T : class =>
        host.Scene.FindByName(name)?.Get<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {name}");

    public static SceneObject ObjectNamed(this GameHost host, string name) =>
        host.Scene.FindByName(name) ?? throw new InvalidOperationException($"no object {name}");
}
