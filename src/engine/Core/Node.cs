/*
 * Keeps the scene tree and each node's component list, and tells Runtime when something there
 * changes. Transforms are stored relative to the parent; root-space values are worked out on
 * demand by walking up the Parent chain, so nothing is cached or needs invalidating. Transform
 * setters only mark the frame dirty, while SetActive, SetParent and AddComponent report to
 * Runtime, which runs the life-cycle handlers. Runtime also drives destruction: it sets
 * IsDestroyed first and detaches the node later, so lookups here have to skip destroyed entries
 * still in the lists.
 */
using System.Numerics;

namespace Korvine.Engine;

/// <summary>
/// An object in a scene: a 2D transform (y up, rotation in degrees), a size for layout and hit tests, children, and
/// components. Children are drawn after, and so above, their parent and earlier siblings.
/// </summary>
public sealed class Node
{
    readonly List<Node> children = [];
    /// <summary>
    /// Kept in order of addition, which is the order searches follow. A component destroyed on its
    /// own stays listed until the end of the frame, so readers must check its flag.
    /// </summary>
    internal readonly List<Component> components = [];
    Vector2 localPosition, size, localScale = Vector2.One, pivot = new(0.5f, 0.5f);
    float localRotation;
    bool selfActive = true;

    public string name;
    public Node? Parent { get; private set; }
    public Scene? Scene { get; internal set; }
    public IReadOnlyList<Node> Children => children;
    public IReadOnlyList<Component> Components => components;
    public bool IsDestroyed { get; internal set; }
    /// <summary>Free use by the owner, like a tag; the driver reports it as the node's action when set.</summary>
    public string? Action { get; set; }

    public Node(string name = "Node", Node? parent = null)
    {
        this.name = name;
        // SetParent also takes over the parent's scene. A node without a parent joins the scene
        // being built, if there is one, or else the scene for new nodes, and is listed there as a
        // root.
        if (parent != null) SetParent(parent);
        else Scene = SceneManager.BuildingScene ?? SceneManager.SceneForNewNodes();
        if (Parent == null) Scene?.AddRoot(this);
    }

    /// <summary>
    /// A reference to a destroyed node is still not null, so this test catches what a comparison
    /// with null misses.
    /// </summary>
    public static implicit operator bool(Node? node) => node is { IsDestroyed: false };

    /// <summary>
    /// Writing the value it already has leaves the frame clean, so code may set it in each Update
    /// without forcing a redraw.
    /// </summary>
    public Vector2 LocalPosition { get => localPosition; set { if (localPosition != value) { localPosition = value; Runtime.MarkDirty(); } } }
    public Vector2 LocalScale { get => localScale; set { if (localScale != value) { localScale = value; Runtime.MarkDirty(); } } }
    public float LocalRotation { get => localRotation; set { if (localRotation != value) { localRotation = value; Runtime.MarkDirty(); } } }
    /// <summary>Width and height in the parent's units, before scale.</summary>
    public Vector2 Size { get => size; set { if (size != value) { size = value; Runtime.MarkDirty(); } } }
    /// <summary>Where the local origin lies inside the rectangle: (0.5, 0.5) is its centre, (0, 0) its lower left.</summary>
    public Vector2 Pivot { get => pivot; set { if (pivot != value) { pivot = value; Runtime.MarkDirty(); } } }

    /// <summary>The rectangle in local units, relative to the origin.</summary>
    public RectF LocalRect => new(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);

    /// <summary>
    /// Vectors are rows here, so the leftmost matrix applies first: scale, rotate, move. With scale
    /// 2, rotation 90 and position (10, 0), the point (1, 0) becomes (2, 0), then (0, 2), then (10,
    /// 2).
    /// </summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(localScale) * Matrix3x2.CreateRotation(localRotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(localPosition);

    /// <summary>Local units to the root's units (a canvas's, or the world's).</summary>
    public Matrix3x2 LocalToRoot
    {
        get
        {
            var m = LocalMatrix;
            // Parents multiply on the right, so this node's own transform applies first and the
            // root's last.
            for (var p = Parent; p != null; p = p.Parent) m *= p.LocalMatrix;
            return m;
        }
    }

