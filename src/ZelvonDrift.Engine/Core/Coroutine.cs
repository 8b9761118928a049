using System.Collections;

namespace ZelvonDrift.Engine;

/// <summary>Handle of a running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly MonoBehaviour owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal readonly IEnumerator root;
    internal WaitKind wait;
    internal double waitUntil;
    internal CustomYieldInstruction? custom;
    internal Coroutine? waitingOn;
    internal int slot = -1;

    internal Coroutine(MonoBehaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        root = routine;
        stack.Push(routine);
    }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool isDone { get; internal set; }

    internal enum WaitKind
    {
        NextFrame,
        ScaledTime,
        RealTime,
        Custom,
        Routine,
        FixedUpdate,
        EndOfFrame,
    }
}
