using Toybox.Platform;

namespace Vorlik;

/// <summary>
/// Moves warehouse messages to the warehouse: wrapped messages wait on a bounded queue that a
/// repeating pump action posts one by one every 5 seconds (every 30 after three failed posts in a
/// row). At every game stop the queue goes into the store, which is then written to disk; at the
/// sender's creation and at every continue the stored wrappers come back onto the queue.
/// </summary>
public sealed class MessageSender
{
    public const string CachedRequestList = "Request_Queue";
    /// <summary>The queue drops its oldest wrapper when one is added while it holds more than this,
    /// so it holds at most 101.</summary>
    public const int QueueLimit = 100;
    public const int FailuresBeforeSlowDown = 3;
    public static readonly TimeSpan FlushPeriod = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan SlowFlushPeriod = TimeSpan.FromSeconds(30);

    internal readonly VLimitQueue<DataWrapper> waitingQueue = new(QueueLimit);
    private readonly RepeatAction flushing;
    private readonly VorlikMain host;
    private int failing;

    public MessageSender()
    {
        flushing = new RepeatAction(FlushQueue, FlushPeriod);
        flushing.Schedule();
        LoadRequests();
        host = VorlikMain.Instance();
        host.OnGameStop += (_, _) => SaveRequest();
        host.OnGameContinue += (_, _) => LoadRequests();
    }

    public static MessageSender Instance() => VSingleton<MessageSender>.Instance();

    /// <summary>Wrappers waiting to be posted, oldest first.</summary>
    public int Count => waitingQueue.Count;

    /// <summary>The pause between two flushes: 5 seconds, 30 once three posts in a row have failed.</summary>
    public TimeSpan Period => flushing.TimeSpan;

    /// <summary>Wraps the message and puts it on the queue (dropping the oldest wrapper when full).
    /// Does nothing while analytics is off.</summary>
    public void Enqueue(DwhMessage message)
    {
        if (!DwhConstants.Enabled) return;
        waitingQueue.Enqueue(message.Wrap());
    }

    internal void Enqueue(DataWrapper wrapper) => waitingQueue.Enqueue(wrapper);

    /// <summary>
    /// Posts the queued wrappers one by one on the calling pump thread. A wrapper whose post fails
    /// goes back to the end of the queue with its fail count raised; three failures in a row end the
    /// flush and slow the flushes down to every 30 seconds for the rest of the process.
    /// </summary>
    internal void FlushQueue()
    {
        int failures = 0;
        string? lastError = null;
        while (failures < FailuresBeforeSlowDown && waitingQueue.TryDequeue(out var wrapper))
        {
            using var post = Posting(wrapper);
            try
            {
                wrapper.Send();
                post.Delivered();
                failures = 0;
                if (Interlocked.Exchange(ref failing, 0) != 0)
                    Log.Info("Vorlik > the warehouse takes messages again");
            }
            catch (Exception e)
            {
                wrapper.failCount++;
                post.BackOnQueue();
                failures++;
                lastError = e.Message;
            }
        }
        if (failures >= FailuresBeforeSlowDown)
        {
            flushing.TimeSpan = SlowFlushPeriod;
            if (Interlocked.Exchange(ref failing, 1) == 0)
                Log.Warning($"Vorlik > warehouse posts fail ({lastError}); {waitingQueue.Count} message(s) wait and are tried every {SlowFlushPeriod.TotalSeconds:0} s");
        }
    }

    /// <summary>Game stop: moves every queued wrapper into the store, after any stored ones not read
    /// back yet (a second save within one stop adds to the first).</summary>
    public void SaveRequest()
    {
        // At quit a post still under way (its thread did not come back in time) is stored too: the
        // process ends before it could succeed. At other stops it is left to finish or come back.
        var drained = VorlikMain.ApplicationRunning ? new List<DataWrapper>() : TakeInFlight();
        drained.AddRange(waitingQueue.Clear());
        VData.Compute<WrapperList?>(CachedRequestList, (has, stored) =>
        {
            if (!has || stored == null || stored.Count == 0) return new WrapperList(drained);
            stored.AddRange(drained);
            return stored;
        });
    }