    public Vector2 Position
    {
        get => Vector2.Transform(Vector2.Zero, LocalToRoot);
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            // The inverse takes a root-space point into the parent's units. Under a root at (10,
            // 0) with scale 2, setting (14, 0) stores a LocalPosition of (2, 0).
            Matrix3x2.Invert(Parent.LocalToRoot, out var inv);
            LocalPosition = Vector2.Transform(value, inv);
        }
    }

    public Vector2 LossyScale
    {
        get
        {
            var s = localScale;
            // Multiplies axis by axis and leaves rotation out, so it is only approximate below a
            // rotated parent with uneven scale.
            for (var p = Parent; p != null; p = p.Parent) s *= p.localScale;
            return s;
        }
    }

    public Node Root
    {
        get
        {
            var n = this;
            while (n.Parent != null) n = n.Parent;
            return n;
        }
    }

    public bool activeSelf => selfActive;
    /// <summary>
    /// Needs the flag set on this node and on each ancestor, none of them destroyed, and a loaded
    /// scene at the top. A root without a scene counts as active.
    /// </summary>
    public bool activeInHierarchy => !IsDestroyed && selfActive && (Parent?.activeInHierarchy ?? Scene?.IsLoaded ?? true);

    public void SetActive(bool value)
    {
        if (selfActive == value || IsDestroyed) return;
        // Compared before and after because the flag alone does not decide. Under an inactive
        // parent both readings are false, so no handler runs until the parent is activated.
        var wasActive = activeInHierarchy;
        selfActive = value;
        Runtime.MarkDirty();
        var isActive = activeInHierarchy;
        if (wasActive != isActive) Runtime.HierarchyActivityChanged(this, isActive);
    }

    public void SetParent(Node? parent, bool worldPositionStays = false)
    {
        if (parent == Parent) return;
        // Starting at the new parent itself also refuses a node as its own parent. The check
        // precedes any list change, so a refused move leaves the tree as it was.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new ArgumentException("a node cannot become its own descendant");
        // Has to be read before Parent changes, as it is computed through the old chain. Only the
        // position can be kept; rotation and scale stay local and so look different under another
        // parent.
        var world = Position;
        var wasActive = activeInHierarchy;
        if (Parent != null) Parent.children.Remove(this);
        else Scene?.RemoveRoot(this);
        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
            SetScene(parent.Scene);
        }
        else Scene?.AddRoot(this);
        if (worldPositionStays) Position = world;
        Runtime.MarkDirty();
        var isActive = activeInHierarchy;
        // Moving between an active and an inactive branch runs the same handlers as SetActive.
        if (wasActive != isActive) Runtime.HierarchyActivityChanged(this, isActive);
    }

    void SetScene(Scene? scene)
    {
        Scene = scene;
        // Each node holds its own scene reference, so the whole subtree has to follow.
        foreach (var c in children) c.SetScene(scene);
    }

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? Scene?.roots.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        var list = Parent?.children ?? Scene?.roots;
        if (list == null) return;
        list.Remove(this);
        // The node is already out of the list, so Count is one lower and means the end. In A, B,
        // C, moving A to index 5 clamps to 2 and gives B, C, A.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Runtime.MarkDirty();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Adds a component. <paramref name="configure"/> runs before it wakes, so it can set its fields.</summary>
    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        components.Add(c);
        configure?.Invoke(c);
        // Outside a build, an enabled component on an active node has had Awake and OnEnable when
        // this returns; during a build both wait for EndBuild.
        Runtime.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive node cuts off its whole subtree. The search tries this node before its
        // children.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(list, includeInactive);
        return list;
    }

    /// <summary>
    /// The recursion fills one shared list, parents before children and siblings in order.
    /// </summary>
    void Collect<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (!c.IsDestroyed && c is T t) list.Add(t);
        foreach (var child in children) child.Collect(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Begins with this node, and does not ask whether the nodes on the way are active.
        for (var n = this; n != null; n = n.Parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            Node? next = null;
            // Takes the first match at each step and does not backtrack: with two children named
            // A, "A/B" looks for B only under the first.
            foreach (var c in node.children)
                if (c.name == part && !c.IsDestroyed) { next = c; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>The first descendant with this name, depth first.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in children)
        {
            // Skips the destroyed child together with everything below it.
            if (c.IsDestroyed) continue;
            if (c.name == name) return c;
            var found = c.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    public IEnumerable<Node> SelfAndDescendants()
    {
        yield return this;
        // The copy lets a caller's handlers add or remove children during the walk. It is taken
        // when the walk reaches the node, not at the start.
        foreach (var c in children.ToArray())
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    public static void Destroy(Node? node, float delay = 0) => Runtime.Destroy(node, delay);
    /// <summary>
    /// Passes the root, so the whole tree around the given node is kept.
    /// </summary>
    public static void DontDestroyOnLoad(Node node) => SceneManager.MakePersistent(node.Root);

    /// <summary>
    /// Runtime calls this after the destroy handlers have run. Scene stays set, and no activity
    /// change is reported.
    /// </summary>
    internal void DetachFromTree()
    {
        if (Parent != null) Parent.children.Remove(this);
        else Scene?.RemoveRoot(this);
        Parent = null;
    }

    public override string ToString() => name;
}

public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Left => X;
    public float Bottom => Y;
    public float Right => X + Width;
    public float Top => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    /// <summary>
    /// All four edges count as inside, so a point on the border between two touching rectangles
    /// hits both.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Top;
}
