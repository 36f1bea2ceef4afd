using System.Globalization;
using System.Numerics;

namespace Plumora.Engine.Services;

/// <summary>A rectangle in a card's own coordinates (0..1 across and down).</summary>
public readonly record struct CardRect(float Left, float Top, float Right, float Bottom)
{
    public float Width => Right - Left;
    public float Height => Bottom - Top;
    public float CentreX => (Left + Right) * 0.5f;
    public float CentreY => (Top + Bottom) * 0.5f;
}

/// <summary>
/// The house ad that is up, as a modal layer of the scene in front of everything: a dark backdrop over the whole
/// window (which also takes every press), the poster letterboxed to the window, the countdown in the poster's
/// plain bottom band and the close button once it may be used. It is laid out again every frame, so it follows
/// the window's size; the game stands still under it.
/// </summary>
internal sealed class HouseAdCard
{
    // Cards are 1200x800 posters whose bottom band (y 660..800) is plain; the button sits at its right end.
    public const float PosterWidth = 1200f;
    public const float PosterHeight = 800f;
    private const float ButtonSide = 110f;
    private const float ButtonMargin = 20f;

    public static readonly CardRect CloseRect = new(
        (PosterWidth - ButtonMargin - ButtonSide) / PosterWidth,
        (660f + (140f - ButtonSide) / 2f) / PosterHeight,
        (PosterWidth - ButtonMargin) / PosterWidth,
        (660f + (140f + ButtonSide) / 2f) / PosterHeight);

    /// <summary>
    /// Where the countdown's line is centred: in the plain bottom band (y 660..800), a little below its middle, so
    /// that the figures sit a touch low in it.
    /// </summary>
    public const float CountdownX = 0.5f;
    public const float CountdownY = 739f / PosterHeight;
    /// <summary>The countdown's line height as a share of the poster's height (the band is 140 of 800).</summary>
    private const float CountdownHeight = 0.11f;

    /// <summary>In front of all the game draws.</summary>
    private const float CardZ = -50f;
    /// <summary>
    /// The close button waits behind the backdrop, where the opaque poster hides it and the backdrop takes the
    /// presses meant for it, so that its picture is made with the poster rather than in the frame it appears.
    /// </summary>
    private const float ButtonWaitingZ = 0.1f;
    private const float PosterZ = -0.1f;
    private const float CountdownZ = -0.2f;
    private const float ButtonZ = -0.3f;

    // The scene shows through a little.
    private static readonly Color4 Backdrop = Premultiplied(8, 10, 16, 235);
    private static readonly Sprite[] Cards = MakeCards();
    private static readonly Sprite CloseButton = new("ui/close");
    private static readonly string[] Numbers = MakeNumbers(20);
    /// <summary>The numbers a countdown shows, laid out with their glyphs before the first of them is.</summary>
    private static readonly string[] Counted = Numbers[1..((int)MathF.Ceiling(HouseAdService.RewardedSeconds) + 1)];

    private readonly HouseAdService ads;
    private ModalLayer? layer;
    private SpriteRenderer? backdrop;
    private HitArea? backdropArea;
    private SpriteRenderer? poster;
    private GameObject? countdownObject;
    private TextLabel? countdown;
    private GameObject? closeObject;
    private SpriteRenderer? close;
    private HitArea? closeArea;

    public HouseAdCard(HouseAdService ads) => this.ads = ads;

    /// <summary>The card stands in <paramref name="scene"/>.</summary>
    public bool StandsIn(Scene scene) => layer is { Stands: true } l && ReferenceEquals(l.Scene, scene);

    /// <summary>The card of the ad being shown, in <paramref name="scene"/> (made there if it is not), laid out for its window.</summary>
    public void Follow(Scene scene)
    {
        if (!StandsIn(scene))
            Build(scene);
        Lay(scene.ScreenWidth, scene.ScreenHeight);
    }

    /// <summary>Takes the card down; the game's input waits out the layer's guard.</summary>
    public void TakeDown()
    {
        var l = layer;
        layer = null;
        l?.Close();
    }

