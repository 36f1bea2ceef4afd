namespace Plumora.Exchange;

// Placeholder surface of the draws.
public sealed partial class Birsa
{
    public void GoPriz() { }
}
