namespace Trivo.Game.Profile;

using System.Globalization;

public sealed partial class PlayerProfile
{
    /// <summary>Raised when the lives reach the maximum, so the lives notifications can be rescheduled.</summary>
    public event Action<PlayerProfile>? LivesFull;

    public string GetFormattedCoins() => Coins.ToString("N0", CultureInfo.InvariantCulture);
    public string GetFormattedLives() => Lives.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>Adds lives, clamped to 1 … the maximum; full lives stop the regeneration.</summary>
    public void AddLives(int count)
    {
        Lives = ClampLives((ushort)(Lives + count));
        if (Lives != MaxLives) return;
        LifeReplenishTimestamp = IdleReplenishTimestamp;
        LivesFull?.Invoke(this);
    }

    /// <summary>Takes a life and starts the regeneration when none is running. Callers check that a life is there.</summary>
    public void ReduceLife()
    {
        // Guarded: a wrap to 65535 lives would hand out unlimited play.
        if (Lives > 0) Lives--;
        if (LifeReplenishTimestamp == IdleReplenishTimestamp)
            LifeReplenishTimestamp = UnixTime.Now() + LifeInterval;
    }

    /// <summary>Adds the lives regenerated since the due time, carrying partial progress; true when lives were added. The caller saves.</summary>
    public bool CheckAndReplenishLife()
    {
        if (Lives >= MaxLives) return false;
        ulong now = UnixTime.Now();
        if (now < LifeReplenishTimestamp) return false;
        const ulong interval = LifeInterval;
        ulong d = interval == 0 ? 0 : (now - LifeReplenishTimestamp) / interval;
        Lives = ClampLives((ushort)(Lives + d + 1));
        if (Lives == MaxLives) LifeReplenishTimestamp = IdleReplenishTimestamp;
        else LifeReplenishTimestamp += interval * (d + 1);
        return true;
    }

    /// <summary>
    /// Lives below the maximum with no regeneration running (a profile saved in that state) start it
    /// now, as taking a life does, so that a life does come back; true when it started. The caller saves.
    /// </summary>
    public bool EnsureLifeRegeneration()
    {
        if (Lives >= MaxLives || LifeReplenishTimestamp != IdleReplenishTimestamp) return false;
        LifeReplenishTimestamp = UnixTime.Now() + LifeInterval;
        return true;
    }

    /// <summary>Whole seconds until the next life is due, 0 when it is due now or no regeneration runs.</summary>
    public long SecondsToNextLife()
    {
        ulong now = UnixTime.Now();
        if (LifeReplenishTimestamp == IdleReplenishTimestamp || LifeReplenishTimestamp <= now) return 0;
        return (long)Math.Min(LifeReplenishTimestamp - now, (ulong)long.MaxValue);
    }

    private static ushort ClampLives(ushort lives) => Math.Clamp(lives, (ushort)1, MaxLives);

    // Timed boosts: running when now is strictly before the end time.
    public bool IsInfiniteLifeMode() => UnixTime.Now() < InfiniteLifeEndTime;
    public bool IsInfinteWand() => UnixTime.Now() < InfiniteWandEndTime;
    public bool IsInfinteHourGlass() => UnixTime.Now() < InfiniteHourGlassEndTime;
    public bool IsCollectableTwiceTime() => UnixTime.Now() < CollectableTwiceEndTime;

    public ulong GetInfiniteLifeDuration() => Remaining(InfiniteLifeEndTime);
    public ulong GetInfiniteWandDuration() => Remaining(InfiniteWandEndTime);
    public ulong GetInfiniteHourGlassDuration() => Remaining(InfiniteHourGlassEndTime);
    public ulong GetCollectableTwiceTime() => Remaining(CollectableTwiceEndTime);

    public void AddInfiniteLife(ulong minutes) => InfiniteLifeEndTime = Extend(InfiniteLifeEndTime, minutes);
    public void AddInfiniteWand(ulong minutes) => InfiniteWandEndTime = Extend(InfiniteWandEndTime, minutes);
    public void AddInfiniteHourGlass(ulong minutes) => InfiniteHourGlassEndTime = Extend(InfiniteHourGlassEndTime, minutes);
    public void AddCollectableTwiceTime(ulong minutes) => CollectableTwiceEndTime = Extend(CollectableTwiceEndTime, minutes);

    private static ulong Remaining(ulong end)
    {
        ulong now = UnixTime.Now();
        return end > now ? end - now : 0;
    }

    /// <summary>A running boost grows by the minutes; a stopped one starts now.</summary>
    private static ulong Extend(ulong end, ulong minutes)
    {
        ulong now = UnixTime.Now();
        return (now < end ? end : now) + minutes * 60;
    }

