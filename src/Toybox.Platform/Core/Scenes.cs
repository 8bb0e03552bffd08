namespace Toybox.Platform;

/// <summary>A loaded scene: its root objects. The persistent scene holds what is kept alive.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(int buildIndex, string name, bool persistent = false)
    {
        BuildIndex = buildIndex;
        Name = name;
        IsPersistent = persistent;
    }

    public int BuildIndex { get; }
    public string Name { get; }
    public bool IsPersistent { get; }
    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject o) => roots.Add(o);
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal void DestroyAll()
    {
        for (int i = roots.Count - 1; i >= 0; i--)
            if (i < roots.Count) roots[i].Destroy();
        roots.Clear();
    }
}

/// <summary>Builds the objects of a scene. Runs with activation deferred until it returns.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>A reusable object layout, copied into the scene by <see cref="Engine.Instantiate"/>.</summary>
public sealed class Template(string name, Func<Transform?, SceneObject> build)
{
    public string Name { get; } = name;
    internal Func<Transform?, SceneObject> Build { get; } = build;
}

/// <summary>An asynchronous scene load: done once the new scene has replaced the old one.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(int buildIndex) { BuildIndex = buildIndex; }
    public int BuildIndex { get; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0.9f;
}

/// <summary>Scenes by build index, loading, and look-ups by name and tag.</summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly List<(string name, SceneBuilder build)> catalog = new();
    private readonly List<SceneLoad> pending = new();

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        PersistentScene = new Scene(-1, "Persistent", persistent: true);
        ActiveScene = new Scene(-1, "Empty");
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public int ActiveIndex => ActiveScene.BuildIndex;
    public int Count => catalog.Count;

    public event Action<Scene>? SceneLoaded;

    /// <summary>Registers the scene with the next build index and returns that index.</summary>
    public int Register(string name, SceneBuilder build)
    {
        catalog.Add((name, build));
        return catalog.Count - 1;
    }

    public string NameOf(int buildIndex) => catalog[buildIndex].name;

    /// <summary>Replaces the current scene at once.</summary>
    public void Load(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)catalog.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");
        ActiveScene.DestroyAll();
        var scene = new Scene(buildIndex, catalog[buildIndex].name);
        ActiveScene = scene;
        engine.Deferred(() => catalog[buildIndex].build(scene));
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Starts loading; the scene replaces the current one at the start of the next frame.</summary>
    public SceneLoad LoadAsync(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)catalog.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");
        var op = new SceneLoad(buildIndex);
        pending.Add(op);
        return op;
    }

    internal void CompletePendingLoads()
    {
        if (pending.Count == 0) return;
        // Only the last request wins; earlier ones report done too.
        var last = pending[^1];
        Load(last.BuildIndex);
        foreach (var p in pending) p.IsDone = true;
        pending.Clear();
    }

    public SceneObject? Find(string name)
    {
        return FindIn(PersistentScene, name) ?? FindIn(ActiveScene, name);

        // walked by index: an enumerator over the read-only lists would be boxed at every node
        static SceneObject? FindIn(Scene s, string name)
        {
            var roots = s.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var hit = FindRec(roots[i], name);
                if (hit != null) return hit;
            }
            return null;
        }

        static SceneObject? FindRec(SceneObject o, string name)
        {
            if (!o.ActiveInHierarchy) return null;
            if (o.Name == name) return o;
            var children = o.Transform.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var hit = FindRec(children[i].SceneObject, name);
                if (hit != null) return hit;
            }
            return null;
        }
    }

    public SceneObject? FindWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list.Count > 0 ? list[0] : null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        Walk(ActiveScene); Walk(PersistentScene);

        void Walk(Scene s)
        {
            foreach (var r in s.Roots) Rec(r);
        }
        void Rec(SceneObject o)
        {
            if (!o.ActiveInHierarchy) return;
            if (o.Tag == tag) into.Add(o);
            foreach (var c in o.Transform.Children) Rec(c.SceneObject);
        }
    }

    /// <summary>Every live component of a type, in the active and the persistent scene.</summary>
    public void FindComponents<T>(List<T> into, bool includeInactive = false) where T : class
    {
        foreach (var r in ActiveScene.Roots) r.GetComponentsInChildren(into, includeInactive);
        foreach (var r in PersistentScene.Roots) r.GetComponentsInChildren(into, includeInactive);
    }

    public T? FindComponent<T>() where T : class
    {
        var list = new List<T>();
        FindComponents(list);
        return list.Count > 0 ? list[0] : null;
    }
}
