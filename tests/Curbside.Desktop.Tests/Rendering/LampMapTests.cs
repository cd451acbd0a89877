/*
 * Checks how fixed lamps are baked into a map of light over the ground and read back. The first
 * two tests bake lists of lights directly and sample the result by x and z. The last goes through
 * a LightField, where Update rebakes after MarkChanged and Stamp shows whether it did, and reads
 * the light with a height and a surface normal.
 */
using System.Numerics;
using Curbside.Desktop.Rendering;
using Curbside.Engine;

namespace Curbside.Desktop.Tests.Rendering;

public class LampMapTests
{
    private static readonly Color Warm = new(255, 200, 100);

    [Fact]
    public void Bake_APool_IsFullUnderTheLampAndGoneAtItsRadius_InTheLampsColour()
    {
        var baked = LampMap.Bake([new FixedLight(new Vector3(10f, 0f, 20f), Warm, 8f)]);

        var under = baked.Sample(10f, 20f);
        // Stored at half strength: a full white light would read 0.5.
        Assert.InRange(under.X, 0.48f, 0.5f);
        Assert.InRange(under.Y / under.X, 0.76f, 0.8f);
        Assert.InRange(under.Z / under.X, 0.37f, 0.41f);
        var halfway = baked.Sample(14f, 20f).X;
        // 4 m out is half the radius: 25 to 65 % of full light, halved by the storage to 0.125 to
        // 0.325.
        Assert.InRange(halfway, 0.25f * 0.5f, 0.65f * 0.5f);
        Assert.Equal(Vector3.Zero, baked.Sample(18.5f, 20f));
        Assert.Equal(Vector3.Zero, baked.Sample(10f, 11.5f));
        // Far outside the map, nothing.
        Assert.Equal(Vector3.Zero, baked.Sample(500f, -300f));
    }

    [Fact]
    public void Bake_OverlappingPools_AddUp_AndALargeAreaStaysWithinTheTextureLimit()
    {
        var one = LampMap.Bake([new FixedLight(new Vector3(0f, 0f, 0f), Color.White, 6f, 0.5f)]);
        var two = LampMap.Bake([new FixedLight(new Vector3(0f, 0f, 0f), Color.White, 6f, 0.5f), new FixedLight(new Vector3(3f, 0f, 0f), Color.White, 6f, 0.5f)]);
        // The point lies 1.5 m from both lamps, so each gives the same share and the sum should be
        // near double; 1.8 leaves room for sampling error.
        Assert.True(two.Sample(1.5f, 0f).X > one.Sample(1.5f, 0f).X * 1.8f);

        // The lamps stand 1,600 m apart in x and 900 m in z, so the map has to cover that span
        // without exceeding MaxTexels.
        var wide = LampMap.Bake([new FixedLight(new Vector3(-800f, 0f, 0f), Color.White, 5f), new FixedLight(new Vector3(800f, 0f, 900f), Color.White, 5f)]);
        Assert.InRange(wide.Width, 2, LampMap.MaxTexels);
        Assert.InRange(wide.Height, 2, LampMap.MaxTexels);
        Assert.True(wide.Sample(800f, 900f).X > 0.3f, "a pool far from the first one is still in the map");
    }

    [Fact]
    public void Light_FadesUpTheWalls_AndSkipsWhatIsHigh()
    {
        var map = new LampMap();
        var field = new LightField();
        field.Lights.Add(new FixedLight(new Vector3(0f, 0f, 0f), Color.White, 9f));
        field.MarkChanged();
        map.Update(field);
        var stamp = map.Stamp;

        var ground = map.Light(Vector3.Zero, Vector3.UnitY).X;
        var wall = map.Light(new Vector3(0f, 4f, 0f), Vector3.UnitX).X;
        Assert.InRange(ground, 0.45f, 0.5f);
        Assert.InRange(wall, 0.05f, ground * 0.6f);
        // Straight above the lamp but 9.5 m up, past its 9 m radius, so height alone puts the
        // point out of reach.
        Assert.Equal(Vector3.Zero, map.Light(new Vector3(0f, 9.5f, 0f), Vector3.UnitY));

        // The same field again bakes nothing; a change to it bakes anew.
        map.Update(field);
        Assert.Equal(stamp, map.Stamp);
        field.Lights.Clear();
        field.MarkChanged();
        map.Update(field);
        Assert.NotEqual(stamp, map.Stamp);
        Assert.Equal(Vector3.Zero, map.Light(Vector3.Zero, Vector3.UnitY));
    }
}
