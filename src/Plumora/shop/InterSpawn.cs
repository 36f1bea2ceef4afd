using Plumora.Controls;
using Plumora.Exchange;
using Plumora.Platform;
using Plumora.Texts;

namespace Plumora.Shop;

// Placeholder surface of the catalogue.
public sealed class InterSpawn : Component
{
    public GameObject? Katalog;
    public Click1[] ButtonKatalog = new Click1[4];
    public Sprite[] YaycaS = new Sprite[4];
    public GameObject? Marker;
    public Template? BlockTemplate;
    public Sprite[] COCO = new Sprite[32];
    public Click1? BackFon;
    public Birsa? Birsa1;
    public Languages? Languages1;
}
