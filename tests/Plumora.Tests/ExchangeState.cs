using System.Runtime.CompilerServices;
using Plumora.Exchange;

namespace Plumora.Tests;

/// <summary>What the tests read of the exchange's private state, without the game carrying a door for them.</summary>
internal static class ExchangeState
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ReklamShot")]
    private static extern ref bool ReklamShot(Birsa birsa);

    extension(Birsa birsa)
    {
        /// <summary>Which placement the next advertised draw asks for: true "video", false "rewardedVideo".</summary>
        public bool ReklamShotForTests => ReklamShot(birsa);
    }
}
