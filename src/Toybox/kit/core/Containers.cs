using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using Toybox.Platform;

namespace Vorlik;

/// <summary>
/// Per-key re-entrant spin locks. A key is locked exactly while it has an entry; the entry belongs to
/// the thread that created it, which may take it again. Waiting threads yield their time slice.
/// </summary>
public sealed class LockMap<K> where K : notnull
{
    private readonly ConcurrentDictionary<K, LockKey<K>> dictionary;
    private int lockAll;

    public LockMap() : this(null) { }

    public LockMap(IEqualityComparer<K>? comparer)
    {
        dictionary = new ConcurrentDictionary<K, LockKey<K>>(comparer);
    }

    /// <summary>True while a whole-map lock is held or being taken.</summary>
    public bool LockAllHeld => Volatile.Read(ref lockAll) != 0;

    /// <summary>Number of keys locked right now.</summary>
    public int HeldCount => dictionary.Count;

    public bool IsLocked(K key) => dictionary.ContainsKey(key);

    public bool TryLock(K key, [NotNullWhen(true)] out LockKey<K>? lockKey)
    {
        int me = Environment.CurrentManagedThreadId;
        if (LockAllHeld)
        {
            // The owner of a held key may still take it again while a whole-map lock waits: the
            // whole-map lock is waiting for that very key, so refusing would hang both threads.
            if (dictionary.TryGetValue(key, out var held) && held.TryLock())
            {
                lockKey = held;
                return true;
            }
            lockKey = null;
            return false;
        }
        var entry = dictionary.GetOrAdd(key, static (k, st) => new LockKey<K>(st.map, k, st.me), (map: this, me));
        if (!entry.TryLock())
        {
            lockKey = null;
            return false;
        }
        if (entry.codeDepth == 1)
        {
            // A whole-map lock may have started between the check above and our entry: let it win.
            Interlocked.MemoryBarrier();
            if (LockAllHeld)
            {
                entry.Dispose();
                lockKey = null;
                return false;
            }
        }
        lockKey = entry;
        return true;
    }

    /// <summary>Takes the key's lock, spinning until it is free.</summary>
    public LockKey<K> Lock(K key)
    {
        LockKey<K>? k;
        while (!TryLock(key, out k)) Thread.Yield();
        return k;
    }

    /// <summary>Keeps new key locks out and waits until every held one has been released.</summary>
    public LockAllKey<K> LockAll()
    {
        while (Interlocked.CompareExchange(ref lockAll, 1, 0) != 0) Thread.Yield();
        while (!dictionary.IsEmpty) Thread.Yield();
        return new LockAllKey<K>(this);
    }

    /// <summary>Releases the key's lock when the calling thread holds it.</summary>
    public void Unlock(K key)
    {
        if (dictionary.TryGetValue(key, out var held) && held.threadId == Environment.CurrentManagedThreadId)
            Release(held);
    }

    public void UnlockAll() => Volatile.Write(ref lockAll, 0);

    internal void Release(LockKey<K> entry) =>
        dictionary.TryRemove(new KeyValuePair<K, LockKey<K>>(entry.key, entry));
}

/// <summary>The handle of one held key lock; disposing it ends one acquisition.</summary>
public sealed class LockKey<K> : IDisposable where K : notnull
{
    internal readonly LockMap<K> lockMap;
    internal readonly K key;
    internal readonly int threadId;
    internal int codeDepth;

    internal LockKey(LockMap<K> lockMap, K key, int threadId)
    {
        this.lockMap = lockMap;
        this.key = key;
        this.threadId = threadId;
    }

    public K Key => key;
    public int ThreadId => threadId;
    public int Depth => codeDepth;

    public bool TryLock()
    {
        if (Environment.CurrentManagedThreadId != threadId) return false;
        codeDepth++;
        return true;
    }

    public void Dispose()
    {
        if (Environment.CurrentManagedThreadId != threadId || codeDepth <= 0) return;
        if (codeDepth-- == 1) lockMap.Release(this);
    }
}

/// <summary>The handle of a whole-map lock.</summary>
public sealed class LockAllKey<K> : IDisposable where K : notnull
{
    private readonly LockMap<K> lockMap;
    private int disposed;

    internal LockAllKey(LockMap<K> lockMap) { this.lockMap = lockMap; }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) == 0) lockMap.UnlockAll();
    }
}

/// <summary>
/// A concurrent map whose read-modify-write operations run under the key's lock, so a callback sees
/// and replaces the value without another writer of that key in between. Lookups are lock-free.
/// </summary>
public class VConcurrentDict<K, V> : IEnumerable<KeyValuePair<K, V>> where K : notnull
{
    private readonly ConcurrentDictionary<K, V> map;
    private readonly LockMap<K> lockMap;

