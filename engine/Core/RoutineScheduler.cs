using System.Collections;

namespace Engine;

/// <summary>
/// Runs step routines. A routine yields null (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>, <see cref="WaitUntil"/>,
/// another <see cref="Coroutine"/> or a nested <see cref="IEnumerator"/>. Every wait resumes
/// no earlier than the next frame, except the end-of-frame wait.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private List<Coroutine> _running = [];
    private List<Coroutine> _next = [];
    private readonly List<Coroutine> _endOfFrame = [];
    private readonly List<Coroutine> _endOfFrameWork = [];

    internal RoutineScheduler(World world) => _world = world;

    public int Count => _running.Count + _endOfFrame.Count;

    internal Coroutine Start(Component owner, IEnumerator body)
    {
        var co = new Coroutine(owner, body);
        if (!owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Step routine not started: '{owner.GameObject.Name}' is inactive.");
            co.IsDone = true;
            return co;
        }
        Advance(co);
        return co;
    }

    // A stop can come while a resumption pass walks its list (a routine that destroys a level
    // stops the level's routines): the lists being walked are marked too, or a routine later in
    // the pass would be put back to wait, with its destroyed owner, for ever.
    internal void StopAll(Component owner)
    {
        StopIn(_running, owner, null);
        StopIn(_next, owner, null);
        StopIn(_endOfFrame, owner, null);
        StopIn(_endOfFrameWork, owner, null);
    }

    internal void StopAllOn(GameObject go)
    {
        StopIn(_running, null, go);
        StopIn(_next, null, go);
        StopIn(_endOfFrame, null, go);
        StopIn(_endOfFrameWork, null, go);
    }

    private static void StopIn(List<Coroutine> list, Component? owner, GameObject? go)
    {
        foreach (var co in list) if (co.Owner == owner || co.Owner.GameObject == go) co.IsDone = true;
    }

    /// <summary>A waiting routine whose owner is destroyed (a soak check), or null.</summary>
    internal Coroutine? FindOrphan()
    {
        foreach (var co in _running) if (!co.IsDone && (co.Owner.IsDestroyed || co.Owner.GameObject.IsDestroyed)) return co;
        foreach (var co in _endOfFrame) if (!co.IsDone && (co.Owner.IsDestroyed || co.Owner.GameObject.IsDestroyed)) return co;
        return null;
    }

    /// <summary>Moves the routine to its next wait, or finishes it.</summary>
    private void Advance(Coroutine co)
    {
        while (true)
        {
            if (co.IsDone) return;
            if (co.Stack.Count == 0) { co.IsDone = true; return; }
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                World.ReportStepException(co.Owner, e);
                co.IsDone = true;
                return;
            }
            if (co.IsDone) return;
            if (!moved)
            {
                co.Stack.Pop();
                continue;
            }
            co.SetAtFrame = _world.Clock.FrameCount;
            switch (top.Current)
            {
                case null:
                    co.Kind = WaitKind.NextFrame;
                    break;
                case WaitForSeconds w:
                    co.Kind = WaitKind.GameSeconds;
                    co.WakeAt = _world.Clock.GameTime + w.Seconds;
                    break;
                case WaitForSecondsRealtime w:
                    co.Kind = WaitKind.RealSeconds;
                    co.WakeAt = _world.Clock.RealTime + w.Seconds;
                    break;
                case WaitForEndOfFrame:
                    co.Kind = WaitKind.EndOfFrame;
                    _endOfFrame.Add(co);
                    return;
                case WaitUntil u:
                    co.Kind = WaitKind.Until;
                    co.Predicate = u.Condition;
                    break;
                case Coroutine other:
                    co.Kind = WaitKind.Routine;
                    co.Awaited = other;
                    break;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                default:
                    co.Kind = WaitKind.NextFrame;
                    break;
            }
            _running.Add(co);
            return;
        }
    }

    private bool Ready(Coroutine co)
    {
        var c = _world.Clock;
        if (c.FrameCount <= co.SetAtFrame) return false;
        return co.Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.GameSeconds => c.GameTime >= co.WakeAt - 1e-6f,
            WaitKind.RealSeconds => c.RealTime >= co.WakeAt - 1e-6f,
            WaitKind.Routine => co.Awaited is null || co.Awaited.IsDone,
            WaitKind.Until => SafePredicate(co),
            _ => false,
        };
    }

    private static bool SafePredicate(Coroutine co)
    {
        try { return co.Predicate!(); }
        catch (Exception e)
        {
            World.ReportStepException(co.Owner, e);
            co.IsDone = true;
            return false;
        }
    }

    /// <summary>The frame's resumption point for every wait but end-of-frame.</summary>
    internal void ResumeFrameWaits()
    {
        if (_running.Count == 0) return;
        (_running, _next) = (_next, _running);
        // Routines re-added by Advance land in _running; the ones not ready are kept too.
        foreach (var co in _next)
        {
            if (co.IsDone) continue;
            if (!Ready(co)) { _running.Add(co); continue; }
            Advance(co);
        }
        _next.Clear();
    }

    internal void ResumeEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        _endOfFrameWork.AddRange(_endOfFrame);
        _endOfFrame.Clear();
        foreach (var co in _endOfFrameWork)
        {
            if (!co.IsDone) Advance(co);
        }
        _endOfFrameWork.Clear();
    }
}
