using System.Numerics;
using Engine.Desktop;
using Xunit;

namespace App.Tests;

/// <summary>
/// What the renderer leaves out of a frame: only boxes wholly beyond one side of the view. A box
/// left out by mistake is a missing character or item, so the cases near the edges matter most.
/// </summary>
public sealed class ViewCullingTests
{
    // A camera at the origin looking along -Z, 60° of view, square picture, seeing 0.1 to 100.
    private static readonly Matrix4x4 s_toClip =
        Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY) *
        Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 1f, 0.1f, 100f);

    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        { "in front", new(-1, -1, -11), new(1, 1, -9), false },
        { "behind the camera", new(-1, -1, 9), new(1, 1, 11), true },
        { "far to the right", new(99, -1, -11), new(101, 1, -9), true },
        { "above the view", new(-1, 50, -11), new(1, 52, -9), true },
        { "beyond the far plane", new(-1, -1, -502), new(1, 1, -500), true },
        { "reaching into the view from the right", new(5, -1, -11), new(200, 1, -9), false },
        { "around the camera", new(-5, -5, -5), new(5, 5, 5), false },
        { "from behind the camera to in front", new(-0.5f, -0.5f, -20), new(0.5f, 0.5f, 20), false },
        { "left and right of the view but spanning it", new(-300, -1, -11), new(300, 1, -9), false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_is_left_out_only_when_wholly_outside_the_view(string where, Vector3 min, Vector3 max, bool outside)
    {
        Assert.True(ViewCulling.Outside(s_toClip, min, max) == outside, where);
    }

    [Fact]
    public void A_moved_box_is_tested_where_it_stands()
    {
        // The renderer passes the object's own matrix times the camera's.
        var toClip = Matrix4x4.CreateTranslation(0, 0, 20) * s_toClip;
        Assert.True(ViewCulling.Outside(toClip, new(-1, -1, -11), new(1, 1, -9)));
        Assert.False(ViewCulling.Outside(toClip, new(-1, -1, -31), new(1, 1, -29)));
    }

    [Fact]
    public void An_outline_grows_the_box_about_the_mesh_origin()
    {
        Vector3 min = new(-1, 0, -2), max = new(1, 2, 2);
        ViewCulling.Grow(ref min, ref max, 1.5f);
        Assert.Equal(new Vector3(-1.5f, -1f, -3f), min);
        Assert.Equal(new Vector3(1.5f, 3f, 3f), max);
    }
}