    public VConcurrentDict()
    {
        lockMap = new LockMap<K>();
        map = new ConcurrentDictionary<K, V>();
    }

    public VConcurrentDict(IEnumerable<KeyValuePair<K, V>> collection)
    {
        lockMap = new LockMap<K>();
        map = new ConcurrentDictionary<K, V>(collection);
    }

    public VConcurrentDict(IEqualityComparer<K>? comparer)
    {
        lockMap = new LockMap<K>(comparer);
        map = new ConcurrentDictionary<K, V>(comparer);
    }

    public VConcurrentDict(IEnumerable<KeyValuePair<K, V>> collection, IEqualityComparer<K>? comparer)
    {
        lockMap = new LockMap<K>(comparer);
        map = new ConcurrentDictionary<K, V>(collection, comparer);
    }

    public VConcurrentDict(int concurrencyLevel, int capacity)
    {
        lockMap = new LockMap<K>();
        map = new ConcurrentDictionary<K, V>(concurrencyLevel, capacity);
    }

    public VConcurrentDict(int concurrencyLevel, int capacity, IEqualityComparer<K>? comparer)
    {
        lockMap = new LockMap<K>(comparer);
        map = new ConcurrentDictionary<K, V>(concurrencyLevel, capacity, comparer);
    }

    public VConcurrentDict(int concurrencyLevel, IEnumerable<KeyValuePair<K, V>> collection, IEqualityComparer<K>? comparer)
    {
        lockMap = new LockMap<K>(comparer);
        map = new ConcurrentDictionary<K, V>(concurrencyLevel, collection, comparer);
    }

    public LockMap<K> LockMap => lockMap;

    public int Count => map.Count;
    public bool IsEmpty => map.IsEmpty;
    public ICollection<K> Keys => map.Keys;
    public ICollection<V> Values => map.Values;
    public bool ContainsKey(K key) => map.ContainsKey(key);
    public bool TryGetValue(K key, [MaybeNullWhen(false)] out V value) => map.TryGetValue(key, out value);
    public KeyValuePair<K, V>[] ToArray() => map.ToArray();
    public IEnumerator<KeyValuePair<K, V>> GetEnumerator() => map.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Reads without the lock; writes under it.</summary>
    public V this[K key]
    {
        get => map[key];
        set
        {
            using var _ = lockMap.Lock(key);
            map[key] = value;
        }
    }

    public object? this[object key]
    {
        get => this[(K)key];
        set => this[(K)key] = (V)value!;
    }

    public void Add(K key, V value)
    {
        using var _ = lockMap.Lock(key);
        if (!map.TryAdd(key, value)) throw new ArgumentException($"the key '{key}' is already present", nameof(key));
    }

    public bool TryAdd(K key, V value)
    {
        using var _ = lockMap.Lock(key);
        return map.TryAdd(key, value);
    }

    public bool Remove(K key)
    {
        using var _ = lockMap.Lock(key);
        return map.TryRemove(key, out V? _);
    }

    /// <summary>function(true, value) when the key is present, function(false, default) when not; a
    /// non-null result is stored, a null result removes the key.</summary>
    public V? Compute(K key, Func<bool, V?, V?> function)
    {
        using var _ = lockMap.Lock(key);
        bool has = map.TryGetValue(key, out var value);
        var result = function(has, has ? value : default);
        if (result is null) map.TryRemove(key, out V? _);
        else map[key] = result;
        return result;
    }

    public (bool found, V? value) ComputeIfPresent(K key, Func<V, V?> ifPresent)
    {
        using var _ = lockMap.Lock(key);
        if (!map.TryGetValue(key, out var value)) return (false, default);
        var result = ifPresent(value);
        if (result is null) map.TryRemove(key, out V? _);
        else map[key] = result;
        return (true, result);
    }

    public bool ComputeIfPresent(K key, Action<V> ifPresent)
    {
        using var _ = lockMap.Lock(key);
        if (!map.TryGetValue(key, out var value)) return false;
        ifPresent(value);
        return true;
    }

    public (bool computed, V? value) ComputeIfAbsent(K key, Func<V?> ifAbsent)
    {
        using var _ = lockMap.Lock(key);
        if (map.ContainsKey(key)) return (false, default);
        var result = ifAbsent();
        if (result is not null) map[key] = result;
        return (true, result);
    }

    public bool ComputeIfAbsent(K key, Action ifAbsent)
    {
        using var _ = lockMap.Lock(key);
        if (map.ContainsKey(key)) return false;
        ifAbsent();
        return true;
    }

