/*
 * Moves components through their life cycle and runs routines, delayed calls and frame systems
 * from static lists. Components arrive through ComponentAdded and are woken at once or, during a
 * build, by the outermost EndBuild; enabling queues them for Start, and only started ones get
 * updates. Handlers may change these lists, so the frame's loops walk copies, and stopping or
 * cancelling just sets a flag for a later sweep. Destroy likewise marks its target first and
 * leaves the handlers to EndOfFrame. Init sets the main thread and the time baseline, so it comes
 * before the first Frame. The lists have no locks and belong to that thread.
 */
using System.Collections;

namespace Korvine.Engine;

/// <summary>
/// The frame loop. A host (the desktop window or the headless harness) calls <see cref="Frame"/> once per frame and
/// draws when <see cref="Dirty"/> is set. Order within a frame: time, main-thread work, input, Start, Update,
/// routines and delayed calls, frame systems (tweens, particles), LateUpdate, then destruction and scene loads.
/// </summary>
public static class Runtime
{
    /// <summary>A longer gap (a stall, a debugger) is cut to this, so timers do not leap.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    /// <summary>
    /// Holds added components, also those on inactive nodes, until their destruction finishes. Its
    /// order, that of addition, is the order of Update and LateUpdate.
    /// </summary>
    static readonly List<Component> live = [];
    /// <summary>
    /// Components that have been enabled but not started; StartPending empties it once a frame.
    /// </summary>
    static readonly List<Component> toStart = [];
    /// <summary>
    /// Components added during a build, which EndBuild wakes together.
    /// </summary>
    static readonly List<Component> deferredWake = [];
    static readonly List<Routine> routines = [];
    static readonly List<Scheduled> scheduled = [];
    /// <summary>
    /// At is in scaled game time, so a timeScale of 0 holds these back too.
    /// </summary>
    static readonly List<(object Target, float At)> delayedDestroy = [];
    /// <summary>
    /// Targets already marked destroyed whose handlers have yet to run.
    /// </summary>
    static readonly List<object> destroyQueue = [];
    static readonly List<IFrameSystem> systems = [];
    /// <summary>
    /// Depth of nested builds; waking is held back while it is above zero.
    /// </summary>
    static int building;
    static ITimeSource clock = new StopwatchTimeSource();
    static double lastNow;

    sealed class Scheduled(Component owner, string name, Action call, float at, float rate)
    {
        public Component Owner = owner;
        public string Name = name;
        public Action Call = call;
        /// <summary>
        /// The next due moment in scaled game time, moved forward after each repeat.
        /// </summary>
        public float At = at;
        /// <summary>
        /// Seconds between repeats; zero or less means the call runs once.
        /// </summary>
        public float Rate = rate;
        /// <summary>
        /// Set instead of removing the entry, so a call may cancel itself or others while the list
        /// is in use. RunScheduled sweeps the marked ones out.
        /// </summary>
        public bool Cancelled;
    }

    /// <summary>Set by anything that changes what is drawn; the host clears it after drawing.</summary>
    public static bool Dirty { get; set; } = true;
    public static void MarkDirty() => Dirty = true;

    /// <summary>Where errors of routines and handlers go; standard error unless a host says otherwise.</summary>
    public static Action<string> ErrorSink { get; set; } = s => Console.Error.WriteLine(s);

    /// <summary>Raised before each frame's Start phase: the host's input goes here.</summary>
    public static event Action? BeforeUpdate;
    /// <summary>Raised after a frame's end: nothing may change the scene until the next frame.</summary>
    public static event Action? AfterFrame;

    /// <summary>
    /// Only records the last notification. Frame does not look at it, so a host that wants the game
    /// to stand still has to stop calling Frame.
    /// </summary>
    public static bool Paused { get; private set; }