    /// <summary>Creation and game continue: puts the stored wrappers at the end of the queue, in
    /// order, and leaves the JSON literal null in their place.</summary>
    public void LoadRequests()
    {
        VData.ComputeIfPresent<WrapperList?>(CachedRequestList, stored =>
        {
            if (stored != null)
                foreach (var wrapper in stored) waitingQueue.Enqueue(wrapper);
            return null;
        });
    }

    /// <summary>
    /// Posts a wrapper at once on a thread of its own, bypassing the queue (the play-time and
    /// game-stop messages). A failed post puts the wrapper on the queue, to be tried again like any
    /// other. At quit no thread would outlive the process: the wrapper goes onto the queue, which is
    /// stored with the rest and posted after the next start.
    /// </summary>
    internal static void SendAtOnce(DataWrapper wrapper)
    {
        if (!VorlikMain.ApplicationRunning)
        {
            Instance().EnqueueAtStop(wrapper);
            return;
        }
        var sender = Instance();
        if (!KitWork.TryBegin())
        {
            sender.EnqueueAtStop(wrapper);
            return;
        }
        var post = sender.Posting(wrapper);
        var thread = new Thread(() =>
        {
            try
            {
                wrapper.Send();
                post.Delivered();
            }
            catch (Exception e)
            {
                AnalyticLogger.Warning(e.Message);
                wrapper.failCount++;
                post.BackOnQueue();
            }
            finally
            {
                post.Dispose();
                KitWork.End();
            }
        })
        {
            IsBackground = true,
            Name = "Vorlik warehouse post",
        };
        thread.Start();
    }

    // Wrappers being posted: still the sender's until their post has succeeded, so a store written
    // meanwhile (a stop, the quit) keeps them.
    private readonly List<DataWrapper> inFlight = new();

    private List<DataWrapper> TakeInFlight()
    {
        lock (inFlight)
        {
            var taken = new List<DataWrapper>(inFlight);
            inFlight.Clear();
            return taken;
        }
    }

    private Post Posting(DataWrapper wrapper)
    {
        lock (inFlight) inFlight.Add(wrapper);
        return new Post(this, wrapper);
    }

    /// <summary>One post of a wrapper. Delivered or not, it leaves the in-flight list once; a failed
    /// one goes back onto the queue, unless the quit has already stored it.</summary>
    private sealed class Post(MessageSender sender, DataWrapper wrapper) : IDisposable
    {
        private bool settled;

        public void Delivered()
        {
            if (!settled) Settle();
        }

        public void BackOnQueue()
        {
            if (settled) return;
            // already in the store when the quit took it: not queued a second time
            if (!Settle()) return;
            sender.waitingQueue.Enqueue(wrapper);
        }

        /// <summary>Whether the wrapper was still in flight (not taken into the store).</summary>
        private bool Settle()
        {
            settled = true;
            lock (sender.inFlight) return sender.inFlight.Remove(wrapper);
        }

        public void Dispose()
        {
            if (!settled) Settle();
        }
    }

    /// <summary>Queues a wrapper made by a stop handler. Stop handlers run in the order they were
    /// added, so the queue may already have been stored in this stop: then it is stored again, before
    /// the store goes to disk.</summary>
    internal void EnqueueAtStop(DataWrapper wrapper)
    {
        waitingQueue.Enqueue(wrapper);
        if (host.GameStopped) SaveRequest();
    }

    /// <summary>Stores the queue again when a stop handler has queued wrappers after the save.</summary>
    internal void SaveAgainIfStopped()
    {
        if (host.GameStopped && !waitingQueue.IsEmpty) SaveRequest();
    }
}
