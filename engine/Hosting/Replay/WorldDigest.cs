using System.Numerics;

namespace Engine;

/// <summary>
/// A fingerprint of the simulation after a frame: the clocks and, for every object, its name,
/// flags, layer, local placement and component classes. Two runs whose digests agree after the
/// same frame have come out the same; the first checkpoint where they differ is where they part.
/// </summary>
public static class WorldDigest
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>A short description of the state for messages, supplied by the game ("level 1, Gameing, …"); it is part of the digest.</summary>
    public static Func<World, string>? Describe { get; set; }

    public static Checkpoint Take(World world, int frame)
    {
        var summary = Summary(world);
        var h = Compute(world);
        h = Mix(h, summary);
        return new Checkpoint(frame, h, summary);
    }

    public static string Summary(World world)
    {
        var objects = 0;
        foreach (var r in world.RootTransforms) objects += CountObjects(r);
        string? described = null;
        try { described = Describe?.Invoke(world); }
        catch (Exception e) { described = "the state could not be described: " + e.Message; }
        var own = $"{objects} objects";
        return string.IsNullOrEmpty(described) ? own : described + "; " + own;
    }

    public static ulong Compute(World world)
    {
        var h = Offset;
        h = Mix(h, world.Clock.FrameCount);
        h = Mix(h, BitConverter.SingleToInt32Bits(world.Clock.GameTime));
        h = Mix(h, BitConverter.SingleToInt32Bits(world.Clock.RealTime));
        foreach (var r in world.RootTransforms) h = Mix(h, r);
        return h;
    }

    private static int CountObjects(Transform t)
    {
        var n = 1;
        foreach (var c in t.ChildList) n += CountObjects(c);
        return n;
    }

    private static ulong Mix(ulong h, Transform t)
    {
        var go = t.GameObject;
        h = Mix(h, go.Name);
        h = Mix(h, (go.ActiveSelf ? 1 : 0) | go.Layer << 1);
        h = Mix(h, t.LocalPosition);
        var q = t.LocalRotation;
        h = Mix(h, new Vector3(q.X, q.Y, q.Z));
        h = Mix(h, BitConverter.SingleToInt32Bits(q.W));
        h = Mix(h, t.LocalScale);
        var comps = go.Components;
        h = Mix(h, comps.Count);
        for (var i = 0; i < comps.Count; i++)
        {
            h = Mix(h, comps[i].GetType().Name);
            h = Mix(h, comps[i].Enabled ? 1 : 0);
        }
        h = Mix(h, t.ChildList.Count);
        foreach (var c in t.ChildList) h = Mix(h, c);
        return h;
    }

    private static ulong Mix(ulong h, Vector3 v)
    {
        h = Mix(h, BitConverter.SingleToInt32Bits(v.X));
        h = Mix(h, BitConverter.SingleToInt32Bits(v.Y));
        return Mix(h, BitConverter.SingleToInt32Bits(v.Z));
    }

    private static ulong Mix(ulong h, string s)
    {
        foreach (var ch in s) h = (h ^ ch) * Prime;
        return (h ^ 0xFF) * Prime;
    }

    private static ulong Mix(ulong h, int v)
    {
        for (var i = 0; i < 4; i++)
        {
            h = (h ^ (byte)v) * Prime;
            v >>= 8;
        }
        return h;
    }
}
