using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using Toybox.Platform;

namespace Vorlik;

/// <summary>
/// Per-key re-entrant spin locks. A key is locked exactly while it has an entry; the entry belongs to
/// the thread that created it, which may take it again. Waiting threads yield their time slice.
/// The entries live in stripes of their own (padded apart), so threads working on different keys
/// touch different memory and do not slow each other down.
/// </summary>
public sealed class LockMap<K> where K : notnull
{
    private readonly Stripe[] stripes;
    private readonly int mask;
    private readonly IEqualityComparer<K> comparer;
    private int lockAll;

    public LockMap() : this(null) { }

    public LockMap(IEqualityComparer<K>? comparer)
    {
        this.comparer = comparer ?? EqualityComparer<K>.Default;
        int count = 16;
        while (count < Environment.ProcessorCount * 4 && count < 256) count <<= 1;
        stripes = new Stripe[count];
        for (int i = 0; i < count; i++) stripes[i] = new Stripe(this.comparer);
        mask = count - 1;
    }

    /// <summary>True while a whole-map lock is held or being taken.</summary>
    public bool LockAllHeld => Volatile.Read(ref lockAll) != 0;

    /// <summary>Number of keys locked right now.</summary>
    public int HeldCount
    {
        get
        {
            int n = 0;
            foreach (var s in stripes) lock (s) n += s.Count;
            return n;
        }
    }

    public bool IsLocked(K key)
    {
        var s = StripeOf(key);
        lock (s) return s.TryGet(key, out _);
    }

    private Stripe StripeOf(K key)
    {
        uint h = (uint)comparer.GetHashCode(key) * 0x9E3779B1u;
        return stripes[(int)(h >> 16) & mask];
    }

    public bool TryLock(K key, [NotNullWhen(true)] out LockKey<K>? lockKey)
    {
        int me = Environment.CurrentManagedThreadId;
        var s = StripeOf(key);
        // A key that another thread visibly holds is refused without taking the stripe's lock, so
        // waiting threads do not crowd the holder on its way out.
        var peek = s.First;
        if (peek != null && peek.threadId != me && comparer.Equals(peek.key, key))
        {
            lockKey = null;
            return false;
        }
        lock (s)
        {
            if (s.TryGet(key, out var held))
            {
                // The owner takes its key again, even while a whole-map lock waits: that lock is
                // waiting for this very key, so refusing would hang both threads.
                if (held.TryLock())
                {
                    lockKey = held;
                    return true;
                }
                lockKey = null;
                return false;
            }
            // Checked under the stripe's lock, which the whole-map lock takes to look for held keys.
            if (LockAllHeld)
            {
                lockKey = null;
                return false;
            }
            var entry = new LockKey<K>(this, key, me);
            entry.codeDepth = 1;
            s.Add(key, entry);
            lockKey = entry;
            return true;
        }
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
        while (HeldCount != 0) Thread.Yield();
        return new LockAllKey<K>(this);
    }

    /// <summary>Releases the key's lock when the calling thread holds it.</summary>
    public void Unlock(K key)
    {
        var s = StripeOf(key);
        lock (s)
        {
            if (s.TryGet(key, out var held) && held.threadId == Environment.CurrentManagedThreadId)
            {
                held.codeDepth = 0;
                s.Remove(key, held);
            }
        }
    }

    public void UnlockAll() => Volatile.Write(ref lockAll, 0);

    internal void Release(LockKey<K> entry)
    {
        var s = StripeOf(entry.key);
        lock (s) s.Remove(entry.key, entry);
    }

    /// <summary>One stripe of the lock table. Most stripes hold no key or one, so the first entry has a
    /// field of its own. All fields are eight bytes wide, which lays the padding out after the hot
    /// fields and keeps them off the cache line of the next stripe's lock word.</summary>
    private sealed class Stripe(IEqualityComparer<K> comparer)
    {
        private LockKey<K>? first;
        private Dictionary<K, LockKey<K>>? more;
        private readonly IEqualityComparer<K> comparer = comparer;
        private long count;
#pragma warning disable CS0169 // padding only
        private long p0, p1, p2, p3, p4, p5, p6, p7;
#pragma warning restore CS0169

        public int Count => (int)count;

        public LockKey<K>? First => Volatile.Read(ref first);

        public bool TryGet(K key, [NotNullWhen(true)] out LockKey<K>? entry)
        {
            if (first != null && comparer.Equals(first.key, key))
            {
                entry = first;
                return true;
            }
            if (more != null && more.TryGetValue(key, out entry)) return true;
            entry = null;
            return false;
        }

        public void Add(K key, LockKey<K> entry)
        {
            if (first == null) Volatile.Write(ref first, entry);
            else (more ??= new Dictionary<K, LockKey<K>>(comparer)).Add(key, entry);
            count++;
        }

        public void Remove(K key, LockKey<K> entry)
        {
            if (ReferenceEquals(first, entry))
            {
                Volatile.Write(ref first, null);
                count--;
            }
            else if (more != null && more.TryGetValue(key, out var found) && ReferenceEquals(found, entry))
            {
                more.Remove(key);
                count--;
            }
        }
    }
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
/// <remarks>Each key's value sits in a slot of its own that writers, who all hold the key's lock,
/// overwrite in place; the underlying map changes only when a key comes or goes. Values that cannot
/// be written in one step get a new slot instead, so a reader never sees half a value.</remarks>
public class VConcurrentDict<K, V> : IEnumerable<KeyValuePair<K, V>> where K : notnull
{
    private sealed class Slot(V value)
    {
        public V Value = value;
    }

    private static readonly bool inPlace = !typeof(V).IsValueType ||
        ((typeof(V).IsPrimitive || typeof(V).IsEnum) && System.Runtime.CompilerServices.Unsafe.SizeOf<V>() <= IntPtr.Size);

