using System.Numerics;

namespace Engine;

/// <summary>
/// The collision layer of one world: every enabled collider and body, the queries, the movement
/// of dynamic bodies and the trigger pairs.
/// <para>Each fixed step: colliders follow their transforms, dynamic bodies are swept from where
/// they were last resolved to their placement plus velocity (sliding along static and kinematic
/// colliders), then trigger pairs are compared with the last step's and the enter, stay and exit
/// steps are delivered. After the components' frame steps (the systems' update phase, late in
/// its order so carts, navigation and tweens have moved first) colliders follow their transforms
/// again and bodies placed directly during the frame are swept, so a placed body is out of any
/// wall before late steps and drawing.</para>
/// </summary>
public sealed class PhysicsWorld : WorldSystem
{
    /// <summary>Bodies are pushed this far beyond touching, so they rest just outside a surface.</summary>
    internal const float Skin = 1e-4f;
    private const int MaxSubsteps = 64;

    private readonly List<Collider> _colliders = [];
    private readonly BoxSet _boxes = new();
    private readonly List<Collider> _others = [];
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _triggers = [];
    private readonly List<Collider> _bodyColliders = [];
    private readonly List<Collider> _candidates = [];
    private readonly int[] _layerCollides = new int[32];
    private bool _attachDirty = true;
    private int _syncedFrame = -1;

    private List<TriggerPair> _pairs = [];
    private List<TriggerPair> _lastPairs = [];
    private readonly List<TriggerEvent> _events = [];
    private readonly List<Component> _receivers = [];
    private int[] _slotScratch = new int[64];
    private Collider?[] _overlapScratch = new Collider?[64];

    public PhysicsWorld()
    {
        Array.Fill(_layerCollides, -1);
    }

    /// <summary>Late in the update phase, after carts, navigation and tweens.</summary>
    public override int Order => 900;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries report trigger volumes when they do not say. Off: triggers are never hit.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>When on, every query first brings colliders up to date with their transforms (costs a pass over all colliders).</summary>
    public bool AutoSyncTransforms { get; set; }

    public int ColliderCount => _colliders.Count;

    public int BodyCount => _bodies.Count;

    public IReadOnlyList<Collider> Colliders => _colliders;

