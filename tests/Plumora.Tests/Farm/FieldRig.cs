/*
 * Builds a small headless scene around the field and its scroller, so that tests can drive egg
 * layout, bird arrivals, stock rows and the lottery window without the whole game. Build wires the
 * scene inside the host's callback, runs one frame so that the start-up methods have run, and
 * hands back a rig whose fields point at the live objects. The nested Exchange places birds in
 * OnStart and lays eggs in each frame while its PP is set; with PP null a test calls the map
 * itself. OccupiedSlots reads the layout back.
 */
using System.Numerics;
using Plumora.Controls;
using Plumora.Engine;
using Plumora.Engine.Testing;
using Plumora.Farm;

namespace Plumora.Tests.Farm;

/// <summary>
/// A small farm: 32 columns at x = 1 .. 32 with a bird picture each, strips beginning at 0.5, 8.5, 16.5 and 24.5,
/// four stock rows, a lottery window with its button, and a stand-in for the exchange that places the owned
/// birds at start-up (after the field and the scroller) and lays out the eggs in every frame step.
/// </summary>
internal sealed class FieldRig
{
    /// <summary>
    /// Each strip begins half a unit left of its group's first column: strip 1 at 8.5 lies between
    /// column 7 at x 8 and column 8 at x 9.
    /// </summary>
    public static readonly float[] Strips = [0.5f, 8.5f, 16.5f, 24.5f];
    public static readonly Sprite[] EggPictures = [new("egg/0"), new("egg/1"), new("egg/2"), new("egg/3")];
    public const float Up = 3f;
    public const float Down = -2f;

    /// <summary>Owns birds at start-up and drives the egg layout, as the exchange does.</summary>
    internal sealed class Exchange : FrameStepComponent
    {
        public MapManager? Manager;
        /// <summary>
        /// One flag per column. Null skips the placing altogether, which differs from 32 false
        /// flags, where each bird is hidden.
        /// </summary>
        public bool[]? Owned;
        /// <summary>
        /// The fill ratio handed to the map in each frame; while null, a cleared field is not
        /// filled again on the next step.
        /// </summary>
        public float? PP;

        protected internal override void OnStart()
        {
            if (Owned is null)
                return;
            // Unowned columns are passed too, since the call with false is what hides a bird. The
            // order matters to seeded tests: an arriving bird takes three random draws, a hidden
            // one none.
            for (var i = 0; i < 32; i++)
                Manager!.CreateCoCo(i, Owned[i]);
        }

        protected internal override void OnFrame()
        {
            if (PP is { } pp)
                Manager!.AvtoObnovAgze(pp);
        }
    }

    public required HeadlessHost Host;
    public required GameObject Farm;
    public required roolGorizont Rool;
    public required MapManager Map;
    public required Exchange Owner;
    public required GameObject Eggs;
    public required GameObject[] Birds;
    public required GameObject[] Rows;
    public required GameObject Window;
    public required GameObject WindowButton;

