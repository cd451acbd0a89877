using System.Numerics;
using Curbside.Engine;

namespace Curbside.Vehicles;

/// <summary>
/// Puts the player's car into the scene: a fresh copy of the selected template replaces every car
/// that accepts control, one unit above the old car's pose (or, with none, the camera rig's), and the
/// chase camera follows it.
/// </summary>
public sealed class VehicleSpawner : Component
{
    private readonly List<VehicleController> _cars = [];

    /// <summary>Car templates (usually from <see cref="CarFactory.Template"/>).</summary>
    public List<ObjectTemplate> Templates { get; } = [];

    /// <summary>Index into <see cref="Templates"/> of the car to spawn.</summary>
    public int SelectedIndex { get; set; }

    /// <summary>The rig to take the pose from and to make follow; null finds the scene's first.</summary>
    public ChaseCamera? CameraRig { get; set; }

    /// <summary>How far above the taken pose the new car appears.</summary>
    public const float SpawnHeight = 1f;

    /// <summary>Spawns the selected car and returns its controller; null (with a log line) when there is nothing to spawn.</summary>
    public VehicleController? Spawn()
    {
        if (Templates.Count == 0)
        {
            Log("VehicleSpawner: no car templates to spawn from");
            return null;
        }
        var template = Templates[Math.Clamp(SelectedIndex, 0, Templates.Count - 1)];
        return Spawn(Scene, template, CameraRig);
    }

    /// <summary>The spawn rule on its own, for callers without a spawner object.</summary>
    public static VehicleController? Spawn(Scene scene, ObjectTemplate template, ChaseCamera? rig = null)
    {
        rig ??= scene.FindByType<ChaseCamera>();
        var cars = new List<VehicleController>();
        scene.FindAllByType(cars);

        // The pose: the first car that accepts control, else the camera rig, else the origin.
        Vector3 position;
        Quaternion rotation;
        var current = FirstControllable(cars);
        if (current is not null)
        {
            position = current.Transform.Position;
            rotation = current.Transform.Rotation;
        }
        else if (rig is not null)
        {
            position = rig.Transform.Position;
            rotation = rig.Transform.Rotation;
        }
        else
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            scene.Host.Log.Write("VehicleSpawner: no controllable car and no camera rig; spawning at the origin");
        }

        foreach (var car in cars)
            if (car.CanControl) scene.Remove(car.SceneObject);

        var copy = scene.Clone(template, position + Vector3.UnitY * SpawnHeight, rotation);
        var controller = copy.Get<VehicleController>();
        if (controller is null)
        {
            scene.Host.Log.Write($"VehicleSpawner: template '{template.Name}' has no VehicleController");
            return null;
        }
        controller.CanControl = true;
        rig?.Follow(controller);
        return controller;
    }

    private static VehicleController? FirstControllable(List<VehicleController> cars)
    {
        foreach (var car in cars)
            if (car.CanControl && car.SceneObject.IsAlive) return car;
        return null;
    }
}
