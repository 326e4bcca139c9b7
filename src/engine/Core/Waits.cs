namespace Korvine.Engine;

/// <summary>Something a routine yields to pause; the runner asks <see cref="KeepWaiting"/> once per frame.</summary>
public abstract class YieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits scaled game seconds.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    readonly float until;
    public WaitForSeconds(float seconds) => until = Time.time + seconds;
    public override bool KeepWaiting => Time.time < until;
}

/// <summary>Waits real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    readonly float until;
    public WaitForSecondsRealtime(float seconds) => until = Time.unscaledTime + seconds;
    public override bool KeepWaiting => Time.unscaledTime < until;
}

public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public override bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public override bool KeepWaiting => condition();
}

/// <summary>Resumes after this frame's updates, before drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public override bool KeepWaiting => false;
}

/// <summary>Waits for a task; its result and fault stay on the task.</summary>
public sealed class WaitForTask(Task task) : YieldInstruction
{
    public Task Task { get; } = task;
    public override bool KeepWaiting => !Task.IsCompleted;
}
