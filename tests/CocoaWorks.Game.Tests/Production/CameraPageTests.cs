using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Composition;
using CocoaWorks.Game.Features.Upgrades;
using CocoaWorks.Game.Pages;
using CocoaWorks.Game.Production;
using CocoaWorks.Game.Scenes;

namespace CocoaWorks.Game.Tests.Production;

/// <summary>Map 0 with its pages: a building's upgrades page gives the view back when it closes.</summary>
public sealed class CameraPageTests : IDisposable
{
    private readonly LineFixture _f = new(shippedTables: true);
    private readonly ScriptedPointer _pointer = new();

    public CameraPageTests()
    {
        CameraController.pointer = _pointer;
        UIArt.BuildSceneUI();
        ProductionHooks.OpenUpgradePage = static area => UpgradePage.Open(area);
        _f.Run(1f);
    }

    public void Dispose()
    {
        UIManager.ResetInstance();
        _f.Dispose();
    }

    private static CameraController Rig => CameraController.Instance!;

    private void Tap(Vector3 world)
    {
        var s = Rig.cam!.WorldToScreenPoint(world);
        _pointer.Press(new Vector2(s.X, s.Y));
        _f.Host.AdvanceBy(0.05f, 1f / 60f);
        _pointer.Release();
        _f.Host.AdvanceBy(0.05f, 1f / 60f);
    }

    [Theory]
    [InlineData("Production")]
    [InlineData("Plantation")]
    public void Closing_a_buildings_upgrades_page_restores_the_camera_it_opened_from(string area)
    {
        var cam = Rig.cam!;
        cam.orthographicSize = 26f;
        _f.Host.AdvanceBy(0.1f, 1f / 60f);
        var size = cam.orthographicSize;
        var centre = Rig.GroundCentre();

        Tap(area == "Production" ? FactoryScript.Instance!.transform.position + new Vector3(-8f, 0.2f, 2f) : TreeParents.Instance!.transform.position);
        _f.Run(0.6f);
        var page = Assert.IsType<UpgradePage>(UIManager.Instance.TopPanel);
        Assert.Equal(area, page.type);
        Assert.True(cam.orthographicSize < size - 2f, $"the tap should zoom in: {cam.orthographicSize}");

        page.OnCloseClicked();
        _f.Run(0.8f);
        Assert.IsNotType<UpgradePage>(UIManager.Instance.TopPanel);
        Assert.Equal(size, cam.orthographicSize, 2);
        Assert.True(Vector3.Distance(centre, Rig.GroundCentre()) < 0.1f, $"{centre} -> {Rig.GroundCentre()}");
    }
}