    private readonly ConcurrentDictionary<K, Slot> map;
    private readonly LockMap<K> lockMap;

    public VConcurrentDict() : this(null, null) { }

    public VConcurrentDict(IEnumerable<KeyValuePair<K, V>> collection) : this(collection, null) { }

    public VConcurrentDict(IEqualityComparer<K>? comparer) : this(null, comparer) { }

    public VConcurrentDict(IEnumerable<KeyValuePair<K, V>>? collection, IEqualityComparer<K>? comparer)
    {
        lockMap = new LockMap<K>(comparer);
        map = new ConcurrentDictionary<K, Slot>(Slots(collection), comparer);
    }

    public VConcurrentDict(int concurrencyLevel, int capacity) : this(concurrencyLevel, capacity, null) { }

    public VConcurrentDict(int concurrencyLevel, int capacity, IEqualityComparer<K>? comparer)
    {
        lockMap = new LockMap<K>(comparer);
        map = new ConcurrentDictionary<K, Slot>(concurrencyLevel, capacity, comparer);
    }

    public VConcurrentDict(int concurrencyLevel, IEnumerable<KeyValuePair<K, V>> collection, IEqualityComparer<K>? comparer)
    {
        lockMap = new LockMap<K>(comparer);
        map = new ConcurrentDictionary<K, Slot>(concurrencyLevel, Slots(collection), comparer);
    }

    private static IEnumerable<KeyValuePair<K, Slot>> Slots(IEnumerable<KeyValuePair<K, V>>? collection) =>
        collection?.Select(kv => new KeyValuePair<K, Slot>(kv.Key, new Slot(kv.Value))) ?? Enumerable.Empty<KeyValuePair<K, Slot>>();

    public LockMap<K> LockMap => lockMap;

    public int Count => map.Count;
    public bool IsEmpty => map.IsEmpty;
    public ICollection<K> Keys => map.Keys;
    public ICollection<V> Values => map.Values.Select(s => s.Value).ToArray();
    public bool ContainsKey(K key) => map.ContainsKey(key);

    public bool TryGetValue(K key, [MaybeNullWhen(false)] out V value)
    {
        if (map.TryGetValue(key, out var slot))
        {
            value = slot.Value;
            return true;
        }
        value = default;
        return false;
    }

    public KeyValuePair<K, V>[] ToArray() => this.ToList().ToArray();

    /// <summary>Each entry as it is at the moment it is reached.</summary>
    public IEnumerator<KeyValuePair<K, V>> GetEnumerator()
    {
        foreach (var (key, slot) in map) yield return new KeyValuePair<K, V>(key, slot.Value);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // Writers below hold the key's lock.
    private void Store(K key, V value)
    {
        if (inPlace && map.TryGetValue(key, out var slot)) slot.Value = value;
        else map[key] = new Slot(value);
    }

    private bool Drop(K key) => map.TryRemove(key, out _);

    /// <summary>Reads without the lock; writes under it.</summary>
    public V this[K key]
    {
        get => TryGetValue(key, out var value) ? value : throw new KeyNotFoundException($"the key '{key}' is not present");
        set
        {
            using var _ = lockMap.Lock(key);
            Store(key, value);
        }
    }

    public object? this[object key]
    {
        get => this[(K)key];
        set => this[(K)key] = (V)value!;
    }

    public void Add(K key, V value)
    {
        if (!TryAdd(key, value)) throw new ArgumentException($"the key '{key}' is already present", nameof(key));
    }

    public bool TryAdd(K key, V value)
    {
        using var _ = lockMap.Lock(key);
        return map.TryAdd(key, new Slot(value));
    }

    public bool Remove(K key)
    {
        using var _ = lockMap.Lock(key);
        return Drop(key);
    }

    /// <summary>function(true, value) when the key is present, function(false, default) when not; a
    /// non-null result is stored, a null result removes the key.</summary>
    public V? Compute(K key, Func<bool, V?, V?> function)
    {
        using var _ = lockMap.Lock(key);
        bool has = TryGetValue(key, out var value);
        var result = function(has, has ? value : default);
        if (result is null) Drop(key);
        else Store(key, result);
        return result;
    }

    public (bool found, V? value) ComputeIfPresent(K key, Func<V, V?> ifPresent)
    {
        using var _ = lockMap.Lock(key);
        if (!TryGetValue(key, out var value)) return (false, default);
        var result = ifPresent(value);
        if (result is null) Drop(key);
        else Store(key, result);
        return (true, result);
    }

    public bool ComputeIfPresent(K key, Action<V> ifPresent)
    {
        using var _ = lockMap.Lock(key);
        if (!TryGetValue(key, out var value)) return false;
        ifPresent(value);
        return true;
    }

    public (bool computed, V? value) ComputeIfAbsent(K key, Func<V?> ifAbsent)
    {
        using var _ = lockMap.Lock(key);
        if (map.ContainsKey(key)) return (false, default);
        var result = ifAbsent();
        if (result is not null) Store(key, result);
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
        if (TryGetValue(key, out var found)) return found;
        using var _ = lockMap.Lock(key);
        if (TryGetValue(key, out found)) return found;
        Store(key, orSet);
        return orSet;
    }

    public V GetOrDefault(K key, V orDefault) => TryGetValue(key, out var found) ? found : orDefault;

    public bool Replace(K key, V value)
    {
        if (!map.ContainsKey(key)) return false;
        using var _ = lockMap.Lock(key);
        if (!map.ContainsKey(key)) return false;
        Store(key, value);
        return true;
    }

    public bool Contains(K key, V value)
    {
        using var _ = lockMap.Lock(key);
        return TryGetValue(key, out var found) && EqualityComparer<V>.Default.Equals(found, value);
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