    /// <summary>Starts a fresh run with the given clock. Everything of an earlier run is dropped.</summary>
    public static void Init(ITimeSource? timeSource = null)
    {
        // Goes before the lists are cleared, so anything it leaves in them is dropped as well.
        SceneManager.Reset();
        live.Clear(); toStart.Clear(); deferredWake.Clear(); routines.Clear(); scheduled.Clear();
        // Frame systems are forgotten too and have to be added again after each Init.
        delayedDestroy.Clear(); destroyQueue.Clear(); systems.Clear();
        BeforeUpdate = null; AfterFrame = null;
        building = 0;
        Time.Reset();
        MainThread.Clear();
        MainThread.Install();
        clock = timeSource ?? new StopwatchTimeSource();
        // Makes the first frame measure from here rather than from the clock's own start.
        lastNow = clock.Now;
        Dirty = true;
        Input.Reset();
    }

    public static void AddSystem(IFrameSystem system)
    {
        // A system added twice would otherwise tick twice a frame.
        if (!systems.Contains(system)) systems.Add(system);
    }

    public static void Frame()
    {
        var now = clock.Now;
        // After a stall of 2 seconds dt is about 0.333, and with a timeScale of 0.5 deltaTime is
        // about 0.167. Only realtimeSinceStartup moves on by the full 2 seconds; unscaledTime gets
        // the cut value.
        var dt = (float)Math.Min(now - lastNow, MaxDeltaTime);
        lastNow = now;
        Time.realtimeSinceStartup = now;
        Time.unscaledDeltaTime = dt;
        Time.unscaledTime += dt;
        Time.deltaTime = dt * Time.timeScale;
        Time.time += Time.deltaTime;
        Time.frameCount++;

        // Comes before Drain so that awaits begun in the delivered work already capture this
        // context.
        MainThread.Reclaim();
        MainThread.Drain();
        Guard(() => BeforeUpdate?.Invoke(), "input");

        StartPending();
        // Activity is checked just before each call, so a component disabled by an earlier Update
        // is skipped in the same frame. One added during the loop is not in the copy and has not
        // started.
        foreach (var c in live.ToArray())
            if (c.started && c.isActiveAndEnabled) Guard(c.Update, c, "Update");

        // Runs after all the Updates, so routines see this frame's results, and LateUpdate in turn
        // sees what routines, delayed calls and systems did.
        StepRoutines();
        RunScheduled();
        foreach (var s in systems.ToArray()) Guard(() => s.Tick(Time.deltaTime, Time.unscaledDeltaTime), "frame system");

        foreach (var c in live.ToArray())
            if (c.started && c.isActiveAndEnabled) Guard(c.LateUpdate, c, "LateUpdate");

        EndOfFrame();
        Guard(() => AfterFrame?.Invoke(), "after frame");
    }

    // ----- life cycle

    internal static void BeginBuild() => building++;

    internal static void EndBuild()
    {
        // Only the outermost build wakes anything; an inner one just lowers the count.
        if (--building > 0) return;
        var batch = deferredWake.ToArray();
        deferredWake.Clear();
        // Two passes, so each Awake in the batch has run before the first OnEnable and handlers
        // can rely on their neighbours being awake. Components on inactive nodes are left for
        // HierarchyActivityChanged to wake.
        foreach (var c in batch) if (!c.IsDestroyed && c.node.activeInHierarchy) Wake(c);
        foreach (var c in batch) if (c.isActiveAndEnabled) Enable(c);
    }

    internal static void ComponentAdded(Component c)
    {
        live.Add(c);
        if (building > 0) { deferredWake.Add(c); return; }
        // Stays asleep, though already in live, until its node is activated.
        if (!c.node.activeInHierarchy) return;
        Wake(c);
        // Asked again after Awake, which may have disabled the component or its node. A disabled
        // component still wakes but gets no OnEnable.
        if (c.isActiveAndEnabled) Enable(c);
    }

    static void Wake(Component c)
    {
        if (c.awoken) return;
        // Set before the call, so a handler that toggles its own node or component does not wake
        // it a second time.
        c.awoken = true;
        Guard(c.Awake, c, "Awake");
    }

