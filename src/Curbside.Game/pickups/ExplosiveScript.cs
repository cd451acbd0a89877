using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Pickups;

/// <summary>An explosive barrel: every collision with the player's car sets off an explosion and takes 100 health. The barrel itself stays.</summary>
public sealed class ExplosiveScript : Component
{
    public SceneObject? Explosiveobj;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag("Player")) return;
        if (Explosiveobj is not null) Instantiate(Explosiveobj, Transform.Position, Quaternion.Identity);
        Scene.FindByType<GamemangerScript>()?.CarDamage(100);
    }
}
