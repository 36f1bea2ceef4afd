/*
 * Drives the Loto reel through a real engine with fake services and checks what it leaves in the
 * scene after each frame. The nested Reel builds a scene with one reel, its spawn points, stop
 * mark, frame and buttons; the tests then plan cells, start a run, step the engine and read back
 * positions, pictures, tints and sound counts. Random draws come from a fixed source, so the stop
 * offset, and with it the resting place, is known beforehand. The cells are planned before the
 * start, since a cell's rank depends on the mean of the plan. A run first rolls and then settles,
 * with a count that times the sound, the frame's move and its fade.
 */
using System.Numerics;
using Plumora.Controls;
using Plumora.Engine;
using Plumora.Engine.Hosting;
using Plumora.Engine.Services;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Lottery;

namespace Plumora.Tests.Lottery;

public sealed class LotoTests
{
    /// <summary>
    /// One word per rank from 0 to 7, with the rank as its digit, so a wrong word in a failed
    /// assertion names the rank that was chosen.
    /// </summary>
    private static readonly string[] Words = ["w0", "w1", "w2", "w3", "w4", "w5", "w6", "w7"];

    /// <summary>Every draw returns the value set, clamped into the range asked for.</summary>
    private sealed class FixedRandom : IRandomSource
    {
        /// <summary>
        /// Read at each draw, so a test may change it between runs. 5000 gives a stop offset of 0.
        /// </summary>
        public int Value;
        /// <summary>
        /// The upper bound is exclusive: with lo 0 and hi 10, a Value of 5000 gives 9. Math.Max
        /// keeps an empty range from making Math.Clamp throw; lo comes back instead.
        /// </summary>
        public int Range(int lo, int hi) => Math.Clamp(Value, lo, Math.Max(lo, hi - 1));
    }

    /// <summary>A reel with its stop mark at x 0, spawns at −8 and 8, a two-sprite frame with a third sprite below it.</summary>
    private sealed class Reel
    {
        public readonly FixedRandom Random = new() { Value = 5000 };
        public readonly FakeAudio Audio = new();
        public readonly Plumora.Engine.Engine Engine;
        /// <summary>
        /// Filled, like the other fields set to null! here, by the scene callback when the
        /// constructor loads the scene, so a test can use them once the constructor has returned.
        /// </summary>
        public Loto Loto = null!;
        public GameObject Frame = null!;
        public SpriteRenderer[] FrameSprites = null!;
        public GameObject Buttons = null!;
        public readonly Sprite[] Birds = new Sprite[32];
        public readonly Sprite[] Eggs = [new("egg0"), new("egg1"), new("egg2"), new("egg3")];

