using System.Numerics;
using Plumora.Ads;
using Plumora.Controls;
using Plumora.Engine;
using Plumora.Engine.Services;
using Plumora.Exchange;
using Plumora.Farm;
using Plumora.Lottery;
using Plumora.Shop;
using Plumora.Statistics;
using Plumora.Texts;

namespace Plumora.Scenes;

/// <summary>
/// The game: the catalogue down the left edge, and to its right the stock rows on top, the farm field
/// in the middle (with the lottery window sliding in over it) and the warehouse bar below.
/// The view is at least 20 units wide (4:3); wider windows widen the field.
/// </summary>
internal static class GameScene
{
    // The catalogue takes this much of the left edge; the rest of the width is the field's.
    public const float CatalogueWidth = 7.8f;
    // Centre of the area right of the catalogue: (-half + CatalogueWidth + half) / 2 at any width.
    public const float FieldCentreX = CatalogueWidth / 2f;
    public const float FieldBottom = -7.5f;
    public const float FieldTop = 5.2f;

    // A catalogue row's Buy button (in the row's units), and the room its price and output have left of it.
    private const float RowBuyWidth = 0.94f;
    private const float RowBuyX = 1.2f;
    private const float RowTextRoom = RowBuyX - (RowBuyWidth + 0.04f) / 2 - 0.03f + 0.57f;

    public static readonly string[] BirdPictures = MakeNames("birds/bird", Flock.Kinds);
    public static readonly string[] EggPictures = ["eggs/egg0", "eggs/egg1", "eggs/egg2", "eggs/egg3"];

    private static string[] MakeNames(string prefix, int count)
    {
        var names = new string[count];
        for (var i = 0; i < count; i++)
            names[i] = prefix + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }

    /// <summary>Local x of bird i's column on the farm; the four groups stand half a column apart.</summary>
    public static float ColumnX(int i) => -1.3f + i + 0.5f * (i / 8);

    /// <summary>Where the egg strip of group g begins on the farm (the left edge of its region).</summary>
    public static float RegionLeft(int g) => -2.05f + 8.5f * g;

    public static void Build(Scene s)
    {
        var birds = new Sprite[Flock.Kinds];
        for (var i = 0; i < Flock.Kinds; i++)
            birds[i] = new Sprite(BirdPictures[i]);
        var eggs = new Sprite[4];
        for (var t = 0; t < 4; t++)
            eggs[t] = new Sprite(EggPictures[t]);

        var languages = s.CreateObject("languages").AddComponent<Languages>();
        s.CreateObject("back key").AddComponent(new ButEscape { GoUro = true, NoLevel = GameScenes.Menu });
        s.CreateObject("screen size").AddComponent<EkranUrovn>();

        var sky = Ui.Picture(s, "sky", "farm/sky", new(20, 15), at: new(0, 0, 50));
        sky.AddComponent(new ScreenFit { Fill = true, Cover = true });

        var sounds = new SoundTemplates();
        var farm = BuildFarm(s, birds, eggs, sounds, out var scroller);
        var hud = BuildStockRows(s, eggs, farm);
        var ads = BuildAds(s);
        var birsa = s.CreateObject("exchange").AddComponent<Birsa>();
        var reel = BuildLottery(s, birds, eggs, sounds, farm, birsa, languages, out var drawCaptions, out var closeRelay);
        var warehouse = BuildWarehouse(s, farm, birsa, languages, eggs, hud.Stocks);
        closeRelay.To = farm.LotButGo;
        var catalogue = BuildCatalogue(s, birds, eggs, birsa, languages);
        BuildCounts(s, farm, birsa, catalogue);
        BuildSoundSwitch(s, x: -0.85f, y: -6.75f, z: 1.5f);
        StatsLayout.Build(s, languages, buttonOffset: -2.15f, buttonY: -6.75f, buttonZ: 1.5f);
        BuildHints(s, birsa, catalogue, warehouse, farm);
        s.CreateObject("full warehouse notice").AddComponent(new FullWarehouseNotice { Birsa1 = birsa, Languages1 = languages });

        birsa.Manager1 = farm;
        birsa.kolvoTX = hud.Stocks;
        birsa.speadTX = hud.Rates;
        birsa.LotoM = reel;
        birsa.ReklamM1 = ads;
        birsa.Languages1 = languages;
        birsa.SoundAdSklad = sounds.Collect;
        birsa.SoundBigSklad = sounds.Upgrade;

        languages.SetTextLang = [warehouse.CollectCaption, warehouse.UpgradeCaption, drawCaptions[0], drawCaptions[1], drawCaptions[2],
            warehouse.StandInCaption, drawCaptions[3]];

        // Made last, so that it starts after the exchange has loaded and counts each frame after everything that changed it.
        s.CreateObject("statistics counter").AddComponent(new StatsCounter { Birsa1 = birsa });

        // The field and its scroller start before the exchange places the birds; the exchange
        // before the catalogue reads its prices.
        s.SetStartOrder(languages, scroller, farm, ads, birsa, catalogue, reel);
    }

    private sealed class SoundTemplates
    {
        public readonly Template Collect = Sound("collect", 0.9f);
        public readonly Template Upgrade = Sound("upgrade", 0.9f);
        // Kept by the farm and the reel and played again for every arrival, cell and turn.
        public readonly Template Arrival = Sound("arrival", 0.8f, kept: true);
        public readonly Template Tick = Sound("tick", 0.7f, kept: true);
        public readonly Template Finish = Sound("finish", 0.9f, kept: true);