    static void Enable(Component c)
    {
        if (c.enabledCalled || c.IsDestroyed) return;
        c.enabledCalled = true;
        Guard(c.OnEnable, c, "OnEnable");
        // The search avoids a double entry when a component is disabled and enabled again before
        // its first Start.
        if (!c.started && !toStart.Contains(c)) toStart.Add(c);
    }

    static void Disable(Component c)
    {
        // Keeps the handlers paired: no OnDisable without an OnEnable before it.
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        Guard(c.OnDisable, c, "OnDisable");
    }

    internal static void ComponentEnabledChanged(Component c)
    {
        // The component is still waiting for EndBuild, which reads the enabled flag itself.
        if (building > 0 && deferredWake.Contains(c)) return;
        if (c.isActiveAndEnabled)
        {
            Wake(c);
            Enable(c);
        }
        else Disable(c);
    }

    internal static void HierarchyActivityChanged(Node node, bool active)
    {
        // EndBuild looks at the activity of the finished tree, so changes on the way there need no
        // handlers.
        if (building > 0) return;
        foreach (var n in node.SelfAndDescendants())
        {
            // On activation, nodes that are still switched off themselves or below such a node are
            // passed over. On deactivation the whole subtree is visited, and Disable ignores what
            // was not enabled.
            if (!active || n.activeInHierarchy)
                foreach (var c in n.components.ToArray())
                {
                    if (c.IsDestroyed) continue;
                    if (active)
                    {
                        Wake(c);
                        if (c.isActiveAndEnabled) Enable(c);
                    }
                    else
                    {
                        // Routines end for good here and do not resume on activation. Delayed
                        // calls stay scheduled, and RunScheduled skips those that fall due
                        // meanwhile.
                        StopRoutines(c);
                        Disable(c);
                    }
                }
        }
    }

    static void StartPending()
    {
        // Components enabled during a Start wait for the next frame's Start phase.
        var batch = toStart.ToArray();
        toStart.Clear();
        foreach (var c in batch)
        {
            if (c.started || c.IsDestroyed) continue;
            // It has left toStart, and Enable puts it back.
            if (!c.isActiveAndEnabled) continue; // starts when next enabled
            // Set before the call, so a Start that throws is not tried again.
            c.started = true;
            Guard(c.Start, c, "Start");
        }
    }

    // ----- routines

    internal static void StartRoutine(Routine routine)
    {
        // The first step runs inside the caller, so a routine that never waits is finished here
        // and never enters the list.
        routine.Step();
        if (!routine.IsDone) routines.Add(routine);
        if (routine.Owner != null) routine.Owner.lastRoutineFrame = Time.frameCount;
        startedThisFrame.Add(routine);
    }

    /// <summary>
    /// Lets StepRoutines pass over routines that StartRoutine has already stepped; emptied when
    /// that pass ends.
    /// </summary>
    static readonly HashSet<Routine> startedThisFrame = [];

    /// <summary>A routine that belongs to no component: it runs until it ends or is stopped.</summary>
    public static Routine StartRoutine(IEnumerator body)
    {
        // Without an owner, no node's deactivation or destruction can stop it.
        var r = new Routine(body, null);
        StartRoutine(r);
        return r;
    }

    internal static void StopRoutines(Component owner)
    {
        // Stop only sets a flag, so the list does not change under this loop; StepRoutines removes
        // the stopped ones.
        foreach (var r in routines)
            if (r.Owner == owner) r.Stop();
    }

    static void StepRoutines()
    {
        // A copy, because a routine may start others while it is stepped.
        foreach (var r in routines.ToArray())
        {
            if (r.IsDone) continue;
            if (startedThisFrame.Contains(r)) continue; // already ran to its first wait this frame
            if (r.Owner != null && (r.Owner.IsDestroyed || !r.Owner.node.activeInHierarchy)) { r.Stop(); continue; }
            r.Step();
        }
        routines.RemoveAll(r => r.IsDone);
        startedThisFrame.Clear();
    }

    // ----- named delayed calls