        /// <summary>
        /// leftX is the bound where cells leave, which sets how many fit: at two units apart, 8
        /// down to −8 takes 8 cells and 8 down to −40 takes 24. Without tints there are eight, one
        /// per word; fewer lower the highest rank.
        /// </summary>
        public Reel(float leftX = -8f, Color4[]? tints = null)
        {
            for (var i = 0; i < 32; i++)
                Birds[i] = new Sprite("bird" + i);
            var cell = new Template("cell", s =>
            {
                var root = s.CreateObject("cell");
                // A scale other than one, so the first-cell test can tell that the reel itself
                // sets a placed cell to scale one.
                root.LocalScale = new Vector3(3, 3, 3);
                root.AddComponent(new Block2
                {
                    MainSprite = s.CreateObject("bird", root).AddComponent<SpriteRenderer>(),
                    Yayco = s.CreateObject("egg", root).AddComponent<SpriteRenderer>(),
                    Text = s.CreateObject("word", root).AddComponent<TextLabel>(),
                });
                return root;
            });
            Template Sound(string clip) => new(clip, s =>
            {
                var o = s.CreateObject(clip);
                o.AddComponent(new SoundSource { Clip = clip });
                return o;
            });
            Engine = new GameHost(new GameSetup
            {
                Store = new MemoryPreferences(),
                Random = Random,
                Log = new ListLog(),
                Ads = new FakeAdvertising(),
                Audio = Audio,
                Shell = new FakeShell(),
                Scenes = (n, s) =>
                {
                    var obj = s.CreateObject("reel");
                    // Off the origin, so a mix-up of local and world positions in the reel would
                    // show in the checks, which read local ones.
                    obj.LocalPosition = new Vector3(1, 2, 3);
                    // The word array goes in as a clone, so nothing written to it through the
                    // component can alter the words the assertions expect.
                    Loto = obj.AddComponent(new Loto
                    {
                        Block = cell,
                        Priz = Birds,
                        Yay = Eggs,
                        MastPob = tints ?? Tints(8),
                        MastPobText = (string[])Words.Clone(),
                        SoundLotoTresk = Sound("tick"),
                        SoundLotoFin = Sound("fin"),
                    });
                    Loto.LeftSpawn = s.CreateObject("left", obj);
                    Loto.LeftSpawn.LocalPosition = new Vector3(leftX, 0.5f, -1f);
                    Loto.RightSpawn = s.CreateObject("right", obj);
                    // Height and depth differ from the left spawn's, which shows where a cell gets
                    // them: x comes from here, y and z from the left spawn, as in the expected
                    // (8.99, 0.5, −1).
                    Loto.RightSpawn.LocalPosition = new Vector3(8f, 7f, 7f);
                    Loto.Finish = s.CreateObject("finish", obj);
                    Frame = s.CreateObject("frame", obj);
                    // Far from the stop marks used here, so the frame's placement shows as a
                    // change of x, while y and z must stay as they are.
                    Frame.LocalPosition = new Vector3(50, 0.25f, -0.5f);
                    var glow = s.CreateObject("glow", Frame);
                    var under = s.CreateObject("under", glow);
                    // The frame, its child and its grandchild, in that order. The fade reaches the
                    // first two, and the child also takes on the frame's red, green and blue; the
                    // grandchild keeps its alpha of 0.9.
                    FrameSprites =
                    [
                        Frame.AddComponent(new SpriteRenderer { Tint = new Color4(0.2f, 0.4f, 0.6f, 1f) }),
                        glow.AddComponent(new SpriteRenderer { Tint = new Color4(1f, 1f, 1f, 1f) }),
                        under.AddComponent(new SpriteRenderer { Tint = new Color4(0.5f, 0.5f, 0.5f, 0.9f) }),
                    ];
                    Loto.RamZak = Frame;
                    Buttons = s.CreateObject("buttons");
                    // Differs both from the place used during a run, (0, 100, 0), and from the one
                    // after it, zero, so either move can be seen.
                    Buttons.LocalPosition = new Vector3(4, 4, 4);
                    Loto.ButtonObs = Buttons;
                    return true;
                },
            }).Engine;
            Engine.LoadSceneNow(0);
            Step();
        }

        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
                Engine.Step(1f / 60f);
        }

        /// <summary>Plans one cell per bird given and starts the reel on <paramref name="winner"/>.</summary>
        public void Start(int winner, params int[] birds)
        {
            for (var i = 0; i < birds.Length; i++)
                Loto.SetYach(i, birds[i], "Курица!");
            // The winner is passed counted from one: index 20 goes in as 21, which
            // WinningCellPlusOne then reports.
            Loto.StartRuletka(winner + 1);
        }

        /// <summary>
        /// The spawns, the finish and the frame are children of the reel too, so cells are told
        /// apart by their Block2. They come in child order, which need not be their order along the
        /// strip.
        /// </summary>
        public List<GameObject> Cells()
        {
            var cells = new List<GameObject>();
            var reel = Loto.GameObject;
            for (var i = 0; i < reel.ChildCount; i++)
            {
                var c = reel.GetChild(i);
                // A parked cell has left the strip and waits to be filled in again.
                if (c.IsAlive && !Parking.IsParked(c) && c.GetComponent<Block2>() is not null)
                    cells.Add(c);
            }
            return cells;
        }

        /// <summary>
        /// Returns the number of frames taken. The cap of 5000 turns a reel that does not stop into
        /// a failed assertion instead of a hang.
        /// </summary>
        public int RunToEnd()
        {
            var frames = 0;
            while (Loto.Running && frames < 5000)
            {
                Step();
                frames++;
            }
            Assert.False(Loto.Running);
            return frames;
        }

        /// <summary>How often a clip has played so far.</summary>
        public int Count(string clip) => Audio.Played.Count(p => p == clip);

