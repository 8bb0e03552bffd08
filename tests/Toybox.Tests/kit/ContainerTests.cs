/*
 * Exercises the kit's keyed dictionary, its queues and its lazy singleton, much of it with several
 * threads at once. Where order matters, a callback sets one event once it is inside and then
 * blocks on a second, so the test thread knows the key lock is held before it starts a rival. The
 * plain rules for storing, removing and ordering are checked through return values and final
 * contents.
 */
using Vorlik;

namespace Toybox.Tests.Kit;

public class ContainerTests
{
    [Fact]
    public void Compute_on_one_key_from_many_threads_loses_no_update()
    {
        var dict = new VConcurrentDict<string, int>();
        const int threads = 8, rounds = 2000;
        Threads.RunTogether(threads, i =>
        {
            for (int r = 0; r < rounds; r++)
            {
                // A read-modify-write that only holds together under the key lock.
                dict.Compute("hot", (has, v) => has ? v + 1 : 1);
                dict.Compute("own" + i, (has, v) => has ? v + 1 : 1);
            }
        });
        // 8 threads times 2000 rounds must give exactly 16000; two threads reading the same old
        // value would leave it lower.
        Assert.Equal(threads * rounds, dict["hot"]);
        for (int i = 0; i < threads; i++) Assert.Equal(rounds, dict["own" + i]);
        Assert.Equal(0, dict.LockMap.HeldCount);
    }

    [Fact]
    public void A_held_key_blocks_only_that_key()
    {
        var dict = new VConcurrentDict<string, string>();
        using var inside = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var holder = new Thread(() => dict.Compute("a", (_, _) => { inside.Set(); release.Wait(); return "first"; }));
        holder.Start();
        inside.Wait();

        // Another key goes through while "a" is held.
        var other = Worker.Run(() => dict.Compute("b", (_, _) => "b"));
        Assert.True(other.Finished(5));

        // The same key waits for the holder and then sees its value.
        string? seen = null;
        var same = Worker.Run(() => dict.Compute("a", (has, v) => { seen = v; return "second"; }));
        Assert.False(same.Finished(0.1));
        release.Set();
        same.Join();
        holder.Join();
        // This would be null if the second callback had run before the holder's value was stored.
        Assert.Equal("first", seen);
        Assert.Equal("second", dict["a"]);
    }

    [Fact]
    public void The_owner_may_take_its_key_again_and_the_lock_entry_ends_with_the_outer_call()
    {
        var dict = new VConcurrentDict<string, string> { ["k"] = "v" };
        bool removedInside = false, lockedInside = false;
        dict.ComputeIfPresent("k", v =>
        {
            // Remove takes the lock this thread already holds through ComputeIfPresent, so without
            // re-entry it would hang. Its release must not free the key either, as the outer call
            // is still running.
            removedInside = dict.Remove("k");
            lockedInside = dict.LockMap.IsLocked("k");
        });
        Assert.True(removedInside);
        Assert.True(lockedInside);
        Assert.False(dict.LockMap.IsLocked("k"));
        Assert.False(dict.ContainsKey("k"));

        // A lock key is its owner's: another thread can neither take nor release it.
        using var key = dict.LockMap.Lock("x");
        bool otherGot = true;
        Worker.Run(() => otherGot = dict.LockMap.TryLock("x", out _)).Join();
        // A release from a thread that is not the owner has to leave the lock in place; the using
        // releases it later on this thread.
        Worker.Run(() => key.Dispose()).Join();
        Assert.False(otherGot);
        Assert.True(dict.LockMap.IsLocked("x"));
    }

    [Fact]
    public void Clear_waits_for_running_key_operations_and_holds_new_ones_back()
    {
        var dict = new VConcurrentDict<string, int>();
        using var inside = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var holder = Worker.Run(() => dict.Compute("a", (_, _) =>
        {
            inside.Set();
            release.Wait();
            // The holder takes its key again while the whole-map lock waits for it.
            dict["a"] = 5;
            return 7;
        }));
        inside.Wait();
        var clearing = Worker.Run(dict.Clear);
        // LockAllHeld turns true while "a" is still held, so it marks the claim on the map, not
        // the end of the wait. Only then may the late writer start.
        Threads.WaitFor(() => dict.LockMap.LockAllHeld);
        var late = Worker.Run(() => dict["b"] = 1);
        Assert.False(clearing.Finished(0.1));
        Assert.False(late.Finished(0));
        // The holder must now get back into its own key; if the claim stopped it, holder and Clear
        // would wait for each other forever.
        release.Set();
        holder.Join();
        clearing.Join();
        late.Join();
        // The holder finished before the clear, and the late writer came after it.
        Assert.False(dict.ContainsKey("a"));
        Assert.Equal(1, dict["b"]);
    }

    [Fact]
    public void LockAll_under_contention_excludes_every_key_operation()
    {
        var dict = new VConcurrentDict<int, int>();
        int insideKeys = 0, violations = 0;
        Threads.RunTogether(6, t =>
        {
            for (int r = 0; r < 400; r++)
            {
                // Thread 0 takes the whole map at rounds 0, 20 and so on up to 380, and lets go
                // before its own Compute below.
                if (t == 0 && r % 20 == 0)
                {
                    using (dict.LockMap.LockAll())
                    {
                        // No key operation may be inside, or get inside, while the whole map is held.
                        for (int spin = 0; spin < 200; spin++)
                        {
                            if (Volatile.Read(ref insideKeys) != 0) Interlocked.Increment(ref violations);
                            Thread.SpinWait(20);
                        }
                    }
                }
                // Three shared keys make the threads collide. The has flag is ignored, so a
                // missing key must arrive as 0 for its first result to be 1.
                dict.Compute(r % 3, (has, v) =>
                {
                    Interlocked.Increment(ref insideKeys);
                    Thread.SpinWait(50);
                    Interlocked.Decrement(ref insideKeys);
                    return v + 1;
                });
            }
        });
        Assert.Equal(0, violations);
        // Each thread hits key 0 134 times and keys 1 and 2 133 times each, so the values are 804,
        // 798 and 798, together 2400.
        Assert.Equal(6 * 400, dict.Values.Sum());
        Assert.False(dict.LockMap.LockAllHeld);
    }

