namespace Plumora.Tests.Soak;

/// <summary>How much game time a soak plays: twenty minutes normally, a day and more with PLUMORA_LONG=1.</summary>
internal static class SoakLength
{
    public static bool Long => Environment.GetEnvironmentVariable("PLUMORA_LONG") == "1";

    public static long Frames => Long ? 25L * 60 * 60 * 60 : 20L * 60 * 60;
}