        private static Template Sound(string clip, float volume, bool kept = false)
        {
            var name = "sound " + clip;
            return new(name, s => Make(s, name, clip, volume, kept));
        }

        private static GameObject Make(Scene s, string name, string clip, float volume, bool kept)
        {
            var o = s.CreateObject(name);
            o.AddComponent(new SoundSource { Clip = clip, Volume = volume });
            if (!kept)
                o.AddComponent(new DestroyMy { timeDestroy = 3f });
            return o;
        }
    }

    private static MapManager BuildFarm(Scene s, Sprite[] birds, Sprite[] eggs, SoundTemplates sounds, out roolGorizont scroller)
    {
        // The field's drag area covers the field only, behind everything else that takes presses.
        var fieldArea = s.CreateObject("field drag area");
        fieldArea.LocalPosition = new Vector3(0, (FieldBottom + FieldTop) / 2, 20);
        fieldArea.AddComponent(new HitArea { Height = FieldTop - FieldBottom, Focusable = false });
        fieldArea.AddComponent(new ScreenFit { Fill = true, InsetLeft = CatalogueWidth });
        var fonBut = fieldArea.AddComponent<Click1>();

        // The anchor keeps the farm's origin four units right of the field's left edge.
        var anchor = s.CreateObject("farm anchor");
        anchor.LocalPosition = new Vector3(0, FieldBottom, 30);
        anchor.AddComponent(new ScreenFit { Edge = -1, Offset = CatalogueWidth + 4f });

        var farmObject = s.CreateObject("farm", anchor);
        farmObject.LocalScale = new Vector3(Panels.Scale, Panels.Scale, 1);
        scroller = farmObject.AddComponent(new roolGorizont { FonBut = fonBut });
        var farm = farmObject.AddComponent<MapManager>();
        farmObject.AddComponent(new FarmWheel());

        // Backdrops: one region per group, with a mirrored copy beyond each end for wide windows.
        // Regions reach from the ground to the top of the field; their ground (the lower 40%) holds the eggs.
        const float regionWidth = 8.5f, regionHeight = (FieldTop - FieldBottom) / Panels.Scale;
        for (var g = -1; g <= 4; g++)
        {
            var picture = g < 0 ? 0 : g > 3 ? 3 : g;
            var region = Ui.Picture(s, "region " + g, "farm/region" + picture, new(regionWidth, regionHeight), farmObject,
                new(RegionLeft(0) + regionWidth * (g + 0.5f), regionHeight / 2, 8));
            if (g < 0 || g > 3)
                region.LocalScale = new Vector3(-1, 1, 1);
        }
        for (var g = 0; g < 4; g++)
            farm.RightType[g] = RegionLeft(g);

        for (var i = 0; i < Flock.Kinds; i++)
        {
            var column = s.CreateObject("column " + i, farmObject);
            column.LocalPosition = new Vector3(ColumnX(i), 0, 0);
            Ui.Picture(s, "perch " + i, "farm/post", new(0.75f, 0.28f), column, new(0, 2.18f, 1.6f));
            var bird = Ui.Picture(s, "bird " + i, birds[i].Name, new(0.95f, 0.95f), column, new(0, 2.68f, 1.5f));
            farm.CoCoSprite[i] = bird;
        }

        // Clouds drift over the day skies (the first three regions), in front of their painted ones.
        var clouds = new GameObject[4];
        for (var c = 0; c < clouds.Length; c++)
        {
            clouds[c] = Ui.Picture(s, "cloud " + c, "farm/cloud", new(1.5f - 0.2f * (c % 2), 0.75f - 0.1f * (c % 2)), farmObject,
                new(RegionLeft(0) + 6.4f * c + 1.5f, 4.55f + 0.45f * (c % 2), 7.5f));
        }
        farmObject.AddComponent(new FarmLife
        {
            Birds = farm.CoCoSprite,
            Clouds = clouds,
            CloudLeft = RegionLeft(0) - 1f,
            CloudRight = RegionLeft(3) - 0.5f,
        });

        farm.AgzePerent = s.CreateObject("eggs", farmObject);
        farm.Agze = eggs;
        farm.DownAgze = 0.22f;
        farm.UpAgze = 1.85f;
        farm.MaxSizeA = 0.5f;
        farm.MinSizeA = 1f;
        farm.WhiteSprite = new Template("egg", t =>
        {
            var egg = t.CreateObject("egg");
            egg.AddComponent(new SpriteRenderer { Picture = eggs[0], Width = 0.3f, Height = 0.375f });
            egg.AddComponent<EggBounce>();
            return egg;
        });
        for (var k = 0; k < 8; k++)
            farm.EffektPero[k] = FeatherTemplate(k);
        farm.Rool1 = scroller;
        farm.SoundKuraSpawn = sounds.Arrival;
        farm.SpeadMovLine = 0.06f;
        return farm;
    }

