#:project ../../src/Plumora.Sim/Plumora.Sim.csproj
#:property TreatWarningsAsErrors=true
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Sim;

// Writes the prepared games the screenshots start from: stores/first, stores/early, stores/mid and stores/late,
// each a data folder holding store.txt. The language line is rewritten per shot.
var root = args.Length > 0 ? args[0] : Path.Combine(AppContext.GetData("EntryPointFileDirectoryPath") as string ?? ".", "stores");

// Ten eggs and nothing else, as a first start leaves it once a language is chosen.
Write("first", PreparedGames.Store([10, 0, 0, 0], [], 0, 100, [0, 0, 0, 0]));
// One chick and its warehouse just full: a first game a few seconds after the first purchase.
Write("early", PreparedGames.Store([0, 0, 0, 0], [(0, 1)], 0, 5, [5, 0, 0, 0]));
// Birds of groups 0 and 1, the type-1 warehouse half full, and eggs enough to upgrade it.
Write("mid", PreparedGames.Store([5e7f, 400_000, 0, 0],
    [(0, 30), (1, 20), (2, 15), (3, 10), (4, 6), (5, 3), (8, 3), (9, 2), (10, 1)], 1, 102_600, [0, 51_300, 0, 0]));
// Birds in all four groups, the type-3 warehouse full.
Write("late", PreparedGames.Store([9e7f, 4e8f, 5e8f, 2e6f],
    [(0, 60), (2, 40), (4, 25), (6, 12), (7, 4), (8, 30), (10, 20), (12, 10), (14, 5), (15, 3),
     (16, 20), (18, 12), (20, 6), (22, 3), (23, 2), (24, 10), (25, 6), (26, 3), (27, 1)], 3, 1e9f, [0, 0, 0, 1e9f]));
return 0;

void Write(string name, MemoryPreferences prepared)
{
    var dir = Path.Combine(root, name);
    Directory.CreateDirectory(dir);
    foreach (var f in Directory.GetFiles(dir))
        File.Delete(f);
    var store = FilePreferences.Open(dir, new ListLog());
    foreach (var (key, isFloat, bits) in prepared.Entries())
    {
        if (isFloat)
            store.SetFloat(key, BitConverter.Int32BitsToSingle(bits));
        else
            store.SetInt(key, bits);
    }
    store.Close();
    Console.WriteLine(dir);
}
