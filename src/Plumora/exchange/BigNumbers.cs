using Plumora.Texts;

namespace Plumora.Exchange;

// Placeholder surface of the number wording shared by the exchange and the catalogue.
public static class BigNumbers
{
    public static string Short(float chi, Languages languages) => chi.ToString();
    public static string Long(float chi, Languages languages) => chi.ToString();
}