    private static Template FeatherTemplate(int kind) => new("feathers " + kind, s =>
    {
        var root = s.CreateObject("feathers " + kind);
        var puff = root.AddComponent(new FeatherPuff { Kind = kind });
        for (var i = 0; i < FeatherPuff.FeatherCount; i++)
        {
            var f = Ui.Picture(s, "feather", i % 3 == 2 ? "fx/sparkle" : "fx/feather", new(0.42f, 0.42f), root, new(0, 0, -0.5f));
            f.LocalScale = Vector3.Zero;
            // One raster whichever bird and frame: between a small bird's feathers and a big one's, so that
            // neither is drawn much smaller (which sparkles) or much larger (which blurs) than it.
            f.GetComponent<SpriteRenderer>()!.RasterScale = 2.2f;
        }
        return root;
    });

    private sealed record StockRows(TextLabel[] Stocks, TextLabel[] Rates);

    private static StockRows BuildStockRows(Scene s, Sprite[] eggs, MapManager farm)
    {
        // The bar hangs from the top edge; the two visible rows sit in its light inner strip,
        // whose middle is 0.035 above the picture's.
        var panel = s.CreateObject("stock panel");
        panel.LocalPosition = new Vector3(0, 6.135f, 5);
        var back = Ui.Picture(s, "stock panel back", "ui/hud_bar", new(20, 2.8f), panel, new(0, -0.035f, 2));
        back.AddComponent(new ScreenFit { Fill = true, InsetLeft = CatalogueWidth - 0.1f, InsetRight = -0.1f });
        // the bar itself spans the field; the rows stay at the field's centre
        back.SetParent(null, keepWorld: true);

        var stocks = new TextLabel[4];
        var rates = new TextLabel[4];
        for (var k = 0; k < 4; k++)
        {
            var row = s.CreateObject("stock row " + k, panel);
            // 5.1 either side keeps the rows inside the strip of the narrowest (4:3) field
            row.LocalPosition = new Vector3(FieldCentreX, 0.37f - k * 0.74f, 0);
            Ui.Picture(s, "stock egg " + k, EggPictures[k], new(0.5f, 0.62f), row, new(-5.1f, 0, -0.1f));
            stocks[k] = Ui.Label(s, "stock " + k, "0", 0.56f, row, new(-4.7f, 0, -0.1f), maxWidth: 5.6f,
                color: Color4.FromRgb(0x4A2C12), align: TextAlign.Left, bold: true);
            rates[k] = Ui.Label(s, "rate " + k, "0", 0.5f, row, new(5.1f, 0, -0.1f), maxWidth: 4.0f,
                color: Color4.FromRgb(0x2F6B1F), align: TextAlign.Right);
            farm.LineMagnat[k] = row;
        }
        // while saves fail, a warning sign stands in the middle of the bar, in front of the rows
        var warning = Ui.Picture(s, "save warning", "ui/icon_save_failed", new(1.9f, 1.9f), panel, new(FieldCentreX, 0, -0.5f));
        warning.LocalScale = Vector3.Zero;
        warning.AddComponent<SaveWarning>();
        return new StockRows(stocks, rates);
    }

    private static ReklamManager BuildAds(Scene s)
    {
        var manager = s.CreateObject("advertising").AddComponent<ReklamManager>();
        manager.TabloEn = true;
        manager.RP = new Template("countdown", t =>
        {
            var root = t.CreateObject("countdown");
            Ui.Picture(t, "countdown badge", "ui/countdown", new(3.2f, 3.2f), root);
            // The screen says what is counted down to: an advertisement.
            Ui.Picture(t, "countdown screen", "ui/icon_screen", new(1.05f, 1.05f), root, new(0, 0.58f, -0.1f));
            var text = Ui.Label(t, "countdown seconds", "25", 0.95f, root, new(0, -0.45f, -0.1f), bold: true,
                color: Color4.FromRgb(0x5A2D0C));
            root.AddComponent(new ReklamPanel { Text1b = text });
            return root;
        });
        return manager;
    }

    private sealed record Warehouse(TextLabel CollectCaption, TextLabel UpgradeCaption, TextLabel StandInCaption, GameObject UpgradeStandIn,
        WarehouseGauge Gauge);

    // What stands dim in the place of a control that is not on offer: its picture, its texts and its icons.
    private static readonly Color4 StandInTint = new(0.45f, 0.45f, 0.6f, 0.4f);
    private static readonly Color4 StandInText = Color4.White.WithAlpha(0.6f);
    private static readonly Color4 StandInIcon = Color4.White.WithAlpha(0.45f);

