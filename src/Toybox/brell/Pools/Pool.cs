using System.Text.Json.Serialization;
using Toybox.Platform;

namespace Brell;

/// <summary>The pool identifiers; the names are the pool keys.</summary>
public enum PoolList
{
    FloatingEgg = 0,
    DragonBullet = 1,
    DragonImpact = 2,
    DameDisplayer = 3,
    DameNumber = 4,
}

/// <summary>One pool's description: its key, the copies made at start, its template and the most copies it may hold.</summary>
public sealed class PoolInfo
{
    public string key = "";
    /// <summary>Copies made when the pool is set up (its warm-up).</summary>
    public int poolAmount = 10;
    /// <summary>The most copies the pool makes; 0 lets it grow. At the limit, a get takes back the copy handed out longest ago.</summary>
    public int limit;
    [JsonIgnore] public Template? source;

    /// <summary>Fills an empty key from the template's name.</summary>
    public void AutoSetName()
    {
        if (string.IsNullOrEmpty(key) && source != null) key = Pool.GetKey(source.Name);
    }

    [JsonIgnore] public string Title => key;
}

/// <summary>What a pooled object's components do when it goes back to its pool (stop sounds, clear trails, zero velocities).</summary>
public interface IPoolReset
{
    void OnReturnedToPool();
}

/// <summary>
/// Pre-made, inactive copies of templates handed out by pool key, so that objects spawned again
/// and again are reused rather than made and destroyed. Pools are described in
/// <see cref="initData"/> (or added by the code that owns the template, <see cref="Add"/>) and
/// filled when the <see cref="PoolManager"/> is made; each copy carries a <see cref="PoolEvent"/>.
/// </summary>
public sealed class Pool : ScriptableSingleton<Pool>
{
    public List<PoolInfo> initData = new();
    [JsonIgnore] public Dictionary<string, int> poolHolder = new();
    [JsonIgnore] public List<List<SceneObject>> poolList = new();
    private long handOuts;

    public override void OnInitialized()
    {
        base.OnInitialized();
        for (int i = 0; i < initData.Count; i++) SetUp(initData[i]);
    }

    /// <summary>Adds a pool and makes its warm-up copies at once; a key already held keeps its pool.</summary>
    public int Add(PoolInfo info)
    {
        info.AutoSetName();
        if (poolHolder.TryGetValue(info.key, out int index)) return index;
        initData.Add(info);
        return SetUp(info);
    }

    private int SetUp(PoolInfo info)
    {
        int index = poolList.Count;
        poolHolder[info.key] = index;
        var copies = new List<SceneObject>(Math.Max(info.poolAmount, 0));
        poolList.Add(copies);
        for (int i = 0; i < info.poolAmount && (info.limit <= 0 || i < info.limit); i++)
        {
            var copy = Make(info, index);
            copy.SetActive(false);
            copies.Add(copy);
        }
        return index;
    }

    private static SceneObject Make(PoolInfo info, int index)
    {
        if (info.source == null) throw new InvalidOperationException($"pool {info.key} has no template");
        var copy = Engine.Current.Instantiate(info.source);
        copy.AddComponent<PoolEvent>().pool = index;
        copy.KeepAlive();
        return copy;
    }

    private int IndexOf(string key) =>
        poolHolder.TryGetValue(key, out int i) ? i : throw new KeyNotFoundException($"no pool with the key {key}");

    /// <summary>
    /// A copy's component: the first inactive copy (in creation order), set active or inactive as
    /// asked. When every copy is out, a new one is made, unless the pool is at its limit: then the
    /// copy handed out longest ago is taken back (reset as a release resets it) and handed out again.
    /// </summary>
    public T? GetPool<T>(string key, bool active) where T : Component
    {
        int index = IndexOf(key);
        var copies = poolList[index];
        SceneObject? pick = null;
        foreach (var c in copies)
            if (!c.IsDestroyed && !c.ActiveSelf) { pick = c; break; }
        if (pick == null)
        {
            var info = initData[index];
            if (info.limit > 0 && copies.Count >= info.limit) pick = Oldest(copies);
            if (pick != null) pick.SetActive(false); // back to the pool first: its components reset
            else
            {
                pick = Make(info, index);
                copies.Add(pick);
            }
        }
        var ev = pick.GetComponent<PoolEvent>();
        if (ev != null) ev.handedOut = ++handOuts;
        pick.SetActive(active);
        return pick.GetComponent<T>();
    }

