namespace Plumora.Exchange;

// Placeholder surface of the draws.
public sealed partial class Birsa
{
    public void GoPriz() { }
    private float rnd() => 0f;
    private bool virtPokupkaLoto(bool pokpok) => false;
    private void Loto1(float PPxp) { }
    private void Loto3(float PPxp) { }
}