    private static Warehouse BuildWarehouse(Scene s, MapManager farm, Birsa birsa, Languages languages, Sprite[] eggs, TextLabel[] stocks)
    {
        // The warehouse sits in the catalogue's column, under the list.
        var bar = s.CreateObject("warehouse");
        bar.LocalPosition = new Vector3(0, -5.0f, 3.9f);
        bar.AddComponent(new ScreenFit { Edge = -1, Offset = CatalogueWidth / 2 });
        Ui.Picture(s, "warehouse back", "ui/panel", new(CatalogueWidth - 0.3f, 4.85f), bar, new(0, 0, 0.5f));

        Ui.Picture(s, "barn", "ui/icon_barn", new(1.15f, 1.15f), bar, new(-3.0f, 1.72f, 0));
        // The bar's fill scales from its left end.
        Ui.Picture(s, "progress trough", "ui/bar_back", new(5.6f, 0.6f), bar, new(0.55f, 1.65f, 0.3f));
        var progress = s.CreateObject("progress", bar);
        progress.LocalPosition = new Vector3(-2.2f, 1.65f, 0.2f);
        progress.LocalScale = new Vector3(0, 1, 1);
        Ui.Picture(s, "progress fill", "ui/bar_fill", new(5.5f, 0.48f), progress, new(2.75f, 0, 0));
        birsa.ProgressBarKorm = progress;
        var glow = Ui.Picture(s, "progress glow", "fx/glow", new(7.2f, 1.9f), bar, new(0.55f, 1.65f, 0.4f));
        // The egg the warehouse holds sits on the barn, so that the count has the whole bar.
        var fillEgg = Ui.Picture(s, "progress egg", EggPictures[0], new(0.4f, 0.5f), bar, new(-2.6f, 1.42f, -0.05f));
        var fill = Ui.Label(s, "progress count", "", 0.42f, bar, new(0.55f, 1.65f, 0.1f), maxWidth: 5.3f, bold: true);
        fill.Outline = true;

        var halo = Ui.Picture(s, "collect halo", "fx/glow", new(4.6f, 2.6f), bar, new(-1.8f, 0.15f, 0.2f));
        halo.LocalScale = Vector3.Zero;
        var collect = Ui.Button(s, "collect", "ui/button_green", new(3.45f, 1.5f), bar, new(-1.8f, 0.15f, 0),
            caption: "Собрать", captionSize: 0.55f, key: KeyCodes.C);
        birsa.SborSklad = collect;

        var upgrade = Ui.Button(s, "upgrade", "ui/button_orange", new(3.45f, 1.5f), bar, new(1.8f, 0.15f, 0),
            caption: "Улучшить", captionSize: 0.42f, key: KeyCodes.U);
        var upgradeCaption = upgrade.MyText!.GetComponent<TextLabel>()!;
        upgrade.MyText.LocalPosition = new Vector3(0, 0.3f, -0.01f);
        var price = Ui.Label(s, "upgrade price", "", 0.4f, upgrade.GameObject, new(0.25f, -0.28f, -0.01f), maxWidth: 2.3f, bold: true);
        price.Outline = true;
        var priceEgg = Ui.Picture(s, "upgrade egg", EggPictures[0], new(0.32f, 0.4f), upgrade.GameObject, new(-1.2f, -0.28f, -0.01f));
        birsa.ButUbgradeKorm = upgrade.GameObject;
        birsa.SkladCenaT = price;
        birsa.TypeCenaS = priceEgg.GetComponent<SpriteRenderer>();
        // While the upgrade is not affordable a dim Improve stands in its place with what it costs.
        var standIn = Ui.Picture(s, "upgrade stand-in", "ui/button_orange", new(3.45f, 1.5f), bar, new(1.8f, 0.15f, 0.05f));
        standIn.GetComponent<SpriteRenderer>()!.Tint = StandInTint;
        var standInCaption = Ui.Label(s, "upgrade stand-in caption", "Улучшить", 0.42f, standIn, new(0, 0.3f, -0.01f),
            maxWidth: 3.45f * 0.86f, bold: true, color: StandInText);
        standInCaption.Outline = true;
        var standInPrice = Ui.Label(s, "upgrade stand-in price", "", 0.4f, standIn, new(0.25f, -0.28f, -0.01f), maxWidth: 2.3f,
            bold: true, color: StandInText);
        standInPrice.Outline = true;
        var standInEgg = Ui.Picture(s, "upgrade stand-in egg", EggPictures[0], new(0.32f, 0.4f), standIn, new(-1.2f, -0.28f, -0.01f));
        standInEgg.GetComponent<SpriteRenderer>()!.Tint = StandInIcon;
        standIn.LocalScale = Vector3.Zero;
        standIn.AddComponent(new UpgradeStandIn
        {
            Birsa1 = birsa,
            Languages1 = languages,
            Button = upgrade.GameObject,
            Price = standInPrice,
            Egg = standInEgg.GetComponent<SpriteRenderer>(),
            Eggs = eggs,
        });

        var lotteryToggle = Ui.Button(s, "lottery toggle", "ui/button_gold", new(5.2f, 1.45f), bar, new(0, -1.55f, 0), key: KeyCodes.L);
        Ui.Picture(s, "lottery icon", "ui/icon_lottery", new(1.25f, 1.25f), lotteryToggle.GameObject, new(-1.2f, 0.05f, -0.01f));
        Ui.Picture(s, "lottery bird", "birds/bird31", new(1.2f, 1.2f), lotteryToggle.GameObject, new(1.2f, 0.08f, -0.01f));
        farm.LotButGo = lotteryToggle;

        // A collection's gain flies from the bar to its stock row.
        var gain = s.CreateObject("collect gain");
        var gainEgg = Ui.Picture(s, "collect gain egg", EggPictures[0], new(0.45f, 0.56f), gain, new(-0.3f, 0, 0));
        var gainText = Ui.Label(s, "collect gain count", "", 0.6f, gain, new(0, 0, -0.01f), bold: true,
            color: Color4.FromRgb(0xFFF3B0), align: TextAlign.Left);
        gainText.Outline = true;
        var gauge = bar.AddComponent(new WarehouseGauge
        {
            Birsa1 = birsa,
            Languages1 = languages,
            Fill = fill,
            Egg = fillEgg.GetComponent<SpriteRenderer>(),
            Eggs = eggs,
            Glow = glow.GetComponent<SpriteRenderer>(),
            CollectButton = collect.GameObject,
            CollectHalo = halo,
            Gain = gain,
            GainText = gainText,
            GainEgg = gainEgg.GetComponent<SpriteRenderer>(),
            StockFigures = stocks,
        });
        return new Warehouse(Caption(collect), upgradeCaption, standInCaption, standIn, gauge);
    }

