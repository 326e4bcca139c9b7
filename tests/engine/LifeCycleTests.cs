/*
 * Checks the order and timing of engine callbacks, scene loads, coroutines, delayed calls and work
 * handed over from other threads. Small nested components record what reaches them, in the shared
 * log or in fields of their own, and the tests compare those records after a known number of
 * frames. Time moves only through Step, which advances the virtual clock by a sixtieth of a second
 * before each frame, so waits can be counted in frames.
 */
using System.Collections;
using Korvine.Engine;

namespace Korvine.Engine.Tests;

public sealed class LifeCycleTests
{
    /// <summary>
    /// Static because the nested Probe instances have no reference to the test object. The
    /// constructor must empty it, or entries from an earlier test would break the exact
    /// comparisons.
    /// </summary>
    static readonly List<string> log = [];
    readonly VirtualTimeSource clock = new();

    sealed class Probe : Component
    {
        /// <summary>
        /// Set in the AddComponent callback, which runs before Awake; otherwise the first entry
        /// would read ".Awake" with no name.
        /// </summary>
        public string Tag = "";
        protected internal override void Awake() => log.Add($"{Tag}.Awake");
        protected internal override void OnEnable() => log.Add($"{Tag}.OnEnable");
        protected internal override void Start() => log.Add($"{Tag}.Start");
        protected internal override void Update() => log.Add($"{Tag}.Update");
        protected internal override void OnDisable() => log.Add($"{Tag}.OnDisable");
        protected internal override void OnDestroy() => log.Add($"{Tag}.OnDestroy");
    }

    public LifeCycleTests()
    {
        log.Clear();
        Runtime.Init(clock);
    }

