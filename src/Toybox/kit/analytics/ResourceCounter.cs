using System.Collections.Concurrent;

namespace Vorlik;

/// <summary>One resource flow: two records are equal when the flow and the three texts are equal (ordinal).</summary>
public readonly record struct ResourceInfo
{
    public ResourceInfo(FlowType flowType, string? itemType, string? itemId, string? currency)
    {
        FlowType = flowType;
        ItemType = itemType ?? "";
        ItemId = itemId ?? "";
        Currency = currency ?? "";
    }

    public FlowType FlowType { get; }
    public string ItemType { get; }
    public string ItemId { get; }
    public string Currency { get; }

    public bool Equals(ResourceInfo other) =>
        FlowType == other.FlowType
        && string.Equals(ItemType, other.ItemType, StringComparison.Ordinal)
        && string.Equals(ItemId, other.ItemId, StringComparison.Ordinal)
        && string.Equals(Currency, other.Currency, StringComparison.Ordinal);

    public override int GetHashCode() =>
        HashCode.Combine(FlowType, StringComparer.Ordinal.GetHashCode(ItemType), StringComparer.Ordinal.GetHashCode(ItemId),
                         StringComparer.Ordinal.GetHashCode(Currency));
}

/// <summary>
/// Adds up the resource flows the app logs and reports the sums every 5 seconds and at every game
/// stop, one message per flow. Sums not yet reported when the process dies without a stop are lost.
/// </summary>
public sealed class ResourceCounter
{
    public static readonly TimeSpan FlushPeriod = TimeSpan.FromSeconds(5);

    private readonly ConcurrentDictionary<ResourceInfo, long> countMap = new();

    public ResourceCounter()
    {
        VorlikMain.Instance().OnGameStop += (_, _) =>
        {
            FlushCountMap();
            if (DwhConstants.Enabled) MessageSender.Instance().SaveAgainIfStopped();
        };
        new ScheduleAction(new WaitInit(FlushCountMap), FlushPeriod).Schedule();
    }

    public static ResourceCounter Instance() => VSingleton<ResourceCounter>.Instance();

    /// <summary>Adds the amount to the flow's running sum (atomic add-or-update).</summary>
    public void Summarize(FlowType flowType, string? itemType, string? itemId, string? currency, long amount) =>
        countMap.AddOrUpdate(new ResourceInfo(flowType, itemType, itemId, currency), amount, (_, sum) => sum + amount);

    /// <summary>Takes every sum out of the map and queues one resource message per flow. A flow added
    /// meanwhile lands in this flush or the next, never in both.</summary>
    public void FlushCountMap()
    {
        if (!DwhConstants.Enabled) return;
        long now = VTime.CurrentTimeMillis();
        foreach (var key in countMap.Keys)
        {
            if (countMap.TryRemove(key, out long sum))
                MessageSender.Instance().Enqueue(new DwhResourceLog(key.FlowType, key.ItemType, key.ItemId, key.Currency, sum, now));
        }
    }
}