    private static Loto BuildLottery(Scene s, Sprite[] birds, Sprite[] eggs, SoundTemplates sounds, MapManager farm, Birsa birsa,
        Languages languages, out TextLabel[] captions, out PressRelay closeRelay)
    {
        // Clipped to the field, so that the window is hidden while it waits off to the left.
        var clip = s.CreateObject("lottery clip");
        clip.LocalPosition = new Vector3(0, (FieldBottom + FieldTop) / 2, -2);
        clip.AddComponent(new ClipArea { Height = FieldTop - FieldBottom });
        clip.AddComponent(new ScreenFit { Fill = true, InsetLeft = CatalogueWidth });
        // The window rests at local x 0 (out of view) or 20 (over the field).
        var rail = s.CreateObject("lottery rail", clip);
        rail.LocalPosition = new Vector3(-20, 0, 0);
        var window = s.CreateObject("lottery window", rail);
        farm.WindLoto = window;

        // A little narrower than the 4:3 field, so that the board never touches the catalogue.
        // Its dark inner area spans about x -5.3..5.3 and y -3.25..3.45: the reel on top, the draws below.
        var board = Ui.Picture(s, "lottery board", "ui/reel_window", new(11.8f, 9.2f), window, new(0, 0, 1));
        board.AddComponent(new HitArea { Width = 11.8f, Height = 9.2f, Focusable = false });
        // Its own way out, doing what the golden button does.
        var close = Ui.Button(s, "lottery close", "ui/button_round", new(1.05f, 1.05f), window, new(5.55f, 4.3f, 0.5f));
        Ui.Picture(s, "lottery close icon", "ui/close", new(0.62f, 0.62f), close.GameObject, new(0, 0.03f, -0.01f));
        closeRelay = close.GameObject.AddComponent(new PressRelay { From = close });

        var reelObject = s.CreateObject("reel", window);
        reelObject.LocalPosition = new Vector3(0, 1.6f, 0);
        reelObject.LocalScale = new Vector3(0.9f, 0.9f, 1);
        reelObject.AddComponent(new ClipArea { Width = 11.6f, Height = 4.0f });
        var reel = reelObject.AddComponent<Loto>();
        var placeholder = s.CreateObject("reel placeholder", reelObject);
        placeholder.LocalPosition = new Vector3(0, 0, 0.2f);
        placeholder.AddComponent(new ReelPlaceholder { Reel = reel });
        for (var k = -3; k <= 3; k++)
        {
            var cell = Ui.Picture(s, "placeholder cell", "ui/reel_cell", new(1.8f, 2.22f), placeholder, new(2f * k, 0, 0));
            cell.GetComponent<SpriteRenderer>()!.Tint = new Color4(0.55f, 0.6f, 0.75f, 0.35f);
        }
        reel.Priz = birds;
        reel.Yay = eggs;
        reel.Birsa1 = birsa;
        reel.Languages1 = languages;
        reel.SoundLotoTresk = sounds.Tick;
        reel.SoundLotoFin = sounds.Finish;
        reel.LeftSpawn = s.CreateObject("reel left", reelObject);
        reel.LeftSpawn.LocalPosition = new Vector3(-9.2f, 0, -0.1f);
        reel.RightSpawn = s.CreateObject("reel right", reelObject);
        reel.RightSpawn.LocalPosition = new Vector3(7.2f, 0, -0.1f);
        reel.Finish = s.CreateObject("reel finish", reelObject);
        Ui.Picture(s, "reel mark", "ui/reel_mark", new(0.8f, 0.8f), reel.Finish, new(0, 1.55f, -0.5f));
        var frame = Ui.Picture(s, "reel frame", "ui/reel_frame", new(2.0f, 2.42f), reelObject, new(0, 0, -0.3f));
        // at the frame's lower corner, clear of the stop mark above it
        var glow = Ui.Picture(s, "reel glow", "fx/sparkle", new(0.9f, 0.9f), frame, new(0.8f, -1.0f, -0.1f));
        // No winner to frame before the first draw: the reel fades the frame in when one settles.
        frame.GetComponent<SpriteRenderer>()!.Tint = Color4.White.WithAlpha(0);
        glow.GetComponent<SpriteRenderer>()!.Tint = Color4.White.WithAlpha(0);
        reel.RamZak = frame;
        reel.MastPobText = ["Дешевый", "Средний", "Хороший", "Дорогой", "Редкий", "Живчик", "Особый", "Джекпот!!!"];
        reel.MastPob =
        [
            Color4.FromRgb(0xC9CED6), Color4.FromRgb(0xF2F5F8), Color4.FromRgb(0x8EE07A), Color4.FromRgb(0x5ED6C8),
            Color4.FromRgb(0x6FB2FF), Color4.FromRgb(0xC58BFF), Color4.FromRgb(0xFFA24C), Color4.FromRgb(0xFFD83A),
        ];
        reel.Block = new Template("reel cell", t =>
        {
            var cell = t.CreateObject("reel cell");
            Ui.Picture(t, "cell card", "ui/reel_cell", new(1.8f, 2.22f), cell, new(0, 0, 0.1f));
            var bird = Ui.Picture(t, "cell bird", birds[0].Name, new(1.35f, 1.35f), cell, new(0, 0.22f, 0));
            var egg = Ui.Picture(t, "cell egg", EggPictures[0], new(0.4f, 0.5f), cell, new(0.58f, -0.45f, -0.05f));
            var word = Ui.Label(t, "cell word", "", 0.34f, cell, new(0, -0.76f, -0.05f), maxWidth: 1.6f, bold: true);
            word.Outline = true;
            // In a small window a long tier word cannot be legible inside its cell: it is left out rather than spill over the next.
            word.Optional = true;
            cell.AddComponent(new Block2
            {
                MainSprite = bird.GetComponent<SpriteRenderer>(),
                Yayco = egg.GetComponent<SpriteRenderer>(),
                Text = word,
            });
            return cell;
        });

        // The draw buttons sit under ButtonObs, which the reel moves out of reach while it runs.
        var obs = s.CreateObject("draw buttons", window);
        reel.ButtonObs = obs;
        // Three rows fill the inner area under the reel; the advertised one may be hidden, leaving the bottom free.
        var free = Ui.Button(s, "free draw", "ui/button_green", new(9.6f, 1.1f), obs, new(0, -0.25f, -0.2f),
            caption: "Удача 100%   Бесплатно", captionSize: 0.48f);
        var paid = Ui.Button(s, "paid draw", "ui/button_gold", new(9.6f, 1.1f), obs, new(0, -1.45f, -0.2f),
            caption: "Удача 200%", captionSize: 0.48f);
        paid.MyText!.LocalPosition = new Vector3(-1.55f, 0.04f, -0.01f);
        paid.MyText.GetComponent<TextLabel>()!.MaxWidth = 5.6f;
        var paidPrice = Ui.Label(s, "paid price", "", 0.44f, paid.GameObject, new(3.2f, 0.04f, -0.01f), maxWidth: 2.5f, bold: true);
        paidPrice.Outline = true;
        var paidEgg = Ui.Picture(s, "paid egg", EggPictures[0], new(0.4f, 0.5f), paid.GameObject, new(1.7f, 0.04f, -0.01f));
        var advertised = Ui.Button(s, "advertised draw", "ui/button_violet", new(9.6f, 1.1f), obs, new(0, -2.65f, -0.2f),
            caption: "Удача 2 000%   Рекламный ролик", captionSize: 0.48f);
        // Dim stand-ins where the paid and the advertised draw stand while they are not offered: the paid one
        // with its caption and price, which the player is short of.
        var paidStandIn = StandIn(s, "paid draw stand-in", "ui/button_gold", obs, -1.45f, icon: null);
        var paidStandInCaption = Ui.Label(s, "paid draw stand-in caption", "Удача 200%", 0.48f, paidStandIn, new(-1.55f, 0.04f, -0.01f),
            maxWidth: 5.6f, bold: true, color: StandInText);
        paidStandInCaption.Outline = true;
        var paidStandInPrice = Ui.Label(s, "paid draw stand-in price", "", 0.44f, paidStandIn, new(3.2f, 0.04f, -0.01f), maxWidth: 2.5f,
            bold: true, color: StandInText);
        paidStandInPrice.Outline = true;
        var paidStandInEgg = Ui.Picture(s, "paid draw stand-in egg", EggPictures[0], new(0.4f, 0.5f), paidStandIn, new(1.7f, 0.04f, -0.01f));
        paidStandInEgg.GetComponent<SpriteRenderer>()!.Tint = StandInIcon;
        paidStandIn.AddComponent(new LabelMirror
        {
            From = paidPrice,
            To = paidStandInPrice,
            PictureFrom = paidEgg.GetComponent<SpriteRenderer>(),
            PictureTo = paidStandInEgg.GetComponent<SpriteRenderer>(),
        });
        var adStandIn = StandIn(s, "advertised draw stand-in", "ui/button_violet", obs, -2.65f, "ui/icon_screen");
        obs.AddComponent(new DrawSlots { Rows = [paid.GameObject, advertised.GameObject], StandIns = [paidStandIn, adStandIn] });
        birsa.LotoBut1 = free;
        birsa.LotoBut2 = paid;
        birsa.LotoBut3 = advertised;
        birsa.TextLotoCena = paidPrice;
        birsa.SpriteLotoType = paidEgg.GetComponent<SpriteRenderer>();
        captions = [Caption(free), Caption(paid), Caption(advertised), paidStandInCaption];

        // The prize, large over the reel for a moment once it is paid.
        var reveal = s.CreateObject("win reveal", window);
        reveal.LocalPosition = new Vector3(0, 1.6f, -1f);
        var veil = Ui.Picture(s, "win veil", "ui/panel", new(10.6f, 3.2f), reveal, new(0, 0, 0.3f));
        veil.GetComponent<SpriteRenderer>()!.Tint = new Color4(0.12f, 0.1f, 0.25f, 0.82f);
        var shine = Ui.Picture(s, "win shine", "fx/glow", new(4.2f, 4.2f), reveal, new(-2.2f, 0, 0.2f));
        var wonBird = Ui.Picture(s, "win bird", birds[0].Name, new(3.1f, 3.1f), reveal, new(-2.2f, 0.05f, 0.1f));
        var outputEgg = Ui.Picture(s, "win egg", EggPictures[0], new(0.62f, 0.78f), reveal, new(0.3f, 0, 0.1f));
        var output = Ui.Label(s, "win output", "", 0.8f, reveal, new(0.8f, 0, 0.1f), maxWidth: 4.4f, bold: true,
            color: Color4.FromRgb(0xFFE27A), align: TextAlign.Left);
        output.Outline = true;
        output.GrowsWith = reveal;
        foreach (var grown in (ReadOnlySpan<GameObject>)[veil, shine, wonBird, outputEgg])
            grown.GetComponent<SpriteRenderer>()!.GrowsWith = reveal;
        reveal.AddComponent(new WinReveal
        {
            Birsa1 = birsa,
            Languages1 = languages,
            Birds = birds,
            Eggs = eggs,
            Bird = wonBird.GetComponent<SpriteRenderer>(),
            Shine = shine.GetComponent<SpriteRenderer>(),
            Veil = veil.GetComponent<SpriteRenderer>(),
            Output = output,
            OutputEgg = outputEgg.GetComponent<SpriteRenderer>(),
        });
        return reel;
    }