    /// <summary>
    /// Each row names a case and what "k" reads as afterwards; "missing" is the fallback given to
    /// GetOrDefault, so it stands for an absent key.
    /// </summary>
    public static TheoryData<string, string> Operations => new()
    {
        { "compute-null-on-missing", "missing" },
        { "compute-null-on-present", "missing" },
        { "if-present-null", "missing" },
        { "if-present-missing", "missing" },
        { "if-absent-present", "old" },
        { "if-absent-missing", "new" },
        { "if-absent-null", "missing" },
        { "get-or-set-present", "old" },
        { "replace-missing", "missing" },
        { "replace-present", "new" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Key_operations_store_or_remove_as_their_callbacks_say(string operation, string expected)
    {
        var dict = new VConcurrentDict<string, string>();
        // The name decides whether "k" starts as "old". The case if-present-null needs its own
        // clause because its name does not end in present.
        bool present = operation.EndsWith("present") || operation == "compute-null-on-present" || operation == "if-present-null";
        if (present) dict["k"] = "old";
        switch (operation)
        {
            case "compute-null-on-missing":
            case "compute-null-on-present": Assert.Null(dict.Compute("k", (_, _) => null)); break;
            // In these pairs the first item says whether the callback ran, not whether something
            // was stored: a null from the callback gives true and leaves no entry. If it did not
            // run, the second item is null even where "old" is stored.
            case "if-present-null": Assert.Equal((true, null), dict.ComputeIfPresent("k", _ => null)); break;
            case "if-present-missing": Assert.Equal((false, null), dict.ComputeIfPresent("k", _ => "new")); break;
            case "if-absent-present": Assert.Equal((false, null), dict.ComputeIfAbsent("k", () => "new")); break;
            case "if-absent-missing": Assert.Equal((true, "new"), dict.ComputeIfAbsent("k", () => "new")); break;
            case "if-absent-null": Assert.Equal((true, null), dict.ComputeIfAbsent("k", () => null)); break;
            case "get-or-set-present": Assert.Equal("old", dict.GetOrSet("k", "new")); break;
            case "replace-missing": Assert.False(dict.Replace("k", "new")); break;
            case "replace-present": Assert.True(dict.Replace("k", "new")); break;
        }
        Assert.Equal(expected, dict.GetOrDefault("k", "missing"));
    }

    [Fact]
    public void A_failing_callback_reaches_the_caller_and_releases_the_key()
    {
        var dict = new VConcurrentDict<string, string>();
        Assert.Throws<InvalidOperationException>(() => dict.Compute("k", (_, _) => throw new InvalidOperationException()));
        Assert.False(dict.LockMap.IsLocked("k"));
        // Runs on another thread because the owner could re-enter a key that was never released,
        // and the call would then prove nothing.
        Worker.Run(() => dict.Compute("k", (_, _) => "ok")).Join(5);
    }

    [Fact]
    public void Queue_remove_drops_only_the_first_equal_item_and_keeps_the_order()
    {
        var q = new VQueue<string>();
        q.EnqueueAll(new[] { "a", "b", "a", "c" });
        q.Remove("a");
        q.Remove("zz");
        // Clear hands back the items it removes, in queue order.
        Assert.Equal(new[] { "b", "a", "c" }, q.Clear());
        Assert.True(q.IsEmpty);
    }

    [Fact]
    public void Limit_queue_drops_the_oldest_and_stays_at_its_limit_plus_one()
    {
        var q = new VLimitQueue<int>(100);
        for (int i = 0; i < 150; i++) q.Enqueue(i);
        Assert.Equal(101, q.Count);
        Assert.Equal(Enumerable.Range(49, 101), q.ToArray());

        // Writers racing on a full queue never push it past the bound.
        var racing = new VLimitQueue<int>(100);
        int maxSeen = 0;
        Threads.RunTogether(8, t =>
        {
            for (int i = 0; i < 2000; i++)
            {
                racing.Enqueue(i);
                int n = racing.Count;
                int seen;
                // Raises maxSeen without a lock. With n at 101 and seen at 99, a rival storing 100
                // first makes the exchange return 100, so the loop reads again and retries until
                // it succeeds or n is no longer larger.
                while (n > (seen = Volatile.Read(ref maxSeen)) && Interlocked.CompareExchange(ref maxSeen, n, seen) != seen) { }
            }
        });
        Assert.Equal(101, racing.Count);
        Assert.True(maxSeen <= 101, $"the queue held {maxSeen}");
    }

    /// <summary>
    /// Made is static and not reset, so the count of 1 holds only while a single test constructs
    /// this type.
    /// </summary>
    private sealed class Counted
    {
        public static int Made;
        /// <summary>
        /// The sleep holds the first construction open so that the other threads make their calls
        /// during it.
        /// </summary>
        public Counted() { Interlocked.Increment(ref Made); Thread.Sleep(20); }
    }

    [Fact]
    public void Simultaneous_first_calls_make_one_singleton()
    {
        var seen = new Counted[8];
        Threads.RunTogether(8, i => seen[i] = VSingleton<Counted>.Instance());
        Assert.Equal(1, Counted.Made);
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }
}