    private void Build(Scene scene)
    {
        // A card left in a scene that is gone goes with it.
        TakeDown();
        var root = scene.CreateObject("house ad");
        root.LocalPosition = new Vector3(0f, 0f, CardZ);
        layer = root.AddComponent(new ModalLayer { GuardSeconds = HouseAdService.SwallowSeconds });

        var back = scene.CreateObject("house ad backdrop", root);
        backdrop = back.AddComponent(new SpriteRenderer { Picture = Sprite.Plain, Tint = Backdrop });
        backdropArea = back.AddComponent(new HitArea { Focusable = false });

        var picture = scene.CreateObject("house ad poster", root);
        picture.LocalPosition = new Vector3(0f, 0f, PosterZ);
        poster = picture.AddComponent(new SpriteRenderer());

        countdownObject = scene.CreateObject("house ad countdown", root);
        countdown = countdownObject.AddComponent(new TextLabel { Bold = true, Color = Color4.White, Ahead = Counted });

        closeObject = scene.CreateObject("house ad close", root);
        close = closeObject.AddComponent(new SpriteRenderer { Picture = CloseButton });
        closeArea = closeObject.AddComponent(new HitArea());
        closeObject.AddComponent(new CloseOnPress(ads));
    }

    private void Lay(int width, int height)
    {
        // Window pixels to world units, and the poster as large as fits, centred, with its own proportions.
        var units = Input.ViewHeightUnits / Math.Max(1, height);
        var fit = MathF.Min(width / PosterWidth, height / PosterHeight);
        var w = PosterWidth * fit * units;
        var h = PosterHeight * fit * units;

        // A unit past every edge, so that no rounding leaves a sliver of the game undimmed.
        var (allW, allH) = (width * units + 2f, height * units + 2f);
        backdrop!.Width = allW;
        backdrop.Height = allH;
        backdropArea!.Width = allW;
        backdropArea.Height = allH;

        poster!.Picture = Cards[Math.Clamp(ads.ShownCard, 0, Cards.Length - 1)];
        poster.Width = w;
        poster.Height = h;

        countdownObject!.LocalPosition = new Vector3((CountdownX - 0.5f) * w, (0.5f - CountdownY) * h, CountdownZ);
        countdown!.Size = CountdownHeight * h;
        var number = ads.CountdownNumber;
        countdown.Text = number > 0 ? Numbers[Math.Min(number, Numbers.Length - 1)] : "";

        var r = CloseRect;
        closeObject!.LocalPosition = new Vector3((r.CentreX - 0.5f) * w, (0.5f - r.CentreY) * h, ads.CloseVisible ? ButtonZ : ButtonWaitingZ);
        close!.Width = r.Width * w;
        close.Height = r.Height * h;
        closeArea!.Width = r.Width * w;
        closeArea.Height = r.Height * h;
    }

    /// <summary>A colour given as the 8-bit premultiplied values it is drawn with.</summary>
    private static Color4 Premultiplied(int r, int g, int b, int a)
    {
        // A quarter level over each, so that rounding and truncation to bytes both land on the values asked for.
        var alpha = (a + 0.25f) / 255f;
        return new Color4((r + 0.25f) / (a + 0.25f), (g + 0.25f) / (a + 0.25f), (b + 0.25f) / (a + 0.25f), alpha);
    }

    private static Sprite[] MakeCards()
    {
        var cards = new Sprite[HouseAdService.CardCount];
        for (var i = 0; i < cards.Length; i++)
            cards[i] = new Sprite("ads/card" + i.ToString(CultureInfo.InvariantCulture)) { Opaque = true };
        return cards;
    }

    private static string[] MakeNumbers(int count)
    {
        var numbers = new string[count + 1];
        for (var i = 0; i <= count; i++)
            numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        return numbers;
    }

    /// <summary>The close button: a press on it ends the card, once the card lets it.</summary>
    private sealed class CloseOnPress(HouseAdService ads) : Component
    {
        protected internal override void OnPointerPress() => ads.CloseByButton();
    }
}