    private static TextLabel Caption(Click1 button) => button.MyText!.GetComponent<TextLabel>()!;

    private static GameObject StandIn(Scene s, string name, string picture, GameObject parent, float y, string? icon)
    {
        var o = Ui.Picture(s, name, picture, new(9.6f, 1.1f), parent, new(0, y, -0.1f));
        o.GetComponent<SpriteRenderer>()!.Tint = StandInTint;
        if (icon is not null)
        {
            var mark = Ui.Picture(s, name + " icon", icon, new(0.6f, 0.6f), o, new(0, 0.02f, -0.01f));
            mark.GetComponent<SpriteRenderer>()!.Tint = StandInIcon;
        }
        o.LocalScale = Vector3.Zero;
        return o;
    }

    private static void BuildCounts(Scene s, MapManager farm, Birsa birsa, InterSpawn shop)
    {
        var counts = s.CreateObject("owned counts").AddComponent(new OwnedCounts { Birsa1 = birsa, Shop = shop });
        for (var i = 0; i < Flock.Kinds; i++)
        {
            // in the picture's upper left corner, where the tail is and the head never is (every bird faces right)
            var badge = Ui.Label(s, "nest count " + i, "", 0.3f, farm.CoCoSprite[i], new(-0.47f, 0.37f, -0.05f), bold: true, align: TextAlign.Left);
            badge.Outline = true;
            counts.Nests[i] = badge;
        }
    }