    /// <summary>Extends the boost of a timed item by minutes; false for any other item.</summary>
    private bool ExtendBoost(uint id, ulong minutes)
    {
        switch ((RewardItem)id)
        {
            case RewardItem.InfiniteLife: AddInfiniteLife(minutes); return true;
            case RewardItem.InfiniteWand: AddInfiniteWand(minutes); return true;
            case RewardItem.InfiniteHour: AddInfiniteHourGlass(minutes); return true;
            case RewardItem.Collectable: AddCollectableTwiceTime(minutes); return true;
            default: return false;
        }
    }

    public InventoryItem? GetItem(uint id) => _inventory != null && _inventory.TryGetValue(id, out var item) ? item : null;

    /// <summary>Coins (low 32 bits), the seconds left of a running boost, or the inventory count.</summary>
    public uint GetItemCount(uint id)
    {
        switch ((RewardItem)id)
        {
            case RewardItem.Coins: return (uint)Coins;
            case RewardItem.InfiniteLife: return IsInfiniteLifeMode() ? (uint)GetInfiniteLifeDuration() : 0;
            case RewardItem.InfiniteWand: return IsInfinteWand() ? (uint)GetInfiniteWandDuration() : 0;
            case RewardItem.InfiniteHour: return IsInfinteHourGlass() ? (uint)GetInfiniteHourGlassDuration() : 0;
            default: return GetItem(id)?.Count ?? 0;
        }
    }

    public uint GetItemCount(RewardItem item) => GetItemCount((uint)item);

    /// <summary>Adds to an item: coins, boost minutes (lives, wand, hourglass) or inventory pieces.</summary>
    public void IncreaseItemCount(uint id, uint amount)
    {
        switch ((RewardItem)id)
        {
            case RewardItem.Coins: Coins += amount; return;
            case RewardItem.InfiniteLife: AddInfiniteLife(amount); return;
            case RewardItem.InfiniteWand: AddInfiniteWand(amount); return;
            case RewardItem.InfiniteHour: AddInfiniteHourGlass(amount); return;
        }
        if (GetItem(id) is { } item) item.Count += amount;
        else EnsureInventory().Add(id, new InventoryItem(amount));
    }

    /// <summary>
    /// Sets an absolute value: coins, or the inventory count (0 removes the entry, for every id but
    /// coins). For the timed items a non-zero count extends the boost by that many minutes.
    /// </summary>
    public void UpdateItemCount(uint id, uint count)
    {
        if (id == (uint)RewardItem.Coins)
        {
            Coins = count;
            return;
        }
        if (count == 0)
        {
            _inventory?.Remove(id);
            return;
        }
        if (ExtendBoost(id, count)) return;
        if (GetItem(id) is { } item) item.Count = count;
        else EnsureInventory().Add(id, new InventoryItem(count));
    }

    /// <summary>Grants a reward bundle and saves locally.</summary>
    public void ClaimRewards(NewRewardData rewards)
    {
        int n = Math.Min(rewards.RewardItems.Length, rewards.ItemCounts.Length);
        for (int i = 0; i < n; i++)
        {
            uint id = (uint)rewards.RewardItems[i];
            uint count = (uint)rewards.ItemCounts[i];
            uint value = id switch
            {
                (uint)RewardItem.InfiniteLife or (uint)RewardItem.InfiniteWand
                    or (uint)RewardItem.InfiniteHour or (uint)RewardItem.Collectable => count,
                (uint)RewardItem.Coins => (uint)Coins + count,
                _ => (GetItem(id)?.Count ?? 0) + count,
            };
            UpdateItemCount(id, value);
        }
        Save(false);
    }

    /// <summary>Grants a packed reward: the item in bits 0-7, the amount in bits 16-31.</summary>
    public void SaveRewardToProfile(uint packed)
    {
        uint id = packed & 0xFF;
        uint amount = packed >> 16;
        if (!ExtendBoost(id, amount)) IncreaseItemCount(id, amount);
    }

    /// <summary>The six booster counts "wand-hourglass-searchlight-undo-dryer-freeze".</summary>
    public string GetInventoryItemCount() => string.Create(CultureInfo.InvariantCulture,
        $"{Count(2)}-{Count(3)}-{Count(4)}-{Count(5)}-{Count(6)}-{Count(7)}");

    private uint Count(uint id) => GetItem(id)?.Count ?? 0;

    private Dictionary<uint, InventoryItem> EnsureInventory() => _inventory ??= new Dictionary<uint, InventoryItem>();
}
