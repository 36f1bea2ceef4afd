using Plumora.Platform;

namespace Plumora.Exchange;

// Placeholder surface of the exchange.
public sealed partial class Birsa : Component
{
    public int[] cenaID = new int[32];
    public float[] magnat = new float[4];
    public float[] skladm = new float[4];
    public float[] proiz = new float[32];
    public int skladID;
    public float Maxsklad;

    public float getCena(int id) => 1f;
    public float getDengi(int id) => 0f;
    public float gproiz(int id) => 0f;
    public bool virtPokupka(int id) => false;
    public void pokupka(int id) { }
}
