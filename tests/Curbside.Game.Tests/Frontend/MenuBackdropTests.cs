/*
 * Loads the menu and then the level select in one host and checks that both show the same six
 * backdrop mesh objects, unchanged by the second load.
 */
using Curbside.Engine;

namespace Curbside.Game.Tests.Frontend;

public class MenuBackdropTests
{
    [Fact]
    public void TheMenuAndTheLevelSelect_ShowTheSameBackdropMeshes_MadeOnceAndLeftAlone()
    {
        static Dictionary<string, (MeshData Mesh, int Version)> Backdrop(FrontendFixture f) =>
            f.Host.Scene.FindByName("backdrop")!.Children
                .Select(c => c.Get<MeshDrawable>()!.Mesh!)
                .ToDictionary(m => m.Name, m => (m, m.Version));

        using var f = new FrontendFixture();
        f.Host.LoadSceneNow(CurbsideGame.MainMenuScene);
        f.Frames(2);
        var menu = Backdrop(f);
        f.Host.LoadSceneNow(CurbsideGame.LevelSelectScene);
        f.Frames(2);
        var levels = Backdrop(f);

        Assert.Equal(6, menu.Count);
        Assert.Equal(menu.Keys.Order(), levels.Keys.Order());
        foreach (var (name, (mesh, version)) in menu)
        {
            // The same data, so the renderer's upload for the menu serves the level select too.
            Assert.Same(mesh, levels[name].Mesh);
            // The mesh is one shared object, but its version number was copied out while the menu
            // was showing, so a rebuild during the second load would make the two differ.
            Assert.Equal(version, mesh.Version);
            Assert.True(mesh.VertexCount > 0);
        }
    }
}
