using System.Numerics;
using Plumora.Controls;
using Plumora.Engine;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Exchange;
using Plumora.Shop;
using Plumora.Texts;

namespace Plumora.Tests.Shop;

/// <summary>
/// A catalogue on its own: the list container at local y 3, four tabs along the top, a marker,
/// the background behind the rows and a row template with every part a row has.
/// </summary>
internal sealed class CatalogueFixture
{
    public const float ListY = 3f;
    public static readonly float[] TabX = [-3f, -1f, 1f, 3f];

    public HeadlessHost Host { get; }
    public InterSpawn Shop { get; private set; } = null!;
    public Birsa Exchange { get; private set; } = null!;
    public Languages Texts { get; private set; } = null!;
    public GameObject Katalog { get; private set; } = null!;
    public GameObject Marker { get; private set; } = null!;
    public GameObject Background { get; private set; } = null!;
    public GameObject[] Tabs { get; } = new GameObject[4];
    public Sprite[] Eggs { get; } = [new("egg0"), new("egg1"), new("egg2"), new("egg3")];
    public Sprite[] Birds { get; } = Enumerable.Range(0, 32).Select(i => new Sprite("bird" + i)).ToArray();

    /// <param name="prefs">The store the exchange loads; an empty one when null.</param>
    /// <param name="lateStart">Runs as a start-up step after the catalogue's, as an exchange that starts late would.</param>
    /// <param name="shopFirst">The catalogue starts before the exchange has built its table.</param>
    public CatalogueFixture(MemoryPreferences? prefs = null, Action<Birsa>? lateStart = null, bool shopFirst = false)
    {
        Host = HeadlessHost.ForScene(Build, prefs: prefs);
        _ = Host.Scene;

        void Build(Scene s)
        {
            var exchangeObj = s.CreateObject("exchange");
            Exchange = exchangeObj.AddComponent<Birsa>();
            Texts = s.CreateObject("texts").AddComponent<Languages>();

            Katalog = s.CreateObject("katalog");
            Katalog.LocalPosition = new Vector3(0, ListY, 0);

            Background = s.CreateObject("background");
            Background.LocalPosition = new Vector3(0, -1f, 1f);
            Background.AddComponent(new HitArea { Width = 10, Height = 12 });
            var back = Background.AddComponent<Click1>();

            var buttons = new Click1[4];
            for (var t = 0; t < 4; t++)
            {
                Tabs[t] = s.CreateObject("tab" + t);
                Tabs[t].LocalPosition = new Vector3(TabX[t], 6.5f, 0);
                Tabs[t].AddComponent(new HitArea { Width = 1.8f, Height = 0.8f });
                buttons[t] = Tabs[t].AddComponent<Click1>();
            }
            Marker = s.CreateObject("marker");
            Marker.LocalPosition = new Vector3(7f, 6.2f, 0.5f);

            Shop = s.CreateObject("shop").AddComponent(new InterSpawn
            {
                Katalog = Katalog,
                ButtonKatalog = buttons,
                YaycaS = Eggs,
                Marker = Marker,
                BlockTemplate = RowTemplate(),
                COCO = Birds,
                BackFon = back,
                Birsa1 = Exchange,
                Languages1 = Texts,
            });

            if (lateStart is not null)
                s.SetStartOrder(Shop, Exchange, exchangeObj.AddComponent(new LateStart(lateStart, Exchange)));
            else if (shopFirst)
                s.SetStartOrder(Shop, Exchange);
        }
    }

    private sealed class LateStart(Action<Birsa> act, Birsa exchange) : Component
    {
        protected internal override void OnStart() => act(exchange);
    }

    /// <summary>A row: the button over the whole row, the overlay just in front of it.</summary>
    private static Template RowTemplate() => new("row", s =>
    {
        var root = s.CreateObject("row");
        // The template stands somewhere else and at another scale: the catalogue places it.
        root.LocalPosition = new Vector3(40, 40, 0);
        root.LocalScale = new Vector3(3, 3, 1);
        root.AddComponent(new HitArea { Width = 6, Height = 1.1f });
        var block = root.AddComponent<Block>();
        block.But = root.AddComponent<Click1>();
        block.Kupit = Child(s, root, "kupit", new Vector3(2, 0, 0)).AddComponent<TextLabel>();
        block.Cena = Child(s, root, "cena", new Vector3(0, 0.2f, 0)).AddComponent<TextLabel>();
        block.Proizvodit = Child(s, root, "proiz", new Vector3(0, -0.2f, 0)).AddComponent<TextLabel>();
        block.Yayco = Child(s, root, "yayco", new Vector3(1, 0.2f, 0)).AddComponent<SpriteRenderer>();
        block.Kurica = Child(s, root, "kurica", new Vector3(-2, 0, 0)).AddComponent<SpriteRenderer>();
        block.Setka = Child(s, root, "setka", new Vector3(5, 0.05f, -0.1f)).AddComponent<SpriteRenderer>();
        return root;
    });

    private static GameObject Child(Scene s, GameObject parent, string name, Vector3 at)
    {
        var o = s.CreateObject(name, parent);
        o.LocalPosition = at;
        return o;
    }

    public Block Row(int i) => Shop.GetRow(i)!.GetComponent<Block>()!;

    public float ListYNow => Katalog.LocalPosition.Y;

    public Vector2 RowPoint(int i) => Host.ScreenPoint(Shop.GetRow(i)!);

    /// <summary>Press on row i, move the pointer by dy pixels (held a frame at each end), release.</summary>
    public void PressMoveRelease(int i, float dx, float dy)
    {
        var p = RowPoint(i);
        Host.PointerDown(p.X, p.Y);
        Host.Step();
        Host.PointerMove(p.X + dx, p.Y + dy);
        Host.Step();
        Host.PointerUp(p.X + dx, p.Y + dy);
        Host.Step();
    }
}