    void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(1 / 60.0);
            Runtime.Frame();
        }
    }

    [Fact]
    public void A_scene_wakes_and_enables_everything_before_anything_starts()
    {
        SceneManager.Register(0, "Boot", _ =>
        {
            new Node("a").AddComponent<Probe>(p => p.Tag = "a");
            new Node("b").AddComponent<Probe>(p => p.Tag = "b");
        });
        SceneManager.LoadScene(0);
        // Two frames are needed: the load takes effect at the end of the first, so Start and the
        // single Update fall in the second.
        Step(2);
        Assert.Equal(["a.Awake", "b.Awake", "a.OnEnable", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update"], log);
    }

    [Fact]
    public void A_load_waits_for_the_end_of_the_frame_and_keeps_persistent_nodes()
    {
        Node? keeper = null;
        SceneManager.Register(0, "Boot", _ =>
        {
            keeper = new Node("keeper");
            keeper.AddComponent<Probe>(p => p.Tag = "k");
            Node.DontDestroyOnLoad(keeper);
            new Node("gone").AddComponent<Probe>(p => p.Tag = "g");
        });
        SceneManager.Register(1, "Title", _ => new Node("title"));
        SceneManager.LoadScene(0);
        Step();
        // This only requests the load. Boot is still the active scene on the next line, and the
        // swap happens inside the following Step.
        SceneManager.LoadScene("Title");
        Assert.Equal("Boot", SceneManager.GetActiveScene()!.name);
        // Drops the entries from Boot's start, so that what is left comes from the swap alone.
        log.Clear();
        Step();
        Assert.Equal("Title", SceneManager.GetActiveScene()!.name);
        // A node converts to bool, true while it is alive, so this checks more than a non-null
        // reference.
        Assert.True(keeper);
        Assert.Contains("g.OnDestroy", log);
        Assert.DoesNotContain("k.OnDestroy", log);
    }

    sealed class Runner : Component
    {
        public readonly List<string> Steps = [];
        public IEnumerator Body()
        {
            Steps.Add("first");
            yield return new WaitForSeconds(0.5f);
            Steps.Add("after wait");
            // Deactivating the node from inside its own routine does not cut the routine short: it
            // runs on to the next yield and is not resumed from there.
            node.SetActive(false);
            Steps.Add("still running");
            yield return null;
            Steps.Add("never");
        }
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_stops_with_its_node()
    {
        var runner = new Node("r").AddComponent<Runner>();
        runner.StartCoroutine(runner.Body());
        Assert.Equal(["first"], runner.Steps);
        // The wait of 0.5 s is about 30 frames. After 20 frames (0.33 s) it still holds; after 40
        // (0.67 s) it has passed.
        Step(20);
        Assert.Equal(["first"], runner.Steps);
        Step(20);
        Assert.Equal(["first", "after wait", "still running"], runner.Steps);
        // Switching the node back on does not revive a routine that was stopped with it.
        runner.node.SetActive(true);
        Step(5);
        Assert.DoesNotContain("never", runner.Steps);
    }

    sealed class Thrower : Component
    {
        public int Updates;
        protected internal override void Update()
        {
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void An_exception_ends_only_its_handler()
    {
        var errors = new List<string>();
        Runtime.ErrorSink = errors.Add;
        var t = new Node("t").AddComponent<Thrower>();
        var p = new Node("p").AddComponent<Probe>(x => x.Tag = "p");
        Step(3);
        // Throwing does not take the component out of the update loop: it is called in all three
        // frames, p is updated in the same frames, and each throw reaches ErrorSink once.
        Assert.Equal(3, t.Updates);
        Assert.Equal(3, log.Count(l => l == "p.Update"));
        Assert.Equal(3, errors.Count);
        // ErrorSink is static, so it is pointed away from this test's list before the test ends.
        Runtime.ErrorSink = Console.Error.WriteLine;
        _ = p;
    }

    sealed class Caller : Component
    {
        public int Calls;
        /// <summary>
        /// Private and reached only by its name as a string, so renaming it means changing the
        /// strings in the test too.
        /// </summary>
        void Ping() => Calls++;
    }

    [Fact]
    public void Named_delayed_calls_follow_the_scaled_clock_and_cancel_by_name()
    {
        var c = new Node("c").AddComponent<Caller>();
        c.Invoke("Ping", 1f);
        Time.timeScale = 0.5f;
        // At half speed 61 frames make about 0.51 s of scaled time, short of the 1 s delay; 60
        // more bring it to about 1.01 s.
        Step(61);
        Assert.Equal(0, c.Calls);
        Step(60);
        Assert.Equal(1, c.Calls);
        c.InvokeRepeating("Ping", 0, 0.1f);
        Time.timeScale = 1;
        Step(30);
        // The count includes the one earlier call. Half a second at 0.1 s intervals starting at
        // once adds five or six, depending on how the last interval rounds.
        Assert.InRange(c.Calls, 5, 7);
        c.CancelInvoke("Ping");
        var before = c.Calls;
        Step(30);
        Assert.Equal(before, c.Calls);
        Component.Destroy(c);
        // The component converts to false straight after Destroy, with no frame in between.
        Assert.False(c);
    }

    [Fact]
    public void Work_from_other_threads_runs_on_the_main_thread_in_the_next_frame()
    {
        var ran = 0;
        var onMain = false;
        var worker = new Thread(() => MainThread.Post(() => { ran++; onMain = MainThread.IsMainThread; }));
        worker.Start();
        // Join guarantees that the post has been made, so a zero count means it is queued and not
        // merely late.
        worker.Join();
        Assert.Equal(0, ran);
        Step();
        Assert.Equal(1, ran);
        Assert.True(onMain);
    }

    [Fact]
    public void An_await_made_under_a_host_context_comes_back_in_a_frame_not_to_the_host()
    {
        // A test runner sets a context of its own over the engine's around each test, and waits for what was posted
        // to it; a continuation it queued behind the engine's frames would never finish.
        var host = new CountingContext();
        SynchronizationContext.SetSynchronizationContext(host);
        try
        {
            var reply = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // Runs a frame while the host context is current. The await below captures whatever
            // context is current after it, and the zero host posts show that this is no longer the
            // host's.
            Step();
            var back = 0;
            async Task Await() { await reply.Task; back++; }
            // Runs synchronously up to the await, since reply is not yet complete, and so captures
            // the context on this thread.
            var awaiting = Await();
            var worker = new Thread(reply.SetResult);
            worker.Start();
            worker.Join();
            Assert.Equal(0, host.Posts);
            Step();
            Assert.Equal(1, back);
            Assert.True(awaiting.IsCompleted);
        }
        finally { SynchronizationContext.SetSynchronizationContext(null); }
    }

    sealed class CountingContext : SynchronizationContext
    {
        public int Posts;
        /// <summary>
        /// Counts the post and drops the callback, so a continuation sent here would never run. The
        /// increment is interlocked because a post can come from the worker thread.
        /// </summary>
        public override void Post(SendOrPostCallback d, object? state) => Interlocked.Increment(ref Posts);
    }
}
