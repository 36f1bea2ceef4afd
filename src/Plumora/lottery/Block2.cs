using Plumora.Engine;

namespace Plumora.Lottery;

/// <summary>One cell of the lottery reel: what the reel fills in when it puts the cell on the strip.</summary>
public sealed class Block2 : Component
{
    public SpriteRenderer? MainSprite;
    public SpriteRenderer? Yayco;
    public TextLabel? Text;
}
