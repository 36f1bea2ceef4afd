using System.Numerics;
using Plumora.Controls;
using Plumora.Engine;
using Plumora.Exchange;
using Plumora.Texts;

namespace Plumora.Statistics;

/// <summary>
/// The statistics page: a layer of its own over the scene, parked out of view while closed, opened by its button
/// (and the key on it) and closed by its close button (and Escape on it). Its controls are ordinary press buttons,
/// and a full-screen hit area behind them takes every press meant for what lies under it. The game goes on
/// underneath: the page reads the statistics store, which the counter keeps up frame by frame, and words what it
/// shows again once a second while it is open.
/// </summary>
public sealed class StatsPage : FrameStepComponent
{
    /// <summary>Seconds between two rewordings of an open page.</summary>
    public const float RefreshSeconds = 1f;

    public GameObject? Page;
    public Click1? OpenButton;
    public Click1? CloseButton;
    public Click1? NotifySwitch;
    public SpriteRenderer? NotifyMark;
    public Languages? Languages1;

    /// <summary>Labels whose text is one of the page's words.</summary>
    public TextLabel?[] Words = [];
    public PageText[] WordTexts = [];

    public TextLabel? TimePlayed;
    public TextLabel? Since;
    public TextLabel?[] Laid = new TextLabel?[4];
    public TextLabel?[] Collected = new TextLabel?[4];
    public TextLabel? Largest;
    public SpriteRenderer? LargestEgg;
    public Sprite[] Eggs = [];
    public TextLabel? Upgrades;
    public TextLabel?[] Bought = new TextLabel?[4];
    public TextLabel?[] Won = new TextLabel?[4];
    public TextLabel?[] FirstBird = new TextLabel?[4];
    public TextLabel?[] Draws = new TextLabel?[3];
    public SpriteRenderer? BestBird;
    public TextLabel? NoBestBird;
    public Sprite[] Birds = [];

    private const string None = "—";
    private Vector3 home;
    private int shownLanguage = -1;
    private double refreshAt;

    public bool IsOpen => Page is { } page && !Parking.IsParked(page);

    protected override void OnStart()
    {
        if (Page is null)
            return;
        home = Page.LocalPosition;
        Page.LocalPosition = Parking.At(home.Y, home.Z);
    }

    protected override void OnFrame()
    {
        if (OpenButton is { OnDown: true })
        {
            OpenButton.OnDown = false;
            Open();
        }
        if (!IsOpen)
            return;
        if (CloseButton is { OnDown: true })
        {
            CloseButton.OnDown = false;
            Close();
            return;
        }
        var settings = Scene.Settings;
        if (NotifySwitch is { OnDown: true })
        {
            NotifySwitch.OnDown = false;
            settings.NotifyWhenFull = !settings.NotifyWhenFull;
        }
        if (NotifyMark is not null)
        {
            var mark = settings.NotifyWhenFull ? Vector3.One : Vector3.Zero;
            if (NotifyMark.GameObject.LocalScale != mark)
                NotifyMark.GameObject.LocalScale = mark;
        }
        var lang = Languages1?.NoLang ?? 0;
        if (lang != shownLanguage || Scene.Clock >= refreshAt)
            Show(lang);
    }

    public void Open()
    {
        if (Page is null || IsOpen)
            return;
        Page.LocalPosition = home;
        Show(Languages1?.NoLang ?? 0);
    }

    public void Close()
    {
        if (Page is not null && IsOpen)
            Page.LocalPosition = Parking.At(home.Y, home.Z);
    }

    private void Show(int lang)
    {
        refreshAt = Scene.Clock + RefreshSeconds;
        if (lang != shownLanguage)
        {
            shownLanguage = lang;
            for (var i = 0; i < Words.Length && i < WordTexts.Length; i++)
                Set(Words[i], PageTexts.Get(WordTexts[i], lang));
        }
        var stats = Scene.Stats;
        Set(TimePlayed, PageTexts.Duration(stats.GetInt(StatsKeys.Seconds) + (double)stats.GetFloat(StatsKeys.SecondsRest), lang));
        var since = stats.GetInt(StatsKeys.SinceLate) == 1 ? StatsKeys.Day(stats.GetInt(StatsKeys.Since)) : null;
        Set(Since, since is { } day ? PageTexts.Since(day, lang) : "");
        for (var t = 0; t < 4; t++)
        {
            Set(Laid[t], EggCount(stats.GetFloat(StatsKeys.Laid[t])));
            Set(Collected[t], EggCount(stats.GetFloat(StatsKeys.Collected[t])));
        }
        if (stats.HasKey(StatsKeys.LargestEggs))
        {
            var type = Math.Clamp(stats.GetInt(StatsKeys.LargestType), 0, 3);
            Set(Largest, EggCount(stats.GetFloat(StatsKeys.LargestEggs)));
            if (LargestEgg is not null)
            {
                LargestEgg.Picture = type < Eggs.Length ? Eggs[type] : null;
                LargestEgg.GameObject.LocalScale = Vector3.One;
            }
        }
        else
        {
            Set(Largest, None);
            if (LargestEgg is not null)
                LargestEgg.GameObject.LocalScale = Vector3.Zero;
        }
        Set(Upgrades, Count(stats.GetInt(StatsKeys.Upgrades)));
        for (var g = 0; g < 4; g++)
        {
            Set(Bought[g], Count(stats.GetInt(StatsKeys.Bought[g])));
            Set(Won[g], Count(stats.GetInt(StatsKeys.Won[g])));
            var first = !stats.HasKey(StatsKeys.FirstBird[g]) ? ""
                : stats.GetInt(StatsKeys.FirstBird[g]) is var at && at >= 0 ? PageTexts.Duration(at, lang) : None;
            Set(FirstBird[g], first);
        }
        for (var k = 0; k < Draws.Length && k < StatsKeys.Draws.Length; k++)
            Set(Draws[k], Count(stats.GetInt(StatsKeys.Draws[k])));
        var best = stats.GetInt(StatsKeys.BestWon) - 1;
        if (BestBird is not null)
        {
            var shown = best >= 0 && best < Birds.Length;
            if (shown)
                BestBird.Picture = Birds[best];
            BestBird.GameObject.LocalScale = shown ? Vector3.One : Vector3.Zero;
            Set(NoBestBird, shown ? "" : None);
        }
    }

    private string EggCount(float count) => BigNumbers.Long(count, Languages1);

    private string Count(int count) => BigNumbers.Short(count, Languages1);

    // A text that reads the same is left as it is, so an open page that shows nothing new lays out nothing.
    private static void Set(TextLabel? label, string text)
    {
        if (label is not null && !string.Equals(label.Text, text, StringComparison.Ordinal))
            label.Text = text;
    }
}
