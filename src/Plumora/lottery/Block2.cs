using Plumora.Platform;

namespace Plumora.Lottery;

// Placeholder surface of a reel cell.
public sealed class Block2 : Component
{
    public SpriteRenderer? MainSprite;
    public SpriteRenderer? Yayco;
    public TextLabel? Text;
}
