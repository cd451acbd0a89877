using Curbside.Engine;
using Curbside.Game.Gameplay;
using Curbside.Game.Pickups;
using Curbside.Vehicles;

namespace Curbside.Game.Platform;

/// <summary>
/// The game's part of the car's collision handling: jump platforms are exempt from all of it, and so is
/// street furniture, which gives way and charges its own small fixed damage when it is knocked over; every
/// other counted hit lowers the health by the relative speed itself.
/// </summary>
public static class CollisionDamage
{
    public const string ExemptTag = "jumpPlatform";

    public static void Install(VehicleHooks hooks)
    {
        hooks.IsExempt = IsExempt;
        hooks.ReportDamage = ReportDamage;
    }

    public static bool IsExempt(VehicleController car, Contact collision) =>
        collision.Other.HasTag(ExemptTag) || collision.Other.Get<StreetFurniture>() is not null;

    public static void ReportDamage(VehicleController car, float relativeSpeed) =>
        car.Scene.FindByType<GameplayController>()?.CarDamage(relativeSpeed);
}