    /// <summary>The speaker button, at the right edge: the same switch as the M key.</summary>
    public static void BuildSoundSwitch(Scene s, float x, float y, float z)
    {
        var button = Ui.Button(s, "sound", "ui/button_round", new(1.15f, 1.15f), at: new(0, y, z));
        button.GameObject.AddComponent(new ScreenFit { Edge = 1, Offset = x });
        var icon = Ui.Picture(s, "sound icon", "ui/icon_sound_on", new(0.78f, 0.78f), button.GameObject, new(0, 0.03f, -0.01f));
        button.GameObject.AddComponent(new SoundSwitch
        {
            Button = button,
            Icon = icon.GetComponent<SpriteRenderer>(),
            On = new Sprite("ui/icon_sound_on"),
            Off = new Sprite("ui/icon_sound_off"),
        });
    }

    private static void BuildHints(Scene s, Birsa birsa, InterSpawn shop, Warehouse warehouse, MapManager farm)
    {
        var gauge = warehouse.Gauge;
        var hand = Ui.Picture(s, "hint hand", "ui/hand", new(1.2f, 1.2f), at: new(0, 0, -9f));
        hand.AddComponent(new FirstGameHints
        {
            Birsa1 = birsa,
            Shop = shop,
            Gauge = gauge,
            CollectButton = gauge.CollectButton,
            LotteryButton = farm.LotButGo?.GameObject,
            LotteryWindow = farm.WindLoto,
            ShopWindow = shop.GameObject.FindChild("catalogue window")?.GetComponent<ClipArea>(),
            UpgradeButton = warehouse.UpgradeStandIn,
        });
    }