    /// <summary>
    /// Builds and starts the farm. <paramref name="owned"/> lists the owned bird indices; null places none
    /// (the field keeps its start-up flags).
    /// </summary>
    public static FieldRig Build(int[]? owned, ulong seed = 7, float[]? rowsY = null, float speadMovLine = 0.125f)
    {
        // Assigned inside the callback, where the host does not exist yet; its Host is filled in
        // after the first frame.
        FieldRig? rig = null;
        var host = HeadlessHost.ForScene(s =>
        {
            var drag = s.CreateObject("drag area");
            // Greater z lies further back, so the window button at z -1 stays in front where the
            // two overlap, at the area's lower edge.
            drag.LocalPosition = new Vector3(0, 0, 5);
            drag.AddComponent(new HitArea { Width = 26, Height = 10 });
            var dragButton = drag.AddComponent<Click1>();

            var farm = s.CreateObject("farm");
            var rool = farm.AddComponent(new roolGorizont { FonBut = dragButton });
            var map = farm.AddComponent(new MapManager());
            var eggs = s.CreateObject("eggs", farm);

            var birds = new GameObject[32];
            for (var i = 0; i < 32; i++)
            {
                var column = s.CreateObject("column " + i, farm);
                column.LocalPosition = new Vector3(1 + i, -1, 0);
                birds[i] = s.CreateObject("bird " + i, column);
                birds[i].AddComponent(new SpriteRenderer { Picture = new Sprite("bird/" + i) });
                map.CoCoSprite[i] = birds[i];
            }

            var stocks = s.CreateObject("stocks");
            // Even rows half a unit apart: at 0.125 a frame a row climbs one place in four frames.
            // Uneven heights make the map stack them again.
            var ys = rowsY ?? [2f, 1.5f, 1f, 0.5f];
            var rows = new GameObject[4];
            for (var i = 0; i < 4; i++)
            {
                rows[i] = s.CreateObject("row " + i, stocks);
                rows[i].LocalPosition = new Vector3(-5, ys[i], 0);
                map.LineMagnat[i] = rows[i];
            }

            var window = s.CreateObject("lottery window");
            var windowButton = s.CreateObject("lottery window button");
            windowButton.LocalPosition = new Vector3(10, -5, -1);
            windowButton.AddComponent(new HitArea { Width = 1, Height = 1 });

            map.AgzePerent = eggs;
            // Copied into the map's own array, as the strips are below, so a test that changes
            // map.RightType leaves the shared values alone.
            Array.Copy(EggPictures, map.Agze, 4);
            map.UpAgze = Up;
            map.DownAgze = Down;
            Array.Copy(Strips, map.RightType, 4);
            map.WhiteSprite = new Template("egg", sc =>
            {
                var egg = sc.CreateObject("egg");
                egg.AddComponent(new SpriteRenderer());
                return egg;
            });
            for (var i = 0; i < 8; i++)
                map.EffektPero[i] = Puff(i);
            map.Rool1 = rool;
            map.LotButGo = windowButton.AddComponent<Click1>();
            map.WindLoto = window;
            map.SpeadMovLine = speadMovLine;
            map.SoundKuraSpawn = new Template("arrival sound", sc =>
            {
                var o = sc.CreateObject("arrival sound");
                o.AddComponent(new SoundSource { Clip = "kura" });
                return o;
            });

            bool[]? flags = null;
            if (owned is not null)
            {
                // A repeated index sets the same flag again; one outside 0 to 31 throws. An empty
                // list gives 32 false flags.
                flags = new bool[32];
                foreach (var id in owned)
                    flags[id] = true;
            }
            var exchange = s.CreateObject("exchange").AddComponent(new Exchange { Manager = map, Owned = flags });
            // The exchange starts last because its arrivals move the farm and widen the scroller's
            // range; the scroller must first have read its right bound from the unmoved farm.
            s.SetStartOrder(rool, map, exchange);

            rig = new FieldRig
            {
                Host = null!,
                Farm = farm,
                Rool = rool,
                Map = map,
                Owner = exchange,
                Eggs = eggs,
                Birds = birds,
                Rows = rows,
                Window = window,
                WindowButton = windowButton,
            };
        }, seed);
        host.Step();
        rig!.Host = host;
        return rig;
    }

    /// <summary>A feather puff as the game builds them: hidden feathers gathered at the root.</summary>
    private static Template Puff(int kind) => new("feathers " + kind, s =>
    {
        var root = s.CreateObject("feathers " + kind);
        root.AddComponent(new FeatherPuff { Kind = kind });
        for (var i = 0; i < FeatherPuff.FeatherCount; i++)
        {
            var feather = s.CreateObject("feather", root);
            feather.LocalPosition = new Vector3(0, 0, -0.5f);
            feather.LocalScale = Vector3.Zero;
            feather.AddComponent(new SpriteRenderer { Picture = new Sprite("fx/feather"), Width = 0.42f, Height = 0.42f });
        }
        root.AddComponent(new DestroyMy { timeDestroy = 1.1f });
        return root;
    });

    /// <summary>The occupied egg slots, ascending.</summary>
    public List<int> OccupiedSlots()
    {
        var slots = new List<int>();
        // Slots come 30 to a strip, with up to 50 in the fourth, so a full field ends at slot 139,
        // well inside this scan.
        for (var k = 0; k < 200; k++)
        {
            if (Map.EggInSlot(k) is not null)
                slots.Add(k);
        }
        return slots;
    }
}
