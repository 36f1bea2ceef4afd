using Plumora.Controls;
using Plumora.Platform;

namespace Plumora.Shop;

// Placeholder surface of a catalogue row.
public sealed class Block : Component
{
    public TextLabel? Kupit;
    public TextLabel? Cena;
    public TextLabel? Proizvodit;
    public SpriteRenderer? Setka;
    public Click1? But;
    public SpriteRenderer? Yayco;
    public SpriteRenderer? Kurica;
}