    private static InterSpawn BuildCatalogue(Scene s, Sprite[] birds, Sprite[] eggs, Birsa birsa, Languages languages)
    {
        var panel = s.CreateObject("catalogue");
        panel.LocalPosition = new Vector3(0, 0, 4);
        panel.AddComponent(new ScreenFit { Edge = -1, Offset = CatalogueWidth / 2 });
        Ui.Picture(s, "catalogue back", "ui/panel_tall", new(CatalogueWidth + 0.2f, 15.4f), panel, new(0, 0, 3));

        var shop = panel.AddComponent<InterSpawn>();
        shop.Birsa1 = birsa;
        shop.Languages1 = languages;
        shop.COCO = birds;
        shop.YaycaS = eggs;

        for (var t = 0; t < 4; t++)
        {
            var tab = Ui.Picture(s, "tab " + t, "ui/tab", new(1.72f, 1.35f), panel, new(-2.7f + 1.8f * t, 6.45f, 0));
            tab.AddComponent(new HitArea { Width = 1.72f, Height = 1.35f, Key = KeyCodes.D1 + t });
            Ui.Picture(s, "tab bird " + t, birds[8 * t + 1].Name, new(1.05f, 1.05f), tab, new(-0.18f, 0.05f, -0.05f));
            Ui.Picture(s, "tab egg " + t, EggPictures[t], new(0.42f, 0.52f), tab, new(0.5f, -0.3f, -0.06f));
            shop.ButtonKatalog[t] = tab.AddComponent<Click1>();
        }
        shop.Marker = Ui.Picture(s, "tab marker", "ui/tab_marker", new(1.86f, 1.46f), panel, new(-2.7f, 6.45f, -0.2f));
        // made after the shop, so that it steps after the shop has taken a tab's press
        panel.AddComponent(new NeighbourTabKeys { Shop = shop });

        // The list shows in a window eight units tall under the tabs; rows outside it are clipped.
        const float windowTop = 5.55f, windowHeight = 8.0f;
        var clip = s.CreateObject("catalogue window", panel);
        clip.LocalPosition = new Vector3(0, windowTop - windowHeight / 2, -0.5f);
        clip.AddComponent(new ClipArea { Width = CatalogueWidth - 0.3f, Height = windowHeight });
        // The keyboard's focus scrolls the list to the row it lands on.
        clip.AddComponent(new ListScroll { Shop = shop });
        var background = s.CreateObject("catalogue drag area", clip);
        background.LocalPosition = new Vector3(0, 0, 1);
        background.AddComponent(new HitArea { Width = CatalogueWidth - 0.3f, Height = windowHeight, Focusable = false });
        shop.BackFon = background.AddComponent<Click1>();

        // With the list at its top (local y 0.96) the first row's top edge meets the window's top.
        var frame = s.CreateObject("catalogue frame", clip);
        frame.LocalScale = new Vector3(Panels.Scale, Panels.Scale, 1);
        frame.LocalPosition = new Vector3(0, windowHeight / 2 - (0.96f + 0.575f) * Panels.Scale, 0);
        shop.Katalog = s.CreateObject("catalogue list", frame);
        shop.Katalog.LocalPosition = new Vector3(0, 0.96f, 0);

        shop.BlockTemplate = new Template("catalogue row", t =>
        {
            var row = t.CreateObject("catalogue row");
            Ui.Picture(t, "row card", "ui/row", new(3.4f, 1.07f), row, new(0, 0, 0.2f));
            var bird = Ui.Picture(t, "row bird", birds[0].Name, new(0.86f, 0.86f), row, new(-1.24f, 0.01f, 0.1f));
            var egg = Ui.Picture(t, "row price egg", EggPictures[0], new(0.2f, 0.25f), row, new(-0.7f, 0.2f, 0.1f));
            // The price and the output reach to just short of the Buy button and its padlock: at the least legible
            // size the widest wording ("199,9 méga") still fits in a window 450 pixels high.
            var price = Ui.Label(t, "row price", "", 0.27f, row, new(-0.57f, 0.2f, 0.1f), maxWidth: RowTextRoom,
                color: Color4.FromRgb(0x5A3410), align: TextAlign.Left, bold: true);
            Ui.Label(t, "row output sign", "+", 0.24f, row, new(-0.66f, -0.2f, 0.1f), color: Color4.FromRgb(0x2F6B1F), bold: true);
            var output = Ui.Label(t, "row output", "", 0.24f, row, new(-0.57f, -0.2f, 0.1f), maxWidth: RowTextRoom,
                color: Color4.FromRgb(0x2F6B1F), align: TextAlign.Left);
            var buy = Ui.Picture(t, "row buy", "ui/button_orange", new(RowBuyWidth, 0.5f), row, new(RowBuyX, 0, 0.1f));
            var buyCaption = Ui.Label(t, "row buy caption", "Купить", 0.25f, buy, new(0, 0.01f, -0.01f), maxWidth: RowBuyWidth - 0.12f, bold: true);
            buyCaption.Outline = true;
            // in the bird's lower right corner, clear of the price
            var owned = Ui.Label(t, OwnedCounts.RowLabelName, "", 0.2f, row, new(-0.82f, -0.36f, 0.05f), bold: true, align: TextAlign.Right);
            owned.Outline = true;
            // The catalogue parks an affordable row's overlay at world x -20, which a 21:9 window still shows
            // beside the list. So the parked object is a pictureless holder whose home is the row's middle by way
            // of an anchor ten units right, and the picture sits ten units left of the holder: parked, it lands
            // some 22 units further out, beyond any window's edge.
            var lockAnchor = t.CreateObject("row locked anchor", row);
            lockAnchor.LocalPosition = new Vector3(10f, 0, -0.2f);
            var locked = t.CreateObject("row locked", lockAnchor);
            var lockedHolder = locked.AddComponent(new SpriteRenderer());
            Ui.Picture(t, "row locked picture", "ui/row_locked", new(3.4f, 1.07f), locked, new(-10f, 0, 0));
            // The padlock's plate covers the whole Buy button, a little larger, so no letter of its caption peeks past it.
            Ui.Picture(t, "row padlock", "ui/row_padlock", new(RowBuyWidth + 0.04f, 0.52f), locked, new(-10f + RowBuyX, 0, -0.05f));
            row.AddComponent(new HitArea { Width = 3.4f, Height = 1.07f });
            var but = row.AddComponent<Click1>();
            row.AddComponent(new Block
            {
                Kupit = buyCaption,
                Cena = price,
                Proizvodit = output,
                Setka = lockedHolder,
                But = but,
                Yayco = egg.GetComponent<SpriteRenderer>(),
                Kurica = bird.GetComponent<SpriteRenderer>(),
            });
            return row;
        });
        return shop;
    }
}
