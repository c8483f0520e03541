using System.Numerics;
using CocoaWorks.Engine;
using CocoaWorks.Game.Production;

namespace CocoaWorks.Game.Tests.Production;

/// <summary>A turned line: the yaw a body faces must give the same rotation as the turned heading.</summary>
public sealed class LineTurnTests
{
    [Theory]
    [InlineData(0f, 180f)]
    [InlineData(90f, 180f)]
    [InlineData(-90f, 90f)]
    [InlineData(180f, -90f)]
    [InlineData(37.5f, 0f)]
    public void YawMatchesHeading(float frameYaw, float yaw)
    {
        var frame = new GameObject("frame").transform;
        frame.rotation = VectorMath.Euler(0f, frameYaw, 0f);

        var fromYaw = VectorMath.Euler(0f, LineTurn.Yaw(frame, yaw), 0f);
        var heading = LineTurn.Heading(frame, yaw);

        // Same rotation up to the quaternion's sign.
        Assert.True(MathF.Abs(Quaternion.Dot(fromYaw, heading)) > 0.9999f, $"{fromYaw} vs {heading}");
    }

    [Fact]
    public void UnturnedFramePassesTheYawUnchanged()
    {
        Assert.Equal(123f, LineTurn.Yaw(null, 123f));
        Assert.Equal(123f, LineTurn.Yaw(new GameObject("flat").transform, 123f));
    }
}
