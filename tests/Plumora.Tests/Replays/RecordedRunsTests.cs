using Plumora.Engine.Hosting;
using Plumora.Engine.Replay;
using Plumora.Engine.Services;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Scenes;

namespace Plumora.Tests.Replays;

/// <summary>
/// Plays made with the program (menus, first and later games, purchases, draws, a house ad, language
/// switches, bots, the window at two sizes) replay headless to the very store the recorded run left.
/// Any change that moves the game's behaviour by one float bit fails here.
/// </summary>
public sealed class RecordedRunsTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Replays", "Records");

    public static TheoryData<string> Records()
    {
        var names = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Folder, "*.rec").Order(StringComparer.Ordinal))
            names.Add(Path.GetFileNameWithoutExtension(file));
        return names;
    }

    [Fact]
    public void There_are_eleven_records() => Assert.Equal(11, Records().Count);

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_replays_to_the_store_the_recorded_run_left(string name)
    {
        var run = RecordedRun.Read(Path.Combine(Folder, name + ".rec"));
        Assert.True(run.Complete);
        Assert.NotNull(run.FinalStoreHash);

        var dir = Directory.CreateTempSubdirectory("plumora-records-").FullName;
        try
        {
            if (run.Store is { } store)
                File.WriteAllBytes(Path.Combine(dir, FilePreferences.StoreFileName), store);
            if (run.Backup is { } backup)
                File.WriteAllBytes(Path.Combine(dir, FilePreferences.BackupFileName), backup);
            var player = Replay(run, dir);

            Assert.True(player.Finished);
            Assert.False(player.Ads.RanOut);
            Assert.Equal(0, player.Ads.Unasked);
            var final = File.ReadAllBytes(Path.Combine(dir, FilePreferences.StoreFileName));
            // records made before stores carried a check line compare the entries as that build wrote them
            Assert.True(RecordFormat.SameStore(final, run.FinalStoreHash!.Value));
            // with the statistics counted beside the store, as the program counts them
            Assert.True(File.Exists(Path.Combine(dir, StoreFileNames.Stats.File)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The headless program's replay: the record's store in a data folder, the game assembled as the program does.</summary>
    private static RecordPlayer Replay(RecordedRun run, string dir)
    {
        var log = new ListLog();
        var player = new RecordPlayer(run);
        var game = new GameHost(new GameSetup
        {
            Scenes = GameScenes.Build,
            Store = FilePreferences.Open(dir, log),
            Stats = FilePreferences.Open(dir, log, names: StoreFileNames.Stats),
            Calendar = new FakeCalendar(),
            Seed = run.Seed,
            Log = log,
            Ads = new NeverReadyAdvertising(),
            Audio = new NullAudio(),
            Shell = new NullShell(log),
            Replay = player,
        });
        try
        {
            game.Start(run.Scene);
            var step = new FrameInput();
            while (!game.QuitRequested && game.RunFrame(step))
            {
            }
        }
        finally
        {
            game.Finish();
        }
        return player;
    }
}
