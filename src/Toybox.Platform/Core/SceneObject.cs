/*
 * Ties a transform, a list of components and a place in a scene together, and decides when the
 * components wake and sleep. An object is active when its own switch is on, it is neither held
 * back nor destroyed, and its parent is active. That result is cached, and RefreshActive pushes a
 * change down the tree, activating or deactivating components on the way. Transform owns the
 * parent links and calls OnParentChanged after re-parenting, which moves the object in or out of a
 * scene's root list. Destroy deactivates the object, then destroys its children before itself.
 */
namespace Toybox.Platform;

/// <summary>A node of the scene: a name, a tag, a layer, a transform and a list of components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new();
    private bool activeSelf = true;
    /// <summary>
    /// Cached result of ComputeActive. Children read it from their parent, so it must be current
    /// before they are refreshed.
    /// </summary>
    private bool activeInHierarchy;
    /// <summary>
    /// Set on a root and null on a child, which finds its scene through Root.
    /// </summary>
    private Scene? scene;

    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        Engine = Engine.Current;
        // The hold must be set before SetParent, which reaches RefreshActive and would otherwise
        // make the object active in the middle of a deferred build.
        if (Engine.IsDeferring) { heldBack = true; Engine.QueueActivation(this); }
        if (parent != null) Transform.SetParent(parent, keepWorld: false);
        else { scene = Engine.Scenes.ActiveScene; scene.AddRoot(this); }
        activeInHierarchy = ComputeActive();
    }

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    /// <summary>Physics and ray-cast layer, 0 to 31.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Engine Engine { get; }
    public bool IsDestroyed { get; private set; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool KeptAlive => Root.scene?.IsPersistent == true;
    public IReadOnlyList<Component> Components => components;
    public Scene? Scene => Root.scene;

    public SceneObject Root
    {
        get
        {
            var t = Transform;
            while (t.Parent != null) t = t.Parent;
            return t.SceneObject;
        }
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        // Activation comes last, once the component is attached, listed and registered. On an
        // inactive object it waits until RefreshActive turns the object on.
        component.Attach(this);
        components.Add(component);
        Engine.Register(component);
        if (activeInHierarchy) component.Activate();
        return component;
    }

    /// <summary>
    /// Gives the first match in the order added. Destroyed components are skipped because Destroy
    /// leaves them in the list.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}");

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var c in Transform.Children)
        {
            var found = c.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// The search starts at this object itself and does not look at whether objects are active.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Appends without clearing the list. Unless includeInactive is set, an inactive object cuts
    /// off its whole branch.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) into.Add(t);
        foreach (var c in Transform.Children) c.SceneObject.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>
    /// Under an inactive parent this just records the choice, which takes effect once the parent is
    /// active.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshActive();
    }

    /// <summary>Keeps this object's root alive across scene loads.</summary>
    public void KeepAlive()
    {
        // Works on the root, so a call on a child moves the whole tree, out of reach of the
        // DestroyAll that the next load runs on the active scene.
        var root = Root;
        if (root.scene == null || root.scene.IsPersistent) return;
        root.scene.RemoveRoot(root);
        root.scene = Engine.Scenes.PersistentScene;
        root.scene.AddRoot(root);
    }

    /// <summary>Destroys this object, its children and their components at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        // The flag is cleared first, so components already read the object as inactive while they
        // are being deactivated.
        if (activeInHierarchy) { activeInHierarchy = false; NotifyDeactivated(); }
        // Runs backwards because each child's Destroy removes that child from this list.
        for (int i = Transform.children.Count - 1; i >= 0; i--) Transform.children[i].SceneObject.Destroy();
        // Set before the components go, so a Destroy call made from within DestroyNow returns at
        // once.
        IsDestroyed = true;
        for (int i = 0; i < components.Count; i++) components[i].DestroyNow();
        if (Transform.Parent != null) Transform.Parent.children.Remove(Transform);
        else scene?.RemoveRoot(this);
        scene = null;
        Engine.Tweens.KillFor(Transform);
    }

    internal void DestroyComponent(Component c)
    {
        c.DestroyNow();
        components.Remove(c);
    }

    /// <summary>
    /// A root that gains a parent leaves its scene's root list. An object that loses its parent
    /// becomes a root of the active scene, even if it came from a tree in the persistent one.
    /// </summary>
    internal void OnParentChanged()
    {
        if (Transform.Parent != null && scene != null) { scene.RemoveRoot(this); scene = null; }
        else if (Transform.Parent == null && scene == null && !IsDestroyed) { scene = Engine.Scenes.ActiveScene; scene.AddRoot(this); }
        RefreshActive();
    }

    private bool heldBack;

    /// <summary>
    /// Lifts the hold without waking anything; the change shows at the next RefreshActive.
    /// </summary>
    internal void ReleaseActivation() => heldBack = false;
    internal void RefreshActivePublic() => RefreshActive();

    /// <summary>
    /// Reads the parent's cached flag instead of walking all the ancestors. With the parent off, a
    /// child whose activeSelf is true still gives false.
    /// </summary>
    private bool ComputeActive() => !heldBack && !IsDestroyed && activeSelf && (Transform.Parent == null || Transform.Parent.SceneObject.activeInHierarchy);

    private void RefreshActive()
    {
        bool now = ComputeActive();
        // No change here means none below, since children depend on this flag, so the walk stops.
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        if (now)
        {
            for (int i = 0; i < components.Count; i++) components[i].Activate();
            foreach (var c in Transform.Children) c.SceneObject.RefreshActive();
        }
        else
        {
            NotifyDeactivated();
            foreach (var c in Transform.Children) c.SceneObject.RefreshActive();
        }
    }

    private void NotifyDeactivated()
    {
        for (int i = 0; i < components.Count; i++) components[i].Deactivate();
    }

    public override string ToString() => $"SceneObject({Name})";
}