    internal static void Schedule(Component owner, string name, Action call, float delay, float rate) =>
        scheduled.Add(new Scheduled(owner, name, call, Time.time + Math.Max(0, delay), rate));

    internal static void CancelScheduled(Component owner, string? name)
    {
        // A null name matches all the owner's calls.
        foreach (var s in scheduled)
            if (s.Owner == owner && (name == null || s.Name == name)) s.Cancelled = true;
    }

    /// <summary>
    /// A call that runs once is marked before it is made, so from inside it this no longer counts
    /// it, while a repeating one is still counted.
    /// </summary>
    internal static bool IsScheduled(Component owner, string? name) =>
        scheduled.Exists(s => !s.Cancelled && s.Owner == owner && (name == null || s.Name == name));

    static void RunScheduled()
    {
        // Calls scheduled during this loop are not in the copy and wait for the next frame, even
        // with no delay.
        foreach (var s in scheduled.ToArray())
        {
            if (s.Cancelled || s.Owner.IsDestroyed) { s.Cancelled = true; continue; }
            if (Time.time < s.At) continue;
            // Counts from the due time rather than from now, so late frames do not shift the
            // rhythm: due at 1.0 with a rate of 0.5 and run at 1.2, it is next due at 1.5. At most
            // one repeat runs per frame.
            if (s.Rate > 0) s.At += s.Rate;
            else s.Cancelled = true;
            // On an inactive node the turn is used up without a call. Whether the component itself
            // is enabled does not matter.
            if (s.Owner.node.activeInHierarchy) Guard(s.Call, s.Owner, s.Name);
        }
        scheduled.RemoveAll(s => s.Cancelled);
    }

    // ----- destruction

    internal static void Destroy(object? target, float delay)
    {
        if (target == null) return;
        // Nothing is marked until the time is up, so the target lives on normally until then.
        if (delay > 0) { delayedDestroy.Add((target, Time.time + delay)); return; }
        switch (target)
        {
            case Node n when !n.IsDestroyed:
                // Gone at once for every query; its handlers run at the end of the frame.
                foreach (var d in n.SelfAndDescendants())
                    foreach (var c in d.components) StopRoutines(c);
                // Marks the nodes only. Their components turn inactive through the node and get
                // their own flag in FinishDestroy.
                MarkDestroyed(n);
                destroyQueue.Add(n);
                break;
            case Component c when !c.IsDestroyed:
                StopRoutines(c);
                // The flag silences Update and the like at once, while Guard still lets OnDisable
                // and OnDestroy through.
                c.IsDestroyed = true;
                destroyQueue.Add(c);
                break;
        }
        MarkDirty();
    }

    static void MarkDestroyed(Node n)
    {
        foreach (var d in n.SelfAndDescendants())
        {
            d.IsDestroyed = true;
        }
    }

    /// <summary>Destroys a node and its subtree now, running their handlers: used by scene unloads.</summary>
    internal static void DestroyNow(Node root)
    {
        var nodes = root.SelfAndDescendants().ToList();
        // The whole subtree gets OnDisable before the first OnDestroy, so no OnDisable meets a
        // half-destroyed tree.
        foreach (var n in nodes)
            foreach (var c in n.components)
            {
                StopRoutines(c);
                if (c.enabledCalled) { c.enabledCalled = false; Guard(c.OnDisable, c, "OnDisable"); }
            }
        foreach (var n in nodes)
        {
            n.IsDestroyed = true;
            foreach (var c in n.components)
            {
                var wasAwake = c.awoken;
                c.IsDestroyed = true;
                // A component that never woke gets no OnDestroy.
                if (wasAwake) Guard(c.OnDestroy, c, "OnDestroy");
                live.Remove(c);
            }
        }
        // Detached last, so handlers can still reach parents and children.
        root.DetachFromTree();
        MarkDirty();
    }

