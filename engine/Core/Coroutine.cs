using System.Collections;

namespace Engine;

/// <summary>A running step routine; yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; internal set; }

    /// <summary>Ends the routine; its scheduler drops it at its next pass.</summary>
    internal void Stop() => IsDone = true;

    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Kind;
    internal float WakeAt;
    internal int SetAtFrame;
    internal Coroutine? Awaited;
    internal Func<bool>? Predicate;
}

internal enum WaitKind { NextFrame, GameSeconds, RealSeconds, EndOfFrame, Routine, Until }