    private static SceneObject? Oldest(List<SceneObject> copies)
    {
        SceneObject? oldest = null;
        long at = long.MaxValue;
        foreach (var c in copies)
        {
            var ev = c.GetComponent<PoolEvent>();
            if (c.IsDestroyed || ev == null || ev.handedOut >= at) continue;
            at = ev.handedOut;
            oldest = c;
        }
        return oldest;
    }

    public T? GetPool<T>(string key, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) where T : Component
    {
        var c = GetPool<T>(key, true);
        if (c != null) { c.Transform.Position = position; c.Transform.Rotation = rotation; }
        return c;
    }

    public Transform GetPool(string key, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        var t = GetPool<PoolEvent>(key, true)!.Transform;
        t.Position = position;
        t.Rotation = rotation;
        return t;
    }

    /// <summary>Gives a copy back to its pool: it is deactivated, its components reset, and it goes back under the manager.</summary>
    public static void Release(SceneObject copy) => copy.SetActive(false);

    /// <summary>
    /// Walks the first <paramref name="amount"/> copies (never more than the pool holds): an active
    /// copy whose component <paramref name="exclude"/> keeps is skipped and the walk goes one copy
    /// further; every other active copy is deactivated.
    /// </summary>
    public void CollectPool<T>(string key, int amount, Func<T, bool> exclude) where T : Component
    {
        var copies = poolList[IndexOf(key)];
        int end = Math.Min(amount, copies.Count);
        for (int i = 0; i < end; i++)
        {
            var c = copies[i];
            if (c.IsDestroyed || !c.ActiveSelf) continue;
            var comp = c.GetComponent<T>();
            if (comp != null && exclude(comp)) { end = Math.Min(end + 1, copies.Count); continue; }
            c.SetActive(false);
        }
    }

    /// <summary>Deactivates every copy of every pool.</summary>
    public void DisableAll()
    {
        foreach (var copies in poolList)
            foreach (var c in copies)
                if (!c.IsDestroyed) c.SetActive(false);
    }

    /// <summary>A key from a template's name, by the audio catalogue's rule.</summary>
    public static string GetKey(string input) => Audio.GetKey(input);
}

/// <summary>Sets up the pools when it is made and keeps the list of copies handed out.</summary>
public sealed class PoolManager : ManagerSingleton<PoolManager>
{
    public List<PoolEvent> runningPools = new();
    public string baseName = "";

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void OnAwake()
    {
        baseName = SceneObject.Name;
        Pool.Init();
    }

    /// <summary>From the last copy handed out to the first: back under the manager and inactive.</summary>
    public void StopAll()
    {
        for (int i = runningPools.Count - 1; i >= 0; i--)
        {
            if (i >= runningPools.Count) continue;
            var o = runningPools[i].SceneObject;
            o.Transform.SetParent(Transform, keepWorld: false);
            o.SetActive(false);
        }
    }
}

/// <summary>Tells the manager when its copy is handed out and when it comes back; resets the copy on its return.</summary>
public sealed class PoolEvent : Component
{
    internal int pool;
    internal long handedOut;
    private Action? home;
    private readonly List<IPoolReset> resets = new();

    protected override UpdateKinds Wants => UpdateKinds.None;

    protected override void OnEnable() => PoolManager.instance?.runningPools.Add(this);

    protected override void OnDisable()
    {
        resets.Clear();
        SceneObject.GetComponentsInChildren(resets, includeInactive: true);
        foreach (var r in resets) r.OnReturnedToPool();
        Engine.Tweens.KillFor(Transform);
        var manager = PoolManager.instance;
        if (manager == null || !manager.SceneObject.ActiveInHierarchy || !manager.runningPools.Remove(this)) return;
        Delegate.Schedule(manager, 0, home ??= GoHome);
    }

    private void GoHome()
    {
        var manager = PoolManager.instance;
        if (manager != null && !SceneObject.IsDestroyed) Transform.SetParent(manager.Transform, keepWorld: false);
    }
}
