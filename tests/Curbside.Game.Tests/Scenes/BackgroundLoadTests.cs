using System.Globalization;
using System.Numerics;
using System.Text;
using Curbside.Engine;
using Curbside.Game.Tests.Levels;
using Curbside.Game.Tests.Playthrough;

namespace Curbside.Game.Tests.Scenes;

/// <summary>A level built a little at a time, while the previous scene runs, is the level built at once.</summary>
public class BackgroundLoadTests
{
    /// <summary>
    /// The scene's own objects (those kept from the scene before are not the build's), line by line: each object's path, switch, tag and pose, and its components with what the
    /// level gives them (boxes' centres and sizes, meshes' names, sizes and a sum over their vertices).
    /// </summary>
    private static List<string> Dump(Scene scene)
    {
        var lines = new List<string>();
        foreach (var root in scene.Roots)
            if (!root.KeepAcrossLoads) Walk(root, "", lines);
        return lines;
    }

    private static void Walk(SceneObject o, string parent, List<string> lines)
    {
        var path = parent + "/" + o.Name;
        var t = o.Transform;
        lines.Add(string.Create(CultureInfo.InvariantCulture, $"{path} {(o.IsActive ? "on" : "off")} {o.Tag} {t.LocalPosition} {t.LocalRotation} {t.LocalScale}"));
        foreach (var c in o.Components)
        {
            var line = new StringBuilder("  ").Append(c.GetType().Name);
            switch (c)
            {
                case BoxCollider box:
                    line.Append(CultureInfo.InvariantCulture, $" {box.Center} {box.Size} {box.IsTrigger}");
                    break;
                case MeshDrawable { Mesh: { } mesh }:
                    line.Append(CultureInfo.InvariantCulture, $" {mesh.Name} {mesh.VertexCount} {mesh.Indices.Count} {Sum(mesh)}");
                    break;
            }
            lines.Add(line.ToString());
        }
        foreach (var child in o.Children) Walk(child, path, lines);
    }

    private static Vector3 Sum(MeshData mesh)
    {
        var sum = Vector3.Zero;
        for (var i = 0; i < mesh.VertexCount; i++)
            sum += mesh.Positions[i] * (1 + i % 7) + new Vector3(mesh.Colors[i].R, mesh.Colors[i].G, mesh.Colors[i].B);
        for (var i = 0; i < mesh.Indices.Count; i++) sum.X += mesh.Indices[i] * (i % 5);
        return sum;
    }

    /// <summary>Chunks a frame: one (headless), every third call refused, or everything at once.</summary>
    public static TheoryData<int, int> Slicings() => new() { { 6, 0 }, { 6, 3 }, { 6, 1000 }, { 16, 3 } };

    [Theory]
    [MemberData(nameof(Slicings))]
    public void ALevelBuiltInSlices_IsTheLevelBuiltAtOnce(int level, int chunksAFrame)
    {
        // Both come from the same scene before (what it hands on, ads and all, is the same in both).
        List<string> atOnce;
        using (var reference = PlaythroughRun.Open(level))
        {
            reference.RunFrame();
            reference.LoadSceneNow(CurbsideGame.GameplayScene);
            atOnce = Dump(reference.Scene);
        }

        using var host = PlaythroughRun.Open(level);
        host.RunFrame();
        var asked = 0;
        if (chunksAFrame > 0) host.ContinueLoading = () => ++asked % chunksAFrame != 0;
        var before = host.Scene;
        var op = host.LoadSceneInBackground(CurbsideGame.GameplayScene);
        var frames = 0;
        while (host.Scene == before && frames < 10_000)
        {
            host.RunFrame();
            frames++;
        }
        Assert.True(op.IsDone);
        Assert.True(chunksAFrame == 1000 ? frames <= 2 : frames > 20, $"{frames} frames");

        var sliced = Dump(host.Scene);
        // The first difference, if any, with its place: the whole lists would bury it.
        var at = 0;
        while (at < Math.Min(atOnce.Count, sliced.Count) && atOnce[at] == sliced[at]) at++;
        Assert.True(at == atOnce.Count && at == sliced.Count,
            at < Math.Min(atOnce.Count, sliced.Count) ? $"line {at}: '{atOnce[at]}' built at once, '{sliced[at]}' in slices" : $"{atOnce.Count} lines at once, {sliced.Count} in slices");
    }

    [Fact]
    public void ALevelBuiltAgain_StartsItsMergedMeshesAtTheirSize_AndComesOutTheSame()
    {
        List<string> first;
        var (host1, _) = CityBuilderTests.BuildLevel(9);
        using (host1) first = Dump(host1.Scene);

        var (host, city) = CityBuilderTests.BuildLevel(9);
        using var _h = host;
        Assert.Equal(first, Dump(host.Scene));
        var merged = city.Root.Children.Where(o => o.Name.StartsWith("Streets ", StringComparison.Ordinal) || o.Name.StartsWith("Buildings ", StringComparison.Ordinal)
            || o.Name.StartsWith("Outskirts ", StringComparison.Ordinal) || o.Name == "Horizon").Select(o => o.Get<MeshDrawable>()!.Mesh!).ToList();
        Assert.True(merged.Count > 10, $"{merged.Count} merged meshes");
        // Built at its size, nothing was grown and thrown away.
        Assert.All(merged, m => Assert.True(m.Positions.Capacity == m.VertexCount && m.Indices.Capacity == m.Indices.Count, $"{m.Name}: {m.Positions.Capacity} for {m.VertexCount} vertices, {m.Indices.Capacity} for {m.Indices.Count} indices"));
    }

    [Fact]
    public void ALevelBehindTheLoadingBar_WaitsInSlicesForTheDrawingSide_WithoutPassingTheBarsDirectLoad()
    {
        using var host = PlaythroughRun.Open(3);
        host.RunFrame();
        host.ContinueLoading = () => false;
        var asked = new List<Scene>();
        var wholeWhenAsked = true;
        // The drawing side needs four slices to ready the level.
        host.ReadyForDrawing = scene =>
        {
            asked.Add(scene);
            wholeWhenAsked &= scene.FindByName("GameManager") is not null;
            return asked.Count == 4;
        };
        var before = host.Scene;
        var op = host.LoadSceneInBackground(CurbsideGame.GameplayScene);
        var progress = new List<float>();
        while (host.Scene == before && progress.Count < 10_000)
        {
            host.RunFrame();
            progress.Add(op.Progress);
        }

        Assert.Equal(4, asked.Count);
        Assert.All(asked, s => Assert.NotSame(before, s));
        Assert.Same(host.Scene, asked[0]);
        Assert.True(wholeWhenAsked, "the drawing side was asked before the level was whole");
        // Until its last step the bar stays at or below the mark where the loading panel would finish the rest in one frame.
        var beforeLast = progress.Take(progress.Count - 2).ToList();
        Assert.All(beforeLast, p => Assert.True(p <= Curbside.Game.Frontend.LoadingPanel.DirectLoadAbove, $"progress {p:R} before the build's last step"));
        Assert.True(beforeLast.Count(p => p == Curbside.Game.Frontend.LoadingPanel.DirectLoadAbove) >= 4, "the slices that wait for the drawing side are not at the bar's last mark");
    }
}
