using System.Numerics;
using Plumora.Drawing;
using Plumora.Drawing.Kinds;
using Plumora.Engine;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Exchange;
using Plumora.Scenes;
using Plumora.Shop;
using Plumora.Texts;

namespace Plumora.Desktop.Tests;

/// <summary>
/// Every price, laid out as the window lays it out (the text measured in the game's fonts at the size the window
/// gives it, never below the least legible size), stays beside its button or inside it: the shop's prices and
/// outputs left of the Buy button and its padlock, the upgrade's and the paid draw's prices inside their buttons
/// and their dim stand-ins. Measured at the smallest common window and at the usual one, in all six languages.
/// </summary>
public sealed class PriceFitTests : IDisposable
{
    private readonly TextCache texts = new(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), new ListLog());

    public void Dispose() => texts.Dispose();

    // The widest figures of each scale step ("999", "9,99", "199,9"), from single eggs to the highest suffix.
    private static readonly float[] Widest = Build();

    private static float[] Build()
    {
        var values = new List<float> { 999f };
        for (var scale = 1e3f; scale <= 1e18f; scale *= 1000f)
        {
            values.Add(9.999f * scale);
            values.Add(199.99f * scale);
        }
        return [.. values];
    }

    public static TheoryData<int, int, int> Windows()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (800, 450), (1280, 720) })
        {
            for (var language = 1; language <= 6; language++)
                data.Add(w, h, language);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_price_fits_beside_its_button(int width, int height, int language)
    {
        // Nothing affordable: every row wears its padlock, the upgrade and the paid draw show their stand-ins.
        var prefs = NothingAffordable(language);
        var host = new HeadlessHost(GameScenes.Build, 1, prefs);
        host.Engine.SetScreenSize(width, height);
        host.Load(GameScenes.Game);
        host.Step(3);
        var scene = host.Scene;
        var languages = scene.FindComponent<Languages>()!;
        var birsa = scene.FindComponent<Birsa>()!;
        var screen = new Screen(width, height);
        var prices = Widest.Select(v => BigNumbers.Short(v, languages)).ToArray();
        var misfits = new List<string>();

        var row = scene.FindComponent<InterSpawn>()!.GetRow(0)!;
        var padlock = Sprite(row, "row padlock");
        var buy = Sprite(row, "row buy");
        var room = MathF.Min(screen.Box(padlock).X, screen.Box(buy).X);
        Assert.True(screen.Box(padlock).X < screen.Box(buy).Z, "the padlock stands over the Buy button");
        var price = Label(row, "row price");
        var output = Label(row, "row output");
        foreach (var text in prices)
            Fits(misfits, price, text, screen, right: room);
        for (var bird = 0; bird < 32; bird++)
            Fits(misfits, output, BigNumbers.Short(birsa.gproiz(bird), languages), screen, right: room);
        var caption = Label(row, "row buy caption");
        Fits(misfits, caption, caption.Text, screen, screen.Box(buy));

        // The upgrade's price and the paid draw's, on their buttons and on the stand-ins that show while they are not affordable.
        foreach (var (button, label) in new[] { ("upgrade", "upgrade price"), ("upgrade stand-in", "upgrade stand-in price"),
            ("paid draw", "paid price"), ("paid draw stand-in", "paid draw stand-in price") })
        {
            var holder = Find(scene, button);
            var box = screen.Box(holder.GetComponent<SpriteRenderer>()!, holder);
            foreach (var text in prices)
                Fits(misfits, Label(holder, label), text, screen, box);
        }
        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
    }

    /// <summary>A saved game of one chicken and no eggs, written as the exchange writes it.</summary>
    private static MemoryPreferences NothingAffordable(int language)
    {
        var codec = new Birsa();
        var prefs = new MemoryPreferences();
        prefs.SetInt("kolvo0", (int)codec.sifr(1));
        prefs.SetFloat("Maxsklad", codec.sifr(5));
        prefs.SetInt("one", 1);
        prefs.SetInt("IdLanguage", language);
        return prefs;
    }

    private void Fits(List<string> misfits, TextLabel label, string text, Screen screen, float right)
    {
        var (left, drawnRight) = Extent(label, text, screen);
        if (drawnRight > right)
            misfits.Add($"{label.GameObject.Name} \"{text}\" reaches {drawnRight:0.#} px, past {right:0.#} (from {left:0.#})");
    }

    private void Fits(List<string> misfits, TextLabel label, string text, Screen screen, Vector4 box)
    {
        var (left, right) = Extent(label, text, screen);
        if (left < box.X || right > box.Z)
            misfits.Add($"{label.GameObject.Name} \"{text}\" spans {left:0.#}..{right:0.#} px, outside {box.X:0.#}..{box.Z:0.#}");
    }

    /// <summary>Where the label's text reaches along the screen's x, laid out at the size and width limit the window gives it.</summary>
    private (float Left, float Right) Extent(TextLabel label, string text, Screen screen)
    {
        label.Text = text;
        Assert.True(DrawKind.FullScale(label.GameObject, label.GrowsWith, screen.Ppu, out var kx, out var ky));
        var layout = texts.Layout(label, label.Size * ky, label.MaxWidth > 0 ? label.MaxWidth * kx : 0f, 0f);
        var width = layout.Width * layout.Scale * kx / ky;
        var x = screen.X(label.GameObject.WorldPosition.X);
        return label.Align switch
        {
            TextAlign.Left => (x, x + width),
            TextAlign.Right => (x - width, x),
            _ => (x - width / 2, x + width / 2),
        };
    }

    private static GameObject Find(Scene scene, string name)
    {
        for (var i = 0; i < scene.RootCount; i++)
        {
            var root = scene.GetRoot(i);
            if ((root.Name == name ? root : root.FindChild(name)) is { } found)
                return found;
        }
        throw new InvalidOperationException($"no {name} in the scene");
    }

    private static TextLabel Label(GameObject under, string name) =>
        under.FindChild(name)?.GetComponent<TextLabel>() ?? throw new InvalidOperationException($"no label {name} under {under.Name}");

    private static SpriteRenderer Sprite(GameObject under, string name) =>
        under.FindChild(name)?.GetComponent<SpriteRenderer>() ?? throw new InvalidOperationException($"no picture {name} under {under.Name}");

    private readonly record struct Screen(int Width, int Height)
    {
        public float Ppu => Height / Input.ViewHeightUnits;

        public float X(float worldX) => Width * 0.5f + worldX * Ppu;

        /// <summary>A picture's left, bottom, right and top edges on the screen's x (and the world's y).</summary>
        public Vector4 Box(SpriteRenderer sprite, GameObject? obj = null)
        {
            var o = obj ?? sprite.GameObject;
            var m = o.WorldMatrix;
            var half = new Vector2(MathF.Abs(sprite.Width * m.M11) / 2, MathF.Abs(sprite.Height * m.M22) / 2);
            var at = o.WorldPosition;
            return new Vector4(X(at.X - half.X), at.Y - half.Y, X(at.X + half.X), at.Y + half.Y);
        }
    }
}
