namespace Engine;

/// <summary>Trigger pairs: compared with the last step's, then enter, stay and exit delivered to both objects.</summary>
public sealed partial class PhysicsWorld
{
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
            catch (Exception e) { Engine.World.ReportStepException(c, e); }
        }
        _receivers.RemoveRange(start, _receivers.Count - start);
    }

    /// <summary>Pairs overlapping in the last fixed step (for diagnostics and tests).</summary>
    public int TriggerPairCount => _lastPairs.Count;
}