    public V GetOrSet(K key, V orSet)
    {
        if (map.TryGetValue(key, out var found)) return found;
        using var _ = lockMap.Lock(key);
        if (map.TryGetValue(key, out found)) return found;
        map[key] = orSet;
        return orSet;
    }

    public V GetOrDefault(K key, V orDefault) => map.TryGetValue(key, out var found) ? found : orDefault;

    public bool Replace(K key, V value)
    {
        if (!map.ContainsKey(key)) return false;
        using var _ = lockMap.Lock(key);
        if (!map.ContainsKey(key)) return false;
        map[key] = value;
        return true;
    }

    public bool Contains(K key, V value)
    {
        using var _ = lockMap.Lock(key);
        return map.TryGetValue(key, out var found) && EqualityComparer<V>.Default.Equals(found, value);
    }

    /// <summary>Empties the map under the whole-map lock: waits for running key operations and holds
    /// new ones back until it is done.</summary>
    public void Clear()
    {
        using var _ = lockMap.LockAll();
        map.Clear();
    }
}

/// <summary>A concurrent first-in first-out queue with drain and remove.</summary>
public class VQueue<T> : IEnumerable<T>
{
    protected readonly ConcurrentQueue<T> queue;

    public VQueue() { queue = new ConcurrentQueue<T>(); }
    public VQueue(IEnumerable<T> items) { queue = new ConcurrentQueue<T>(items); }

    public int Count => queue.Count;
    public bool IsEmpty => queue.IsEmpty;

    public virtual void Enqueue(T item) => queue.Enqueue(item);
    public bool TryDequeue([MaybeNullWhen(false)] out T item) => queue.TryDequeue(out item);
    public bool TryPeek([MaybeNullWhen(false)] out T item) => queue.TryPeek(out item);
    public bool Contains(T item) => queue.Contains(item);
    public T[] ToArray() => queue.ToArray();
    public IEnumerator<T> GetEnumerator() => queue.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Takes every item off the front and returns them in order.</summary>
    public List<T> Clear()
    {
        var list = new List<T>();
        while (queue.TryDequeue(out var item)) list.Add(item);
        return list;
    }

    public void EnqueueAll(IEnumerable<T> items)
    {
        foreach (var item in items) Enqueue(item);
    }

    /// <summary>Removes the first item equal to the given one. Not atomic: items that other threads
    /// add meanwhile end up behind the ones put back.</summary>
    public void Remove(T item)
    {
        if (!queue.Contains(item)) return;
        var all = Clear();
        var comparer = EqualityComparer<T>.Default;
        int at = all.FindIndex(x => comparer.Equals(x, item));
        if (at >= 0) all.RemoveAt(at);
        foreach (var x in all) queue.Enqueue(x);
    }
}

/// <summary>A queue that drops its oldest item when one is added while it holds more than maxSize,
/// so it never holds more than maxSize + 1.</summary>
public class VLimitQueue<T> : VQueue<T>
{
    private readonly object gate = new();

    public VLimitQueue(int maxSize)
    {
        if (maxSize < 0) throw new ArgumentOutOfRangeException(nameof(maxSize));
        this.maxSize = maxSize;
    }

    public readonly int maxSize;

    public override void Enqueue(T item)
    {
        // The check and the add are one step for concurrent writers; otherwise writers that all see
        // room would push the queue past its limit for good.
        lock (gate)
        {
            if (queue.Count > maxSize) queue.TryDequeue(out _);
            queue.Enqueue(item);
        }
    }
}

/// <summary>One instance of T per process, made on first use with its argument-less constructor.</summary>
public class VSingleton<T> where T : class, new()
{
    private static T? _instance;
    private static readonly object gate = new();

    static VSingleton()
    {
        KitProcess.OnReset(() => { lock (gate) _instance = null; });
    }

    protected VSingleton() { }

    public static T Instance()
    {
        var found = Volatile.Read(ref _instance);
        if (found != null) return found;
        lock (gate)
        {
            return _instance ??= new T();
        }
    }
}

/// <summary>One component of type T on the kit's host object, kept across scene loads.</summary>
public abstract class VMonoSingleton<T> : Component where T : VMonoSingleton<T>, new()
{
    private static T? _instance;

    static VMonoSingleton()
    {
        KitProcess.OnReset(() => _instance = null);
    }

    public static T Instance
    {
        get
        {
            var found = _instance;
            if (found == null || found.IsDestroyed) _instance = found = VorlikMain.Instance().AddIfNotExist<T>();
            return found;
        }
        set => _instance = value;
    }

    protected override void Awake()
    {
        SceneObject.KeepAlive();
        if (_instance != null && !ReferenceEquals(_instance, this) && !_instance.IsDestroyed)
        {
            Destroy();
            return;
        }
        _instance = (T)this;
    }
}
