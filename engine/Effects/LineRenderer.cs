using System.Numerics;

namespace Engine;

/// <summary>
/// A line through points, drawn by the backend as a flat ribbon facing the camera with a width in
/// world units. Points are in the object's local space unless <see cref="useWorldSpace"/> is set.
/// The colour is multiplied by the material's colour when a material is set.
/// </summary>
public sealed class LineRenderer : Renderer
{
    public List<Vector3> positions = [];
    public bool useWorldSpace;
    public float width = 0.1f;
    public Color color = Color.White;

    /// <summary>Joins the last point back to the first.</summary>
    public bool loop;

    public int positionCount
    {
        get => positions.Count;
        set
        {
            var n = Math.Max(0, value);
            if (n < positions.Count) positions.RemoveRange(n, positions.Count - n);
            while (positions.Count < n) positions.Add(Vector3.Zero);
        }
    }

    public bool UseWorldSpace
    {
        get => useWorldSpace;
        set => useWorldSpace = value;
    }

    public float Width
    {
        get => width;
        set => width = Math.Max(0f, value);
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public void SetPosition(int index, Vector3 position) => positions[index] = position;

    public Vector3 GetPosition(int index) => positions[index];

    /// <summary>Replaces every point.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        positions.Clear();
        foreach (var p in points) positions.Add(p);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index) => useWorldSpace ? positions[index] : Transform.TransformPoint(positions[index]);

    /// <summary>The colour drawn: the line's colour times the material's.</summary>
    public Color DrawColor => SharedMaterial is { } m ? color * m.color : color;
}
