namespace Curbside.Engine.Tests.Physics;

/// <summary>While a world runs beside the main one, calls into the physics library take turns; otherwise none waits.</summary>
[Collection(QuietRun.Name)]
public class PhysicsGateTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACallFromAnotherThread_WaitsOnlyWhileWorldsRunSideBySide(bool sideBySide)
    {
        if (sideBySide) PhysicsGate.BeginSideBySide();
        try
        {
            using var inside = new ManualResetEventSlim();
            Thread other;
            using (PhysicsGate.Enter())
            {
                other = new Thread(() =>
                {
                    using (PhysicsGate.Enter()) inside.Set();
                });
                other.Start();
                // Side by side, the other thread cannot get in while this one holds the gate.
                Assert.Equal(!sideBySide, inside.Wait(TimeSpan.FromMilliseconds(sideBySide ? 200 : 5000)));
            }
            Assert.True(inside.Wait(TimeSpan.FromSeconds(5)));
            other.Join();
        }
        finally
        {
            if (sideBySide) PhysicsGate.EndSideBySide();
        }
    }
}
