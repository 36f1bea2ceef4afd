using Plumora.Controls;
using Plumora.Engine;

namespace Plumora.Shop;

/// <summary>One catalogue row: what the row template wires for the catalogue to fill. It does nothing itself.</summary>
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