        /// <summary>
        /// Single throws unless exactly one cell on the strip shows the bird, so a test must give
        /// the sought cell a bird that no other cell on the strip has at that moment.
        /// </summary>
        public GameObject CellOf(int bird) =>
            Cells().Single(c => c.GetComponent<Block2>()!.MainSprite!.Picture == Birds[bird]);
    }

    /// <summary>
    /// The red channel holds the index in tenths, so a checked colour gives away its rank: 0.2 is
    /// rank 2.
    /// </summary>
    private static Color4[] Tints(int n)
    {
        var tints = new Color4[n];
        for (var i = 0; i < n; i++)
            tints[i] = new Color4(i / 10f, 0, 0);
        return tints;
    }

    /// <summary>
    /// Callers pass a length of winner + 7, which leaves six planned cells after the winner to fill
    /// the strip on its right while it comes to rest.
    /// </summary>
    private static int[] Plan(int length, int winner, int winnerBird, int otherBird = 0)
    {
        var birds = new int[length];
        Array.Fill(birds, otherBird);
        birds[winner] = winnerBird;
        return birds;
    }

    /// <summary>
    /// With the winner as far off as index 90, the first frame moves by the full step. Bird 13 is
    /// in the second family of eight, 13 / 8 = 1 in whole numbers, hence egg 1.
    /// </summary>
    [Fact]
    public void The_first_cell_comes_in_just_right_of_the_spawn_point_and_shows_its_planned_bird()
    {
        var reel = new Reel();
        reel.Start(90, Plan(97, 90, 0, otherBird: 13));
        reel.Step();

        var cell = Assert.Single(reel.Cells());
        // Placed at 8 − 0.01 + 2, then moved by the full step of 1 in the same frame.
        Assert.Equal(new Vector3(8.99f, 0.5f, -1f), cell.LocalPosition);
        Assert.Equal(Vector3.One, cell.LocalScale);
        Assert.Same(reel.Loto.GameObject, cell.Parent);
        var holder = cell.GetComponent<Block2>()!;
        Assert.Same(reel.Birds[13], holder.MainSprite!.Picture);
        Assert.Same(reel.Eggs[1], holder.Yayco!.Picture);
        Assert.Equal(1, reel.Count("tick"));
        Assert.Equal(new Vector3(0, 100, 0), reel.Buttons.LocalPosition);
    }

    /// <summary>
    /// Cells are filled in again for later birds, so an egg left from the earlier bird would put a
    /// second picture in the new bird's set. Indices 0 to 31 bring each bird once, and 32 to 37
    /// repeat birds 0 to 5 behind the winner.
    /// </summary>
    [Fact]
    public void Every_cell_shows_the_egg_its_bird_lays()
    {
        // The egg type of each of the 32 birds, by family of eight.
        const string EggOf = "00000000" + "11111111" + "22222222" + "33333333";
        var reel = new Reel();
        var birds = new int[38];
        for (var i = 0; i < birds.Length; i++)
            birds[i] = i % 32;
        reel.Start(31, birds);
        var shown = new Dictionary<Sprite, HashSet<Sprite?>>();
        // Collected after each frame, because most cells have left the strip by the time the run
        // stops.
        while (reel.Loto.Running)
        {
            reel.Step();
            foreach (var cell in reel.Cells())
            {
                var holder = cell.GetComponent<Block2>()!;
                var bird = holder.MainSprite!.Picture!;
                if (!shown.TryGetValue(bird, out var eggs))
                    shown[bird] = eggs = [];
                eggs.Add(holder.Yayco!.Picture);
            }
        }
        for (var b = 0; b < 32; b++)
        {
            Assert.True(shown.TryGetValue(reel.Birds[b], out var eggs), $"bird {b} never came on the strip");
            // The digit is the egg's index: bird 17 reads '2', so egg 2 is expected.
            var egg = reel.Eggs[EggOf[b] - '0'];
            Assert.True(eggs.SetEquals([egg]), $"bird {b} showed {string.Join(", ", eggs)}, not {egg}");
        }
    }

    /// <summary>
    /// Object identity tells new cells from refilled ones, and parked cells are not filtered out
    /// here. More than 30 ticks mean more than 30 cells placed, yet at most ten different objects
    /// may have served for them.
    /// </summary>
    [Fact]
    public void A_long_turn_fills_in_the_same_ten_cells_again_and_makes_no_new_ones()
    {
        var reel = new Reel(-8f);
        reel.Start(40, Plan(47, 40, 31));
        var seen = new HashSet<GameObject>();
        while (reel.Loto.Running)
        {
            reel.Step();
            var children = reel.Loto.GameObject;
            for (var i = 0; i < children.ChildCount; i++)
            {
                if (children.GetChild(i).GetComponent<Block2>() is not null)
                    seen.Add(children.GetChild(i));
            }
        }
        Assert.True(reel.Count("tick") > 30);
        Assert.InRange(seen.Count, 2, 10);
    }

    /// <summary>
    /// A cell that has not yet passed the left bound may still move by a full step of 1 in that
    /// frame, so it can be seen as far out as leftX − 1, or −9 for a bound of −8.
    /// </summary>
    [Theory]
    [InlineData(-8f)]
    [InlineData(-40f)]      // would need 24 cells: new ones wait for the tenth slot to free
    public void The_strip_keeps_exact_spacing_removes_cells_on_the_left_and_never_holds_more_than_ten(float leftX)
    {
        var reel = new Reel(leftX);
        reel.Start(40, Plan(47, 40, 31));
        var most = 0;
        while (reel.Loto.Running)
        {
            reel.Step();
            var cells = reel.Cells();
            most = Math.Max(most, cells.Count);
            Assert.True(cells.Count <= 10);
            // Neighbours on the strip are found by x, since child order does not give them. The
            // gap is compared to three decimals to leave room for float rounding.
            cells.Sort((a, b) => a.LocalPosition.X.CompareTo(b.LocalPosition.X));
            for (var i = 1; i < cells.Count; i++)
                Assert.Equal(2f, cells[i].LocalPosition.X - cells[i - 1].LocalPosition.X, 3);
            // A cell found past the left bound is gone by the next frame.
            for (var i = 0; i < cells.Count; i++)
                Assert.True(cells[i].LocalPosition.X >= leftX - 1f);
        }
        if (leftX < -20f)
            Assert.Equal(10, most);
        else
            Assert.True(reel.Count("tick") > reel.Cells().Count + 20);   // one tick per cell made; most are gone
    }

    [Fact]
    public void On_a_full_strip_a_leaving_cell_keeps_its_slot_to_the_end_of_its_frame()
    {
        // 48 units between the spawns would take 24 cells: all ten slots fill, and each later cell waits for one.
        var reel = new Reel(-40f);
        reel.Start(40, Plan(47, 40, 31));
        var waits = 0;
        while (reel.Loto.Running)
        {
            var before = reel.Cells();
            var ticks = reel.Count("tick");
            // Counted before the step, so the cell about to be taken off is known in advance.
            // Cells stand 2 apart and move by at most 1 a frame, so no second one can be past the
            // bound with it.
            var leaving = before.Count(c => c.LocalPosition.X < -40f);
            reel.Step();
            if (before.Count < 10 || leaving == 0)
                continue;
            // The frame a cell leaves a full strip adds none and plays no tick; the next frame does both.
            Assert.Equal(1, leaving);
            var after = reel.Cells();
            Assert.Equal(ticks, reel.Count("tick"));
            Assert.Equal(9, after.Count);
            var rightmost = after.MaxBy(c => c.LocalPosition.X)!;
            // A second step within the same pass of the loop. The new cell is measured against the
            // former rightmost one at its current position, as both move with the strip.
            reel.Step();
            Assert.Equal(ticks + 1, reel.Count("tick"));
            var added = Assert.Single(reel.Cells(), c => !after.Contains(c));
            Assert.Equal(2f, added.LocalPosition.X - rightmost.LocalPosition.X, 3);
            waits++;
        }
        Assert.True(waits > 10, $"only {waits} cells waited for a slot");
    }

    /// <summary>
    /// The offset is (drawn − 5000) / 5000: 0 gives −1 and 9999 gives 0.9998. The mark is the
    /// finish at 0 less that offset, so a draw of 0 puts it at x = 1.
    /// </summary>
    [Theory]
    [InlineData(0, -1f)]
    [InlineData(5000, 0f)]
    [InlineData(9999, 0.9998f)]
    public void The_winner_settles_just_past_the_offset_stop_mark_and_the_frame_goes_there(int drawn, float offset)
    {
        var reel = new Reel();
        reel.Random.Value = drawn;
        reel.Start(20, Plan(27, 20, 31));
        Assert.Equal(offset, reel.Loto.StopOffset, 4);

        reel.RunToEnd();
        var mark = 0f - reel.Loto.StopOffset;
        var winner = reel.CellOf(31);
        // Past the mark by less than one least step, then MinSpd × (1 + 1/2 + ... + 1/71) more.
        var creep = 0.01f * 4.8468f;
        // With the mark at 0, the winner must rest between about −0.0586 and −0.0484: a creep of
        // 0.0485, plus up to 0.01 from the frame that crossed the mark. The frame, in contrast,
        // stands on the mark exactly.
        Assert.InRange(winner.LocalPosition.X, mark - creep - 0.01f - 1e-4f, mark - creep + 1e-4f);
        Assert.Equal(mark, reel.Frame.LocalPosition.X);
        Assert.Equal(new Vector2(0.25f, -0.5f), new Vector2(reel.Frame.LocalPosition.Y, reel.Frame.LocalPosition.Z));
    }

    /// <summary>
    /// The settle count times the events: the sound at 1, the frame's move at 10, the fade after 10
    /// and the end at 71. Alpha is (count − 10) / 20 without a cap, so 20 gives 0.5, 30 gives 1 and
    /// 71 gives 61 / 20 = 3.05.
    /// </summary>
    [Fact]
    public void Each_settle_event_happens_once_at_its_count()
    {
        var reel = new Reel();
        reel.Start(20, Plan(27, 20, 31));
        Assert.Equal(0f, reel.FrameSprites[0].Tint.A);
        Assert.Equal(new Color4(0.2f, 0.4f, 0.6f, 0f), reel.FrameSprites[1].Tint);

        // Holds the settle count at each move of the frame, so a second placement would add an
        // entry and a mistimed one would change it.
        var framePlaced = new List<float>();
        var lastX = reel.Frame.LocalPosition.X;
        while (reel.Loto.Running)
        {
            reel.Step();
            var zam = reel.Loto.SettleCount;
            if (reel.Frame.LocalPosition.X != lastX)
            {
                framePlaced.Add(zam);
                lastX = reel.Frame.LocalPosition.X;
            }
            Assert.Equal(zam >= 1f ? 1 : 0, reel.Count("fin"));
            var alpha = zam > 10f ? (zam - 10f) / 20f : 0f;
            Assert.Equal(alpha, reel.FrameSprites[0].Tint.A);
            Assert.Equal(alpha, reel.FrameSprites[1].Tint.A);
            Assert.Equal(new Color4(0.2f, 0.4f, 0.6f, alpha), reel.FrameSprites[1].Tint);
            if (zam == 20f)
            {
                reel.Frame.LocalPosition = new Vector3(77, 0.25f, -0.5f);   // placed once: not put back
                // Must follow the move made here, or the next frame would record it as a placement
                // by the reel.
                lastX = 77f;
            }
        }
        Assert.Equal([10f], framePlaced);
        Assert.Equal(77f, reel.Frame.LocalPosition.X);
        Assert.Equal(71f, reel.Loto.SettleCount);
        Assert.Equal(3.05f, reel.FrameSprites[0].Tint.A, 4);
        Assert.Equal(0.9f, reel.FrameSprites[2].Tint.A);
        Assert.Equal(1, reel.Count("fin"));

        // The buttons are still away in the frame that ends the run and come back in the next, to
        // zero and not to the (4, 4, 4) they started from.
        Assert.Equal(new Vector3(0, 100, 0), reel.Buttons.LocalPosition);
        reel.Step();
        Assert.Equal(Vector3.Zero, reel.Buttons.LocalPosition);
    }

    [Fact]
    public void A_new_run_adds_its_cells_after_those_of_the_last_and_still_stops_on_the_mark()
    {
        var reel = new Reel();
        reel.Start(20, Plan(27, 20, 31));
        reel.RunToEnd();
        // Held by reference: this cell moves on with the strip in the next run, and the later
        // comparison reads its position at that time.
        var rightmost = reel.Cells().MaxBy(c => c.LocalPosition.X)!;

        // A draw of 0 moves the mark to x = 1. Bird 5 is not in the first plan, so its first
        // appearance is the first cell of the new run.
        reel.Random.Value = 0;
        reel.Start(21, Plan(28, 21, 30, otherBird: 5));
        Assert.Equal(0f, reel.FrameSprites[0].Tint.A);
        while (!reel.Cells().Exists(c => c.GetComponent<Block2>()!.MainSprite!.Picture == reel.Birds[5]))
            reel.Step();
        var first = reel.CellOf(5);
        Assert.Equal(rightmost.LocalPosition.X + 2f, first.LocalPosition.X, 4);

        reel.RunToEnd();
        var winner = reel.CellOf(30);
        // The same resting range as for a single run, about 0.0485 to 0.0585 past the mark, with
        // the limits rounded outward.
        Assert.InRange(winner.LocalPosition.X, 1f - 0.06f, 1f - 0.048f);
        Assert.Equal(1f, reel.Frame.LocalPosition.X);
        Assert.Equal(2, reel.Count("fin"));
    }

    /// <summary>
    /// Thirty frames of at most 1 unit fall short of the 50 or so that cell 20 needs to reach the
    /// mark, so the first run is cut off while rolling and the single finish sound belongs to the
    /// second.
    /// </summary>
    [Fact]
    public void A_start_during_a_run_replaces_the_plan_at_once()
    {
        var reel = new Reel();
        reel.Start(20, Plan(27, 20, 31));
        reel.Step(30);
        reel.Start(20, Plan(27, 20, 29, otherBird: 4));
        Assert.Equal(0f, reel.Loto.SettleCount);
        Assert.Equal(21, reel.Loto.WinningCellPlusOne);
        reel.RunToEnd();
        Assert.Equal(1, reel.Count("fin"));
        Assert.Contains(reel.Cells(), c => c.GetComponent<Block2>()!.MainSprite!.Picture == reel.Birds[29]);
    }

    /// <summary>
    /// The mean bird is rounded to a base, an exact half going down, and the rank is bird − base +
    /// 1, one more on an elite reel, clamped to 0 to 7. Birds 0 and 10 have base 5, giving −4,
    /// raised to 0, and 6. Three 0s and a 31 have mean 7.75 and base 8, so 31 gives 24, cut to 7.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5, 5, 5 }, false, new[] { 1, 1, 1 })]          // one bird: every cell rank 1
    [InlineData(new[] { 5, 5, 5 }, true, new[] { 2, 2, 2 })]           // one rank higher on an elite reel
    [InlineData(new[] { 1, 2 }, false, new[] { 1, 2 })]                // mean 1.5: base 1
    [InlineData(new[] { 1, 2, 2, 2 }, false, new[] { 0, 1, 1, 1 })]    // mean 1.75 rounds up to base 2
    [InlineData(new[] { 0, 10 }, false, new[] { 0, 6 })]               // two or more below base: rank 0
    [InlineData(new[] { 0, 0, 0, 31 }, false, new[] { 0, 0, 0, 7 })]   // clamped to the last rank
    [InlineData(new[] { 40, 40 }, false, new[] { 1, 1 })]              // bird indices above 31 become 31
    public void Tier_words_rate_each_cell_against_the_reels_mean(int[] birds, bool elite, int[] ranks)
    {
        var reel = new Reel();
        // The text "osoba" is what makes the reel elite. After the start, PlannedText gives the
        // word of the rank and not the text passed here.
        for (var i = 0; i < birds.Length; i++)
            reel.Loto.SetYach(i, birds[i], elite ? "osoba" : "Курица!");
        reel.Loto.StartRuletka(1);
        for (var i = 0; i < birds.Length; i++)
        {
            Assert.Equal(Math.Min(birds[i], 31), reel.Loto.PlannedBird(i));
            Assert.Equal(Words[ranks[i]], reel.Loto.PlannedText(i));
            Assert.Equal(new Color4(ranks[i] / 10f, 0, 0), reel.Loto.PlannedColor(i));
        }
    }

    /// <summary>
    /// Bird 9 over base 4 would be rank 6, but three tints cap it at 2. Had the two bad cells
    /// counted, the mean would be 17.75 and bird 9 would fall to rank 0, so "w2" also proves that
    /// they were dropped.
    /// </summary>
    [Fact]
    public void Fewer_tints_than_words_cap_the_rank_and_bad_cell_numbers_are_ignored()
    {
        var reel = new Reel(tints: Tints(3));
        reel.Loto.SetYach(-1, 31, "osoba");
        reel.Loto.SetYach(100, 31, "osoba");
        reel.Loto.SetYach(0, 0, "Курица!");
        reel.Loto.SetYach(1, 9, "Курица!");
        reel.Loto.StartRuletka(1);

        // Mean 4.5 over the two planned cells only: base 4.
        Assert.Equal("w0", reel.Loto.PlannedText(0));
        Assert.Equal("w2", reel.Loto.PlannedText(1));
        Assert.Equal(new Color4(0.2f, 0, 0), reel.Loto.PlannedColor(1));
    }

    /// <summary>
    /// Measuring starts at a count of 2, after the finish sound has been made at 1. OnFrame is
    /// called directly to keep the engine's own work out of the figure, and 100 calls run beyond
    /// the end at 71, so the frame's move, the fade, the stop and idle frames are all included.
    /// </summary>
    [Fact]
    public void Frames_of_a_settling_or_idle_reel_allocate_nothing()
    {
        var reel = new Reel();
        reel.Start(20, Plan(27, 20, 31));
        while (reel.Loto.SettleCount < 2f)
            reel.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            reel.Loto.OnFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(reel.Loto.Running);
    }
}
