using System.Numerics;
using Curbside.Engine;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Pickups;

/// <summary>An explosive barrel: every collision with the player's car sets off an explosion and takes 100 health. The barrel itself stays.</summary>
public sealed class ExplosiveBarrel : Component, IContactBegin
{
    public ObjectTemplate? Explosiveobj { get; set; }

    public void OnContactBegin(Contact contact)
    {
        if (!contact.Other.HasTag("Player")) return;
        if (Explosiveobj is not null) Clone(Explosiveobj, Transform.Position, Quaternion.Identity);
        Scene.FindByType<GameplayController>()?.CarDamage(100);
    }
}