    // ----- layers -----

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) return;
        if (ignore) { _layerCollides[a] &= ~(1 << b); _layerCollides[b] &= ~(1 << a); }
        else { _layerCollides[a] |= 1 << b; _layerCollides[b] |= 1 << a; }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => a is >= 0 and <= 31 && b is >= 0 and <= 31 && (_layerCollides[a] & (1 << b)) == 0;

    private bool LayersCollide(Collider a, Collider b) => (_layerCollides[a.GameObject.Layer] & (1 << b.GameObject.Layer)) != 0;

    // ----- membership -----

    internal void Add(Collider c)
    {
        if (c.Registered == this) return;
        c.Registered = this;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        c.ShapeDirty = true;
        c.AttachedRigidbody = FindBody(c);
        Refresh(c);
        _attachDirty = true;
    }

    internal void Remove(Collider c)
    {
        if (c.Registered != this) return;
        var last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.ListIndex] = moved;
        moved.ListIndex = c.ListIndex;
        _colliders.RemoveAt(last);
        if (c.BoxSet is not null) LeaveBoxSet(c);
        else _others.Remove(c);
        c.Registered = null;
        c.ListIndex = -1;
        _attachDirty = true;
    }

    internal void Add(Rigidbody b)
    {
        if (b.Registered == this) return;
        b.Registered = this;
        _bodies.Add(b);
        OnBodyChanged();
    }

    internal void Remove(Rigidbody b)
    {
        if (b.Registered != this) return;
        _bodies.Remove(b);
        b.Registered = null;
        OnBodyChanged();
    }

    internal void OnBodyChanged()
    {
        _attachDirty = true;
        foreach (var c in _colliders) c.AttachedRigidbody = FindBody(c);
    }

    internal void OnColliderChanged(Collider c)
    {
        Refresh(c);
        _attachDirty = true;
    }

    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.Registered is not null) return rb;
        }
        return null;
    }

    private void RebuildAttachments()
    {
        if (!_attachDirty) return;
        _attachDirty = false;
        _triggers.Clear();
        _bodyColliders.Clear();
        foreach (var b in _bodies) b.MoveCollider = null;
        foreach (var c in _colliders)
        {
            if (c.IsTrigger) _triggers.Add(c);
            var rb = c.AttachedRigidbody;
            if (rb is null) continue;
            _bodyColliders.Add(c);
            if (!c.IsTrigger && rb.MoveCollider is null) rb.MoveCollider = c;
        }
    }

    // ----- transforms → shapes -----

    /// <summary>Brings every collider's shape up to date with its transform, layer and settings.</summary>
    public void SyncTransforms() => Sync();

    /// <summary>Brings shapes up to date; true when any collider moved or changed.</summary>
    private bool Sync()
    {
        _syncedFrame = World?.Clock.FrameCount ?? -1;
        var list = _colliders;
        var changed = false;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var go = c.GameObject;
            if (c.ShapeDirty || c.SyncedLayer != go.Layer || c.SyncedMatrix != go.Transform.LocalToWorldMatrix)
            {
                Refresh(c);
                changed = true;
            }
        }
        return changed;
    }

    private void Refresh(Collider c)
    {
        var s = c.ComputeShape();
        c.Shape = s;
        c.ShapeDirty = false;
        c.SyncedMatrix = c.Transform.LocalToWorldMatrix;
        c.SyncedLayer = c.GameObject.Layer;
        BoxSet? set = null;
        if (s.Kind == ShapeKind.Box && Vector3.Transform(Vector3.UnitY, s.Rotation).Y > 0.99999f)
            set = _boxes;
        if (set is not null && c.BoxSet == set)
        {
            set.Set(c.BoxSlot, s, c);
            return;
        }
        if (c.BoxSet is not null) LeaveBoxSet(c);
        else if (set is not null) _others.Remove(c);
        if (set is not null)
        {
            c.BoxSet = set;
            c.BoxSlot = set.Add(c, s);
        }
        else if (!_others.Contains(c)) _others.Add(c);
    }

    private static void LeaveBoxSet(Collider c)
    {
        var m = c.BoxSet!.RemoveAt(c.BoxSlot);
        if (m is not null) m.BoxSlot = c.BoxSlot;
        c.BoxSet = null;
        c.BoxSlot = -1;
    }

    // ----- frame hooks -----

    protected internal override void FixedStep()
    {
        RebuildAttachments();
        var dt = Time.FixedDeltaTime;
        // Kinematic bodies and turns first, so dynamic bodies meet obstacles where they now are.
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.IsActiveAndEnabled) continue;
            var t = b.Transform;
            if (b.PendingRotation is { } q)
            {
                t.Rotation = LockRotation(b, t.Rotation, q);
                b.PendingRotation = null;
            }
            if (!b.IsKinematic) continue;
            if (b.PendingPosition is { } kp) t.Position = kp;
            b.PendingPosition = null;
            b.ResolvedPosition = t.Position;
        }
        SyncTransforms();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsKinematic || !b.IsActiveAndEnabled) continue;
            var t = b.Transform;
            var v = b.Velocity;
            if (b.UseGravity) v += Gravity * dt;
            v = Freeze(b.Constraints, v);
            var target = (b.PendingPosition ?? t.Position) + v * dt;
            b.PendingPosition = null;
            b.Velocity = Resolve(b, b.HasResolved ? b.ResolvedPosition : t.Position, target, v);
        }
        SyncTransforms();
        UpdateTriggers();
    }

    protected internal override void Update()
    {
        RebuildAttachments();
        // When anything moved (a body placed by a script, a door in its clip, a robot on its
        // route), bodies are resolved again so none is left inside a collider for this frame.
        if (!Sync()) return;
        var moved = false;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsKinematic || !b.IsActiveAndEnabled) continue;
            var p = b.Transform.Position;
            b.Velocity = Resolve(b, b.HasResolved ? b.ResolvedPosition : p, p, b.Velocity);
            moved = true;
        }
        if (moved) SyncTransforms();
    }

    private static Quaternion LockRotation(Rigidbody b, Quaternion current, Quaternion wanted)
    {
        var locks = b.Constraints & RigidbodyConstraints.FreezeRotation;
        if (locks == 0) return wanted;
        if (locks == RigidbodyConstraints.FreezeRotation) return current;
        var a = MathUtil.ToEuler(current);
        var w = MathUtil.ToEuler(wanted);
        if ((locks & RigidbodyConstraints.FreezeRotationX) != 0) w.X = a.X;
        if ((locks & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = a.Y;
        if ((locks & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = a.Z;
        return MathUtil.FromEuler(w);
    }

    private static Vector3 Freeze(RigidbodyConstraints c, Vector3 v)
    {
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    // ----- movement -----

    /// <summary>
    /// Sweeps a body from <paramref name="start"/> to <paramref name="target"/> in sub-steps shorter
    /// than its radius, pushing it out of every obstacle after each: its centre line never reaches a
    /// wall, so it cannot pass one however fast it goes, and each push keeps the part of the move
    /// along the surface (sliding). Returns the velocity without its parts into the surfaces met.
    /// </summary>
    private Vector3 Resolve(Rigidbody body, Vector3 start, Vector3 target, Vector3 velocity)
    {
        var t = body.Transform;
        var col = body.MoveCollider;
        if (col is null || !col.IsActiveAndEnabled)
        {
            if (t.Position != target) t.Position = target;
            body.ResolvedPosition = target;
            body.HasResolved = true;
            return velocity;
        }
        var origin = t.Position;
        var shape = col.ComputeShape();
        Vector3 off0, off1;
        float r;
        if (shape.Kind == ShapeKind.Box)
        {
            // A box body moves as the upright capsule inside it.
            var h = shape.HalfExtents;
            r = MathF.Min(h.X, h.Z);
            var up = new Vector3(0, MathF.Max(0f, h.Y - r), 0);
            off0 = shape.Center - origin - up;
            off1 = shape.Center - origin + up;
        }
        else
        {
            r = shape.Radius;
            off0 = shape.P0 - origin;
            off1 = shape.P1 - origin;
        }

        var lo = Vector3.Min(Vector3.Min(start + off0, start + off1), Vector3.Min(target + off0, target + off1)) - new Vector3(r + 0.05f);
        var hi = Vector3.Max(Vector3.Max(start + off0, start + off1), Vector3.Max(target + off0, target + off1)) + new Vector3(r + 0.05f);
        _candidates.Clear();
        foreach (var c in _colliders)
        {
            if (c.IsTrigger || c == col) continue;
            var rb = c.AttachedRigidbody;
            if (rb == body || (rb is not null && !rb.IsKinematic)) continue;
            if (!LayersCollide(col, c) || !c.Shape.AabbOverlaps(lo, hi)) continue;
            _candidates.Add(c);
        }

        var pos = start;
        if (_candidates.Count == 0) pos = target;
        else
        {
            var delta = target - start;
            var len = delta.Length();
            var stepLen = MathF.Max(r * 0.5f, 0.005f);
            var n = Math.Clamp((int)MathF.Ceiling(len / stepLen), 1, MaxSubsteps);
            var step = delta / n;
            var constraints = body.Constraints;
            for (var k = 0; k < n; k++)
            {
                pos += step;
                for (var pass = 0; pass < 4; pass++)
                {
                    var pushed = false;
                    foreach (var c in _candidates)
                    {
                        if (!Geometry.Penetration(c.Shape, pos + off0, pos + off1, r, out var normal, out var depth) || depth <= 1e-5f) continue;
                        pos += Freeze(constraints, normal * (depth + Skin));
                        var into = Vector3.Dot(velocity, normal);
                        if (into < 0) velocity -= normal * into;
                        pushed = true;
                    }
                    if (!pushed) break;
                }
            }
        }
        if (t.Position != pos) t.Position = pos;
        body.ResolvedPosition = t.Position;
        body.HasResolved = true;
        return velocity;
    }

    // ----- triggers -----

    private void UpdateTriggers()
    {
        _pairs.Clear();
        foreach (var a in _bodyColliders)
        {
            if (!a.IsActiveAndEnabled) continue;
            foreach (var tr in _triggers)
            {
                if (tr == a || (tr.AttachedRigidbody is not null && tr.AttachedRigidbody == a.AttachedRigidbody)) continue;
                if (!LayersCollide(a, tr) || !Geometry.Overlaps(a.Shape, tr.Shape)) continue;
                _pairs.Add(TriggerPair.Of(a, tr));
            }
            if (!a.IsTrigger) continue;
            // A trigger carried by a body also notices plain static colliders.
            foreach (var s in _colliders)
            {
                if (s.IsTrigger || s.AttachedRigidbody is not null || !LayersCollide(a, s) || !Geometry.Overlaps(a.Shape, s.Shape)) continue;
                _pairs.Add(TriggerPair.Of(a, s));
            }
        }
        SortByKey(_pairs);
        DropDuplicates(_pairs);

        _events.Clear();
        int i = 0, j = 0;
        while (i < _pairs.Count || j < _lastPairs.Count)
        {
            if (j >= _lastPairs.Count || (i < _pairs.Count && _pairs[i].Key < _lastPairs[j].Key))
            {
                _events.Add(new TriggerEvent(Steps.OnTriggerEnter, _pairs[i].A, _pairs[i].B));
                i++;
            }
            else if (i >= _pairs.Count || _lastPairs[j].Key < _pairs[i].Key)
            {
                _events.Add(new TriggerEvent(Steps.OnTriggerExit, _lastPairs[j].A, _lastPairs[j].B));
                j++;
            }
            else
            {
                _events.Add(new TriggerEvent(Steps.OnTriggerStay, _pairs[i].A, _pairs[i].B));
                i++; j++;
            }
        }
        (_pairs, _lastPairs) = (_lastPairs, _pairs);

        // Callbacks may switch off or destroy either side; what they change shows in the next step.
        for (var e = 0; e < _events.Count; e++)
        {
            var ev = _events[e];
            if (ev.Step != Steps.OnTriggerExit && (!ev.A.IsActiveAndEnabled || !ev.B.IsActiveAndEnabled)) continue;
            Deliver(ev.Step, ev.A, ev.B);
            Deliver(ev.Step, ev.B, ev.A);
        }
    }

    /// <summary>Insertion sort: pair lists are short and mostly in last step's order (List.Sort would allocate a delegate).</summary>
    private static void SortByKey(List<TriggerPair> pairs)
    {
        for (var i = 1; i < pairs.Count; i++)
        {
            var p = pairs[i];
            var j = i - 1;
            while (j >= 0 && pairs[j].Key > p.Key) { pairs[j + 1] = pairs[j]; j--; }
            pairs[j + 1] = p;
        }
    }

    private static void DropDuplicates(List<TriggerPair> pairs)
    {
        var w = 0;
        for (var r = 0; r < pairs.Count; r++)
        {
            if (w > 0 && pairs[w - 1].Key == pairs[r].Key) continue;
            pairs[w++] = pairs[r];
        }
        pairs.RemoveRange(w, pairs.Count - w);
    }

    /// <summary>Calls the step on the collider's object and, when the body sits on an ancestor, on the body's object too.</summary>
    private void Deliver(Steps step, Collider self, Collider other)
    {
        if (self.GameObject.IsDestroyed) return;
        DeliverTo(step, self.GameObject, other);
        var rb = self.AttachedRigidbody;
        if (rb is not null && rb.GameObject != self.GameObject && !rb.GameObject.IsDestroyed) DeliverTo(step, rb.GameObject, other);
    }

    private void DeliverTo(Steps step, GameObject go, Collider other)
    {
        var start = _receivers.Count;
        var comps = go.Components;
        for (var k = 0; k < comps.Count; k++)
        {
            if ((comps[k].Steps & step) != 0) _receivers.Add(comps[k]);
        }
        for (var k = start; k < _receivers.Count; k++)
        {
            var c = _receivers[k];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (step == Steps.OnTriggerEnter) c.OnTriggerEnter(other);
                else if (step == Steps.OnTriggerStay) c.OnTriggerStay(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e) { World.ReportStepException(c, e); }
        }
        _receivers.RemoveRange(start, _receivers.Count - start);
    }

    /// <summary>Pairs overlapping in the last fixed step (for diagnostics and tests).</summary>
    public int TriggerPairCount => _lastPairs.Count;

    // ----- queries -----

    /// <summary>
    /// Queries see colliders as of the last sync; the first query of a frame that has not been
    /// synced yet (a start or frame step before the physics' own frame update) catches up once.
    /// </summary>
    private void EnsureSynced()
    {
        if (AutoSyncTransforms || World is null || _syncedFrame != World.Clock.FrameCount) SyncTransforms();
    }

    private bool HitsTriggers(QueryTriggerInteraction q) => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    private static bool Accepts(Collider c, int mask, bool triggers) => (mask & (1 << c.GameObject.Layer)) != 0 && (triggers || !c.IsTrigger);

    /// <summary>The nearest collider on <paramref name="layerMask"/> that the ray enters within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!IsRay(origin, direction, maxDistance, out var d)) return false;
        EnsureSynced();
        return RaycastIn(_boxes, _others, origin, d, maxDistance, layerMask, HitsTriggers(triggers), out hit);
    }

    private static bool IsRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 unit)
    {
        var lenSq = direction.LengthSquared();
        unit = lenSq is > 0.99999f and < 1.00001f ? direction : direction / MathF.Sqrt(lenSq);
        return lenSq >= 1e-20f && maxDistance >= 0f && !float.IsNaN(origin.X + origin.Y + origin.Z);
    }

    /// <summary>The nearest hit of a ray (unit direction) among some boxes and other colliders of this world.</summary>
    private bool RaycastIn(BoxSet boxes, List<Collider> others, Vector3 origin, Vector3 d, float maxDistance, int layerMask, bool withTriggers, out RaycastHit hit)
    {
        hit = default;
        var slot = boxes.Raycast(origin, d, maxDistance, layerMask, withTriggers, out var best);
        Collider? found = slot >= 0 ? boxes.Owner(slot) : null;
        var normal = Vector3.Zero;
        for (var i = 0; i < others.Count; i++)
        {
            var c = others[i];
            if (!Accepts(c, layerMask, withTriggers)) continue;
            if (Geometry.Ray(c.Shape, origin, d, MathF.Min(best, maxDistance), out var t, out var n) && t < best)
            {
                best = t; found = c; normal = n;
            }
        }
        if (found is null) return false;
        if (found.BoxSet is not null)
        {
            if (!_boxes.IsTurned(found.BoxSlot)) normal = BoxSet.AlignedNormal(found.Shape, origin, d);
            else normal = Geometry.RayBox(found.Shape, origin, d, float.PositiveInfinity, out _, out var n) ? n : -d;
        }
        hit = new RaycastHit { Point = origin + d * best, Distance = best, Normal = normal, Collider = found };
        return true;
    }

    /// <summary>
    /// Fills a fan with the colliders on the mask that come within <paramref name="reach"/> of
    /// <paramref name="origin"/>: the only ones a ray from there no longer than that can enter.
    /// </summary>
    internal void GatherNear(RayFan fan, Vector3 origin, float reach, int layerMask, QueryTriggerInteraction triggers)
    {
        fan.Boxes.Clear();
        fan.Others.Clear();
        fan.WithTriggers = HitsTriggers(triggers);
        if (!(reach >= 0f) || float.IsNaN(origin.X + origin.Y + origin.Z)) return;
        EnsureSynced();
        if (_slotScratch.Length < _boxes.Count) _slotScratch = new int[_boxes.Count * 2];
        var n = _boxes.OverlapSphere(origin, reach, layerMask, fan.WithTriggers, _slotScratch);
        for (var i = 0; i < n; i++)
        {
            var c = _boxes.Owner(_slotScratch[i]);
            fan.Boxes.Add(c, c.Shape);
        }
        for (var i = 0; i < _others.Count; i++)
        {
            var c = _others[i];
            if (Accepts(c, layerMask, fan.WithTriggers) && Geometry.OverlapsSphere(c.Shape, origin, reach)) fan.Others.Add(c);
        }
    }

    /// <summary>A ray of a fan gathered by <see cref="GatherNear"/>, against its colliders only.</summary>
    internal bool RaycastFan(RayFan fan, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        return IsRay(origin, direction, maxDistance, out var d) && RaycastIn(fan.Boxes, fan.Others, origin, d, maxDistance, layerMask, fan.WithTriggers, out hit);
    }

    /// <summary>Every collider the ray enters, nearest first, written into <paramref name="results"/>; returns how many were written.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var lenSq = direction.LengthSquared();
        if (results.Length == 0 || lenSq < 1e-20f || !(maxDistance >= 0f)) return 0;
        var d = direction / MathF.Sqrt(lenSq);
        EnsureSynced();
        var withTriggers = HitsTriggers(triggers);
        var count = 0;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, withTriggers)) continue;
            if (!Geometry.Ray(c.Shape, origin, d, maxDistance, out var t, out var n)) continue;
            var h = new RaycastHit { Point = origin + d * t, Distance = t, Normal = n, Collider = c };
            // Keep the nearest ones when the buffer is short.
            var at = count < results.Length ? count++ : results.Length;
            if (at == results.Length)
            {
                if (t >= results[at - 1].Distance) continue;
                at--;
            }
            while (at > 0 && results[at - 1].Distance > t) { results[at] = results[at - 1]; at--; }
            results[at] = h;
        }
        return count;
    }

    /// <summary>Colliders on the mask that touch the sphere, written into <paramref name="results"/>; returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Span<Collider?> results, int layerMask = LayerMask.Everything,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!(radius >= 0f) || float.IsNaN(center.X + center.Y + center.Z)) return 0;
        EnsureSynced();
        var withTriggers = HitsTriggers(triggers);
        if (_slotScratch.Length < _boxes.Count) _slotScratch = new int[_boxes.Count * 2];
        var n = _boxes.OverlapSphere(center, radius, layerMask, withTriggers, _slotScratch);
        var count = 0;
        for (var i = 0; i < n && count < results.Length; i++) results[count++] = _boxes.Owner(_slotScratch[i]);
        for (var i = 0; i < _others.Count && count < results.Length; i++)
        {
            var c = _others[i];
            if (Accepts(c, layerMask, withTriggers) && Geometry.OverlapsSphere(c.Shape, center, radius)) results[count++] = c;
        }
        return count;
    }

    /// <summary>Like <see cref="OverlapSphereNonAlloc"/> but returns a new array of exactly the colliders found.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (_overlapScratch.Length < _colliders.Count) _overlapScratch = new Collider?[_colliders.Count * 2];
        var n = OverlapSphereNonAlloc(center, radius, _overlapScratch, layerMask, triggers);
        if (n == 0) return [];
        var result = new Collider[n];
        for (var i = 0; i < n; i++) { result[i] = _overlapScratch[i]!; _overlapScratch[i] = null; }
        return result;
    }

    /// <summary>Every collider the ray enters, nearest first, as a new array.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new RaycastHit[Math.Max(1, _colliders.Count)];
        var n = RaycastNonAlloc(origin, direction, buffer, maxDistance, layerMask, triggers);
        return n == buffer.Length ? buffer : buffer.AsSpan(0, n).ToArray();
    }

    protected internal override void Shutdown()
    {
        _pairs.Clear();
        _lastPairs.Clear();
    }

    private readonly record struct TriggerEvent(Steps Step, Collider A, Collider B);

    private readonly record struct TriggerPair(long Key, Collider A, Collider B)
    {
        public static TriggerPair Of(Collider x, Collider y)
        {
            var (a, b) = x.InstanceId < y.InstanceId ? (x, y) : (y, x);
            return new TriggerPair(((long)a.InstanceId << 32) | (uint)b.InstanceId, a, b);
        }
    }
}
