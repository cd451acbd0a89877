namespace Curbside.Engine.Testing;

/// <summary>
/// Delivers single notifications to a component by hand, for tests that check a rule without staging
/// the physics or the frame that would normally deliver it.
/// </summary>
public static class Notify
{
    public static void TriggerEnter(Component c, Collider other) => c.OnTriggerEnter(other);
    public static void TriggerStay(Component c, Collider other) => c.OnTriggerStay(other);
    public static void TriggerExit(Component c, Collider other) => c.OnTriggerExit(other);
    public static void CollisionEnter(Component c, Collision collision) => c.OnCollisionEnter(collision);
}
