/*
 * Checks that Mesh takes triangle indices from 0 up to the vertex count and refuses others with an
 * ArgumentException naming the index.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// The last row has 24 indices with the bad one at the very end, so a check that stops early
    /// would miss it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 2, 1, 3 }, null)]
    [InlineData(new[] { 0, 1, 2, 2, 1, 4 }, 4)]
    [InlineData(new[] { 0, -1, 2 }, -1)]
    [InlineData(new[] { 0, 1, 2, 0, 1, 2, 0, 1, 2, 0, 1, 2, 0, 1, 2, 0, 1, 2, 0, 1, 2, 3, 1, 9 }, 9)]
    public void Triangles_must_index_the_vertices(int[] triangles, int? outside)
    {
        var mesh = new Mesh();
        var vertices = new Vector3[4];
        if (outside is null)
        {
            mesh.Set(vertices, triangles);
            Assert.Equal(triangles, mesh.Triangles);
            return;
        }
        var e = Assert.Throws<ArgumentException>(() => mesh.Set(vertices, triangles));
        Assert.Contains($"index {outside} is outside the 4 vertices", e.Message);
        // A new mesh has no vertices, so even index 0 is refused, here through the property
        // setter.
        Assert.Throws<ArgumentException>(() => new Mesh().Triangles = [0]);
    }
}
