namespace Korvine.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: its root nodes. Scenes are built by code registered under a build index and a name.</summary>
public sealed class Scene
{
    internal readonly List<Node> roots = [];
    public string name { get; }
    public int buildIndex { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<Node> RootNodes => roots;

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    internal void AddRoot(Node node)
    {
        if (!roots.Contains(node)) roots.Add(node);
    }

    internal void RemoveRoot(Node node) => roots.Remove(node);

    public override string ToString() => name;
}

/// <summary>A scene load in progress; yield it in a routine to wait until the scene is active.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    public bool isDone { get; internal set; }
    /// <summary>0 to 1; stays at 0.9 while activation is held back, like a load that waits for the go-ahead.</summary>
    public float progress { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;
    public override bool KeepWaiting => !isDone;

    internal void Complete()
    {
        progress = 1;
        isDone = true;
        var handlers = completed;
        completed = null;
        if (handlers != null) Runtime.Guard(() => handlers(this), "scene load completion");
    }
}

public static class SceneManager
{
    sealed record Entry(int Index, string Name, Action<Scene> Build);
    sealed record Pending(Entry Entry, LoadSceneMode Mode, AsyncOperation Operation, bool Async);

    static readonly List<Entry> registry = [];
    static readonly List<Scene> loaded = [];
    static readonly List<Pending> pending = [];
    static readonly List<(Scene Scene, AsyncOperation Op)> unloading = [];
    static Scene? persistent;

    /// <summary>The scene whose builder is running: nodes made without a parent become its roots.</summary>
    internal static Scene? BuildingScene { get; private set; }

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;

    public static IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>Nodes made outside a scene build join the active scene; before any load, an untitled one.</summary>
    internal static Scene SceneForNewNodes()
    {
        if (loaded.Count == 0) loaded.Add(new Scene("Untitled", -1) { IsLoaded = true });
        return loaded[0];
    }
    public static int sceneCount => loaded.Count;

    public static void Register(int buildIndex, string name, Action<Scene> build)
    {
        registry.RemoveAll(e => e.Index == buildIndex && buildIndex >= 0 || e.Name == name);
        registry.Add(new Entry(buildIndex, name, build));
    }

    public static bool IsRegistered(string name) => registry.Exists(e => e.Name == name);

    /// <summary>The first scene loaded that is not the persistent one; scene code calls it "the active scene".</summary>
    public static Scene? GetActiveScene() => loaded.Count > 0 ? loaded[0] : null;

    public static Scene? GetSceneByName(string name) => loaded.Find(s => s.name == name);

    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Queue(Find(buildIndex), mode, false);
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Queue(Find(name), mode, false);
    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Queue(Find(buildIndex), mode, true);
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Queue(Find(name), mode, true);

    public static AsyncOperation UnloadSceneAsync(string name)
    {
        var op = new AsyncOperation();
        var scene = GetSceneByName(name);
        if (scene == null) op.Complete();
        else unloading.Add((scene, op));
        return op;
    }

    static Entry Find(int index) => registry.Find(e => e.Index == index)
        ?? throw new ArgumentException($"no scene with build index {index}");

    static Entry Find(string name) => registry.Find(e => e.Name == name)
        ?? throw new ArgumentException($"no scene named {name}");

    static AsyncOperation Queue(Entry entry, LoadSceneMode mode, bool isAsync)
    {
        var op = new AsyncOperation();
        pending.Add(new Pending(entry, mode, op, isAsync));
        return op;
    }

    internal static void MakePersistent(Node root)
    {
        persistent ??= new Scene("DontDestroyOnLoad", -1) { IsLoaded = true };
        if (root.Scene == persistent) return;
        root.Scene?.RemoveRoot(root);
        foreach (var n in root.SelfAndDescendants()) n.Scene = persistent;
        persistent.AddRoot(root);
    }

    public static IReadOnlyList<Node> PersistentRoots => (IReadOnlyList<Node>?)persistent?.roots ?? [];

    /// <summary>All roots in drawing order: loaded scenes first to last, then the persistent ones on top.</summary>
    public static IEnumerable<Node> AllRoots()
    {
        foreach (var s in loaded.ToArray())
            foreach (var r in s.roots.ToArray()) yield return r;
        if (persistent != null)
            foreach (var r in persistent.roots.ToArray()) yield return r;
    }

    /// <summary>Runs at the end of a frame: unloads, then at most one load per frame.</summary>
    internal static void ProcessEndOfFrame()
    {
        foreach (var (scene, op) in unloading.ToArray())
        {
            Unload(scene);
            op.Complete();
        }
        unloading.Clear();

        for (var i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.Async)
            {
                // An asynchronous load takes at least one frame, and waits for its go-ahead.
                if (p.Operation.progress < 0.9f) { p.Operation.progress = 0.9f; continue; }
                if (!p.Operation.allowSceneActivation) continue;
            }
            pending.RemoveAt(i);
            Load(p);
            return;
        }
    }

    static void Load(Pending p)
    {
        if (p.Mode == LoadSceneMode.Single)
        {
            foreach (var s in loaded.ToArray()) Unload(s);
            // What stays across scenes draws again within a frame; the pixels of all else would only wait out their
            // time while the new scene makes its own, and the two sets together are the highest the memory goes.
            Renderer.ForgetRasters();
        }
        var scene = new Scene(p.Entry.Name, p.Entry.Index);
        loaded.Add(scene);
        BuildingScene = scene;
        Runtime.BeginBuild();
        try { p.Entry.Build(scene); }
        catch (Exception e) { Runtime.Report(e, $"building scene {scene.name}"); }
        finally { BuildingScene = null; }
        scene.IsLoaded = true;
        Runtime.EndBuild();
        var handlers = sceneLoaded;
        if (handlers != null) Runtime.Guard(() => handlers(scene, p.Mode), "scene loaded");
        p.Operation.Complete();
    }

    static void Unload(Scene scene)
    {
        foreach (var root in scene.roots.ToArray()) Runtime.DestroyNow(root);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        var handlers = sceneUnloaded;
        if (handlers != null) Runtime.Guard(() => handlers(scene), "scene unloaded");
    }

    internal static void Reset()
    {
        foreach (var r in AllRoots().ToArray()) Runtime.DestroyNow(r);
        loaded.Clear();
        pending.Clear();
        unloading.Clear();
        persistent = null;
        registry.Clear();
        sceneLoaded = null;
        sceneUnloaded = null;
    }
}
