using Plumora.Bots;

namespace Plumora.Tests.Soak;

/// <summary>
/// What must hold after every frame of the game scene, whatever the player does. Bird counts and the
/// warehouse type are carried across reloads of the scene, since the game saves and restores them.
/// </summary>
internal sealed class Invariants
{
    public const int MaxEggObjects = 140;
    public const int MaxReelCells = 10;

    private readonly float[] owned = new float[32];
    private int warehouseType;
    private int baseObjects = -1;

    public long FramesChecked { get; private set; }
    public int MaxLiveObjects { get; private set; }
    public int MaxEggs { get; private set; }
    public int MaxCells { get; private set; }

    /// <summary>Live objects above the loaded scene's own that may exist at once: eggs, reel cells, sounds, feathers, panels.</summary>
    public int ObjectAllowance { get; init; } = 1500;

    public void Check(GameView v, long frame)
    {
        var scene = v.Scene;
        if (baseObjects < 0)
            baseObjects = scene.LiveObjectCount;
        for (var t = 0; t < 4; t++)
        {
            var stock = v.Stock(t);
            if (!float.IsFinite(stock) || stock < 0)
                Fail(v, frame, $"stock {t} is {stock}");
            var slot = v.Slot(t);
            if (!float.IsFinite(slot) || slot < 0)
                Fail(v, frame, $"warehouse slot {t} is {slot}");
        }
        for (var i = 0; i < 32; i++)
        {
            var n = v.Owned(i);
            if (!(n >= owned[i]))
                Fail(v, frame, $"bird {i} went from {owned[i]} to {n}");
            owned[i] = n;
        }
        var type = v.WarehouseType;
        if (type < 0 || type > 3 || type < warehouseType)
            Fail(v, frame, $"warehouse type went from {warehouseType} to {type}");
        warehouseType = type;
        if (v.Slot(type) > v.Capacity)
            Fail(v, frame, $"current slot {v.Slot(type)} over capacity {v.Capacity}");
        var eggs = v.EggObjects;
        if (eggs > MaxEggObjects)
            Fail(v, frame, $"{eggs} egg objects");
        var cells = v.ReelCells;
        if (cells > MaxReelCells)
            Fail(v, frame, $"{cells} reel cells");
        var live = scene.LiveObjectCount;
        if (live > baseObjects + ObjectAllowance)
            Fail(v, frame, $"{live} live objects, {baseObjects} at load");
        MaxLiveObjects = Math.Max(MaxLiveObjects, live);
        MaxEggs = Math.Max(MaxEggs, eggs);
        MaxCells = Math.Max(MaxCells, cells);
        FramesChecked++;
    }

    private static void Fail(GameView v, long frame, string what)
    {
        var stocks = string.Join(", ", Enumerable.Range(0, 4).Select(v.Stock));
        Assert.Fail($"frame {frame}: {what} (stocks {stocks}; warehouse {v.WarehouseType} {v.Slot(v.WarehouseType)}/{v.Capacity})");
    }
}