    static void EndOfFrame()
    {
        // Goes before the queue is worked off, so targets that are due finish in this same frame.
        foreach (var (target, at) in delayedDestroy.ToArray())
            if (Time.time >= at) { delayedDestroy.Remove((target, at)); Destroy(target, 0); }

        // Repeats because a handler may destroy more; those targets go into the emptied queue and
        // are finished in the next round of the same frame.
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var t in batch)
            {
                if (t is Node n) FinishDestroy(n);
                else if (t is Component c) FinishDestroy(c);
            }
        }
        // Scene work comes after the destroyed nodes have left the tree.
        SceneManager.ProcessEndOfFrame();
    }

    static void FinishDestroy(Component c)
    {
        if (c.enabledCalled) { c.enabledCalled = false; Guard(c.OnDisable, c, "OnDisable"); }
        if (c.awoken) Guard(c.OnDestroy, c, "OnDestroy");
        // Until now the component was still listed on its node, which is why lookups test
        // IsDestroyed.
        c.node.components.Remove(c);
        live.Remove(c);
    }

    static void FinishDestroy(Node root)
    {
        var nodes = root.SelfAndDescendants().ToList();
        // As in DestroyNow, OnDisable goes through the whole subtree before any OnDestroy.
        foreach (var n in nodes)
            foreach (var c in n.components)
                if (c.enabledCalled) { c.enabledCalled = false; Guard(c.OnDisable, c, "OnDisable"); }
        foreach (var n in nodes)
            foreach (var c in n.components)
            {
                var wasAwake = c.awoken && !c.IsDestroyed;
                c.IsDestroyed = true;
                if (wasAwake || c.awoken) Guard(c.OnDestroy, c, "OnDestroy");
                live.Remove(c);
            }
        root.DetachFromTree();
    }

    // ----- app notifications

    public static void NotifyPause(bool paused)
    {
        // Set before the handlers run, so they already read the new state.
        Paused = paused;
        foreach (var c in live.ToArray())
            if (c.isActiveAndEnabled) Guard(() => c.OnApplicationPause(paused), c, "OnApplicationPause");
    }

    public static void NotifyFocus(bool focused)
    {
        foreach (var c in live.ToArray())
            if (c.isActiveAndEnabled) Guard(() => c.OnApplicationFocus(focused), c, "OnApplicationFocus");
    }

    public static void NotifyQuit()
    {
        foreach (var c in live.ToArray())
            if (c.isActiveAndEnabled) Guard(c.OnApplicationQuit, c, "OnApplicationQuit");
    }

    /// <summary>Every live component of a type, on active nodes: the engine's FindObjectsOfType.</summary>
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // Returns matches in order of addition, and includes components that have not woken yet if
        // their node qualifies.
        foreach (var c in live)
            if (!c.IsDestroyed && c is T t && (includeInactive || c.node.activeInHierarchy)) list.Add(t);
        return list;
    }

    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        // Returns the match added earliest, by the same test as FindAll.
        foreach (var c in live)
            if (!c.IsDestroyed && c is T t && (includeInactive || c.node.activeInHierarchy)) return t;
        return null;
    }

    // ----- errors

    internal static void Guard(Action action, Component c, string what)
    {
        // Destroyed components get only the two closing handlers, which run after the mark. The
        // names passed in decide this, so they must match exactly.
        if (c.IsDestroyed && what != "OnDestroy" && what != "OnDisable") return;
        Guard(action, $"{c}.{what}");
    }

    /// <summary>Runs a handler; an exception ends it alone and is reported, and the frame goes on.</summary>
    public static void Guard(Action action, string what)
    {
        try { action(); }
        catch (Exception e) { Report(e, what); }
    }

    public static void Report(Exception e, string what)
    {
        // Calls made through reflection, as those of Invoke are, wrap the handler's exception;
        // unwrapping it reports the real type, message and stack.
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        ErrorSink($"error in {what}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }
}

/// <summary>Per-frame work that is not a component: tweens, particles, the sound mixer's clock.</summary>
public interface IFrameSystem
{
    /// <summary>
    /// The first value follows timeScale and is 0 when game time stands still; the second keeps
    /// running.
    /// </summary>
    void Tick(float deltaTime, float unscaledDeltaTime);
}
