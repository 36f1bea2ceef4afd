using Plumora.Engine.Store;
using Plumora.Engine.Testing;

// Usage: Plumora.StoreWriter <folder>
// Continues the counter "n" found in the store and raises it forever, flushing as the game
// would. Every few rounds it waits for a write and prints "flushed <n>", so the parent knows
// a value that has reached the disk.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Plumora.StoreWriter <folder>");
    return 2;
}

var log = new ListLog();
var store = FilePreferences.Open(args[0], log);
foreach (var line in log.Lines)
    Console.WriteLine("log " + line);

// enough keys that a write takes a while, so kills land inside writes
var keys = new string[200];
for (var i = 0; i < keys.Length; i++)
    keys[i] = $"bird {i} = ü";

var n = store.GetInt("n");
Console.WriteLine($"start {n}");
var clock = 0.0;
for (var round = 0; ; round++)
{
    n++;
    store.SetInt("n", n);
    store.SetFloat("half", n * 0.5f);
    foreach (var key in keys)
        store.SetInt(key, n);
    // the clock runs a second per round so that every round hands over a snapshot
    clock += 1.0;
    store.MaybeFlush(clock);
    if (round % 20 == 0)
    {
        store.Flush();
        Console.WriteLine($"flushed {n}");
    }
}
