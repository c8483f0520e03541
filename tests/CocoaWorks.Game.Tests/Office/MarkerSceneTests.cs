/*
 * Runs a production line on the shipped tables for two seconds and checks the scene it leaves
 * behind: a marker over the slowest stage with a mesh that can be drawn, two visitors and the
 * free-coin car with both its paths.
 */
using CocoaWorks.Engine;
using CocoaWorks.Game.Features.Office;
using CocoaWorks.Game.Tests.Production;

namespace CocoaWorks.Game.Tests.Office;

public sealed class MarkerSceneTests : IDisposable
{
    private readonly LineFixture _line = new(shippedTables: true);

    public void Dispose() => _line.Dispose();

    [Fact]
    public void Map_0_marks_the_slowest_stage_and_builds_its_ambient_actors()
    {
        _line.Run(2f);
        var marker = GameObject.Find("BottleneckMarker")?.GetComponent<BottleneckMarker>();
        Assert.NotNull(marker);
        // The expected area is worked out from the income model and not written here, so two empty
        // strings would agree; the next line rules that out.
        Assert.Equal(BottleneckMarker.AreaOf(CocoaWorks.Game.Production.IncomeModel.ChocolateLine()), marker!.marked);
        Assert.NotEqual("", marker.marked);
        Assert.True(marker.arrow!.gameObject.activeInHierarchy);
        var renderer = marker.arrow.GetComponentInChildren<MeshRenderer>();
        Assert.NotNull(renderer);
        Assert.True(renderer!.enabled && renderer.mesh != null && renderer.mesh.vertexCount > 0);

        Assert.NotNull(OfficeScript.Instance);
        Assert.Equal(2, NpcParents.Instance!.visitors.Count);
        Assert.NotNull(Features.FreeCoins.FreeCoinCarScript.Instance);
        Assert.Equal(5, Features.FreeCoins.FreeCoinCarScript.Instance!.path.Length);
        Assert.Equal(8, Features.FreeCoins.FreeCoinCarScript.Instance.backPath.Length);
    }
}
