/*
 * Checks the geometry of SplinePath and the way a PathCart travels along it. Most tests use a 4 ×
 * 4 square, so a distance can be turned into a side and an offset by hand. MakePath builds the
 * route, a cart is given the path and a speed, and stepping the host moves it. A host is created
 * first in each test, since the objects live in its world.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Paths;

public sealed class PathCartTests
{
    /// <summary>
    /// Corners in travel order: +X, +Z, -X, then -Z for the closing side. Looped the route is 16
    /// long, open it is 12.
    /// </summary>
    private static readonly Vector3[] Square = [new(0, 0, 0), new(4, 0, 0), new(4, 0, 4), new(0, 0, 4)];

    /// <summary>
    /// Calling it without points gives the square, so a path with no waypoints has to be made by
    /// adding the component directly.
    /// </summary>
    private static SplinePath MakePath(bool smooth, bool looped = true, params Vector3[] points)
    {
        var path = new GameObject("route").AddComponent<SplinePath>();
        path.SetWaypoints(points.Length > 0 ? points : Square);
        path.Smooth = smooth;
        path.Looped = looped;
        return path;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The distance is seconds × 2. For example, 3 s gives 6: 4 uses up the first side and 2 remain
    /// on the second, at (4, 0, 2). 7.5 s gives 15, which is 3 into the closing side, and 8.5 s
    /// gives 17, which wraps to 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 0f, 0f, 1f, 0f)]   // along the first side, facing +X
    [InlineData(3f, 4f, 0f, 2f, 0f, 1f)]   // second side, facing +Z
    [InlineData(7.5f, 0f, 0f, 1f, 0f, -1f)] // closing side, facing −Z
    [InlineData(8.5f, 1f, 0f, 0f, 1f, 0f)] // wrapped past the start
    public void A_cart_on_a_straight_looped_square_is_where_the_distance_says_and_faces_along_the_side(
        float seconds, float x, float y, float z, float fx, float fz)
    {
        var host = HeadlessHost.Create(0.05f);
        var path = MakePath(smooth: false);
        var cart = new GameObject("enemy").AddComponent<PathCart>();
        cart.Path = path;
        cart.Speed = 2f;
        host.Advance(seconds);
        Assert.Equal(16f, path.Length, 3);
        Near(new Vector3(x, y, z), cart.Transform.Position);
        Near(new Vector3(fx, 0, fz), cart.Transform.Forward);
        // The stored position wraps as well: it reads about 1 after 17 units, not 17.
        Assert.InRange(cart.Position, 0f, 16f);
    }

    [Fact]
    public void A_smooth_loop_passes_through_every_waypoint_and_cuts_no_corner_tangent()
    {
        HeadlessHost.Create();
        var path = MakePath(smooth: true);
        // A curve through the same four corners bows away from the straight sides, so it must be
        // longer than they are.
        Assert.True(path.Length > 16f);
        Near(Square[0], path.EvaluatePosition(0f));
        // Walk the route: each waypoint is met, in order, and the loop closes on the first.
        var hits = 0;
        var steps = 2000;
        for (var i = 0; i <= steps && hits < 4; i++)
        {
            var p = path.EvaluatePosition(path.Length * i / steps);
            // Compares only with the next waypoint due, which enforces the order. Samples lie
            // roughly 0.01 apart, fine enough not to step over the 0.02 radius.
            if (Vector3.Distance(p, Square[hits]) < 0.02f) hits++;
        }
        Assert.Equal(4, hits);
        Near(Square[0], path.EvaluatePosition(path.Length));
        // At a corner the curve turns half-way between the two sides.
        Near(Vector3.Normalize(new Vector3(1, 0, -1)), path.EvaluateTangent(0f));
        // Equal distance steps are equal arc lengths, so a cart moves at an even speed.
        var a = path.EvaluatePosition(1f);
        var b = path.EvaluatePosition(1.1f);
        Assert.Equal(0.1f, Vector3.Distance(a, b), 2);
    }

    [Fact]
    public void Waypoints_are_local_to_the_path_object()
    {
        HeadlessHost.Create();
        var path = MakePath(smooth: false);
        path.Transform.Position = new Vector3(10, 0, 0);
        path.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // Yaw 90 turns local +X to world −Z.
        Near(new Vector3(10, 0, -2), path.EvaluatePosition(2f));
        Near(new Vector3(0, 0, -1), path.EvaluateTangent(2f));
        path.SetWaypoint(1, new Vector3(8, 0, 0));
        // Moving corner 1 to x 8 makes the sides 8, 4√2, 4 and 4. The length must follow the edit,
        // not keep its earlier value of 16.
        Assert.Equal(16f + 4f * MathF.Sqrt(2f), path.Length, 3);
    }

    [Fact]
    public void A_cleared_path_leaves_the_object_alone_and_a_path_set_again_at_zero_starts_from_the_first_waypoint()
    {
        var host = HeadlessHost.Create(0.05f);
        var path = MakePath(smooth: false);
        path.Transform.Position = new Vector3(0, 0, 10);
        var cart = new GameObject("enemy").AddComponent<PathCart>();
        cart.Path = path;
        cart.Speed = 2f;
        host.Advance(1f);
        cart.Speed = 0f;
        cart.Path = null;
        // Reset while no path is set. If the old distance of 2 survived, the cart would resume
        // near x 2.1 instead of at the start.
        cart.Position = 0f;
        cart.Transform.Position = new Vector3(-5, 0, -5);
        host.Step(10);
        Near(new Vector3(-5, 0, -5), cart.Transform.Position);
        cart.Path = path;
        cart.Speed = 2f;
        host.Step();
        // One step of 0.05 s at speed 2 is 0.1 along the first side; z 10 is the path object's own
        // offset.
        Near(new Vector3(0.1f, 0, 10), cart.Transform.Position);
    }

    [Fact]
    public void An_open_path_stops_the_cart_at_its_end_and_normalised_units_span_the_route()
    {
        var host = HeadlessHost.Create(0.05f);
        var path = MakePath(smooth: false, looped: false);
        Assert.Equal(12f, path.Length, 3);
        var cart = new GameObject("robot").AddComponent<PathCart>();
        cart.Path = path;
        cart.Speed = 5f;
        host.Advance(4f);
        // 4 s at speed 5 would be 20, so the position is held at the open route's length of 12.
        Assert.Equal(12f, cart.Position, 3);
        Near(Square[3], cart.Transform.Position);
        Near(new Vector3(-1, 0, 0), cart.Transform.Forward);

        var second = new GameObject("second").AddComponent<PathCart>();
        // In normalised units 0.5 means half of 12, that is 6 units along: past the first side and
        // 2 into the second.
        second.Units = PathUnits.Normalized;
        second.Path = path;
        second.Position = 0.5f;
        host.Step();
        Near(new Vector3(4, 0, 2), second.Transform.Position);
    }

    [Fact]
    public void Degenerate_routes_do_not_fail()
    {
        var host = HeadlessHost.Create();
        var empty = new GameObject("empty").AddComponent<SplinePath>();
        var single = MakePath(smooth: true, looped: true, new Vector3(1, 2, 3));
        // The first two points coincide, so the first segment has no direction. The tangent at 0
        // must come from the next segment that has a length.
        var doubled = MakePath(smooth: true, looped: false, new Vector3(0, 0, 0), new Vector3(0, 0, 0), new Vector3(2, 0, 0));
        Assert.Equal(0f, empty.Length);
        Assert.Equal(Vector3.Zero, empty.EvaluatePosition(3f));
        Assert.Equal(new Vector3(1, 2, 3), single.EvaluatePosition(5f));
        Assert.Equal(Vector3.Zero, single.EvaluateTangent(5f));
        Near(new Vector3(1, 0, 0), doubled.EvaluateTangent(0f));
        var cart = new GameObject("c").AddComponent<PathCart>();
        cart.Path = empty;
        // NaN would spread through any sum it enters and never leave, so the position has to stay
        // exactly 0.
        cart.Speed = float.NaN;
        host.Step(3);
        Assert.Equal(0f, cart.Position);
    }
}
