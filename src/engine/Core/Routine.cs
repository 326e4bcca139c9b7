using System.Collections;

namespace Korvine.Engine;

/// <summary>
/// A routine: a step-wise flow that yields waits. It runs up to its first wait inside the call that starts it, and
/// stops through <see cref="Stop"/> or when its owner's node is deactivated or destroyed.
/// </summary>
public sealed class Routine : YieldInstruction
{
    readonly Stack<IEnumerator> stack = new();
    object? current;
    internal Component? Owner { get; }
    public bool IsDone { get; private set; }
    public override bool KeepWaiting => !IsDone;

    internal Routine(IEnumerator body, Component? owner)
    {
        Owner = owner;
        stack.Push(body);
    }

    public void Stop() => IsDone = true;

    /// <summary>Advances as far as it can this frame. Returns false once finished.</summary>
    internal bool Step()
    {
        while (!IsDone)
        {
            if (current is YieldInstruction wait && wait.KeepWaiting) return true;
            if (current is Task task && !task.IsCompleted) return true;
            current = null;
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Runtime.Report(e, "routine");
                IsDone = true;
                break;
            }
            if (IsDone) break;
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0) IsDone = true;
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return true; // next frame
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case WaitForEndOfFrame:
                    return true;
                default:
                    current = top.Current;
                    continue;
            }
        }
        return false;
    }
}
