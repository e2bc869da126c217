using Velkas.Engine.Core;
using Velkas.Engine.Rendering;
using Velkas.Match.View;
using Velkas.Tests.App;
using Velkas.Tests.UI;

namespace Velkas.Tests.Match.View;

/// <summary>A software GL gets the table without its full-window floor; a hardware GL keeps the floor.</summary>
[Collection(AppDataCollection.Name)]
public sealed class TableFloorTests : UiHost
{
    private readonly GraphicsQuality previous = GraphicsQuality.Current;

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    public void The_floor_is_drawn_only_by_a_hardware_GL_and_the_cleared_background_takes_its_colour_otherwise(string renderer, bool floor)
    {
        GraphicsQuality.Current = new GraphicsQuality(renderer, GraphicsQuality.IsSoftwareRenderer(renderer), floor);
        var scene = TableSceneBuilder.Build(TableLook.Wood);
        host.Step();

        Assert.Equal(floor, scene.root.GetComponentsInChildren<MeshRenderer>(true).Any(r => r.GameObject.Name == "Floor"));
        Assert.Contains(scene.root.GetComponentsInChildren<MeshRenderer>(true), r => r.GameObject.Name == "TableShadow");
        var camera = scene.mainCamera;
        if (floor)
        {
            Assert.Null(camera.BackgroundBottom);
            return;
        }
        // the floor's lit brown, darker at the top of the window than at the bottom
        var bottom = Assert.NotNull(camera.BackgroundBottom);
        Assert.True(camera.Background.R < bottom.R && camera.Background.G < bottom.G);
        Assert.True(bottom.R > bottom.B && bottom.R > TableLook.Wood.Background.R);
    }

    protected override void Finish() => GraphicsQuality.Current = previous;
}
