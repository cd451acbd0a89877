namespace Curbside.Engine.Testing;

/// <summary>
/// Delivers single notifications to a component by hand, for tests that check a rule without staging
/// the physics or the frame that would normally deliver it.
/// </summary>
public static class Notify
{
    public static void OverlapBegin(Component c, Collider other) => c.OnOverlapBegin(other);
    public static void OverlapStay(Component c, Collider other) => c.OnOverlapStay(other);
    public static void OverlapEnd(Component c, Collider other) => c.OnOverlapEnd(other);
    public static void ContactBegin(Component c, Contact collision) => c.OnContactBegin(collision);
}
