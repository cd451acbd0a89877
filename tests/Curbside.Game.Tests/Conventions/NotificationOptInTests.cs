using System.Reflection;
using Curbside.AdNetwork;
using Curbside.Engine;
using Curbside.Localization;
using Curbside.Vehicles;

namespace Curbside.Game.Tests.Conventions;

/// <summary>
/// The frame calls a notification only on components that implement its interface: a component that
/// declares the method but forgot the interface compiles and is never called. This finds such a slip
/// in every assembly of the game.
/// </summary>
public class NotificationOptInTests
{
    private static readonly (string Method, Type Interface)[] s_notifications =
    [
        (nameof(IFrameUpdate.OnUpdate), typeof(IFrameUpdate)),
        (nameof(IPhysicsStep.OnPhysicsStep), typeof(IPhysicsStep)),
        (nameof(IAfterUpdate.OnAfterUpdate), typeof(IAfterUpdate)),
        (nameof(IOverlapBegin.OnOverlapBegin), typeof(IOverlapBegin)),
        (nameof(IOverlapStay.OnOverlapStay), typeof(IOverlapStay)),
        (nameof(IOverlapEnd.OnOverlapEnd), typeof(IOverlapEnd)),
        (nameof(IContactBegin.OnContactBegin), typeof(IContactBegin)),
    ];

    public static TheoryData<string> Assemblies() =>
    [
        typeof(Component).Assembly.GetName().Name!,
        typeof(VehicleController).Assembly.GetName().Name!,
        typeof(AdService).Assembly.GetName().Name!,
        typeof(LocalizedText).Assembly.GetName().Name!,
        typeof(CurbsideGame).Assembly.GetName().Name!,
        typeof(NotificationOptInTests).Assembly.GetName().Name!,
    ];

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void EveryComponentWithANotificationMethod_ImplementsItsInterface(string assemblyName)
    {
        var assembly = Assembly.Load(assemblyName);
        var slips = new List<string>();
        foreach (var type in assembly.GetTypes())
        {
            if (!typeof(Component).IsAssignableFrom(type)) continue;
            // Declared methods of any visibility: a leftover "protected void OnUpdate()" is the slip to find.
            foreach (var method in type.GetTypeInfo().DeclaredMethods)
                foreach (var (name, iface) in s_notifications)
                    if (method.Name == name && !iface.IsAssignableFrom(type)) slips.Add($"{type.FullName}.{name} without {iface.Name}");
        }
        Assert.Empty(slips);
    }
}
