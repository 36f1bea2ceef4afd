/*
 * Gives tests read access to private fields of the exchange, advertising, farm and reel
 * components. Each private extern method is bound by the runtime to the field named in its
 * attribute and returns a reference to it; the extension members below hand out just the value, so
 * tests cannot write through them.
 */
using System.Runtime.CompilerServices;
using Plumora.Ads;
using Plumora.Engine;
using Plumora.Exchange;
using Plumora.Farm;
using Plumora.Lottery;

namespace Plumora.Tests;

/// <summary>What the tests read of the components' private state, without the game carrying doors for them.</summary>
internal static class ComponentState
{
    /// <summary>
    /// The name and the field type must match the component exactly. The compiler does not check
    /// this, so a renamed field shows up as an exception when the accessor is first used.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ReklamShot")]
    private static extern ref bool ReklamShot(Birsa birsa);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "GoRek")]
    private static extern ref bool GoRek(ReklamManager manager);

    /// <summary>
    /// The manager keeps this reference after the panel object has been removed, so a result that
    /// is not null may be a dead object; check IsAlive as well.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "RP1")]
    private static extern ref GameObject? RP1(ReklamManager manager);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "AgzeObj")]
    private static extern ref GameObject?[] AgzeObj(MapManager farm);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "GooRool")]
    private static extern ref bool GooRool(Loto reel);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "zam")]
    private static extern ref float Zam(Loto reel);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "randpos")]
    private static extern ref float Randpos(Loto reel);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Pobeda")]
    private static extern ref int Pobeda(Loto reel);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "RoolSprite")]
    private static extern ref int[] RoolSprite(Loto reel);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "RoolText")]
    private static extern ref string[] RoolText(Loto reel);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "RoolColor")]
    private static extern ref Color4[] RoolColor(Loto reel);

    extension(Birsa birsa)
    {
        /// <summary>Which placement the next advertised draw asks for: true "video", false "rewardedVideo".</summary>
        public bool ReklamShotForTests => ReklamShot(birsa);
    }

    extension(ReklamManager manager)
    {
        /// <summary>An interstitial is queued.</summary>
        public bool Pending => GoRek(manager);
        /// <summary>The countdown panel on screen, if one is.</summary>
        public GameObject? Panel => RP1(manager);
    }

    extension(MapManager farm)
    {
        // Reads the live array on each call, so the answer follows the farm from frame to frame.
        // An empty slot gives null, and an index outside the array throws.
        public GameObject? EggInSlot(int k) => AgzeObj(farm)[k];
    }

    /// <summary>
    /// These read the reel's current fields and keep no copy, so a value taken before a step has to
    /// be stored by the test if it is to be compared afterwards.
    /// </summary>
    extension(Loto reel)
    {
        public bool Running => GooRool(reel);
        public float SettleCount => Zam(reel);
        public float StopOffset => Randpos(reel);
        public int WinningCellPlusOne => Pobeda(reel);
        public int PlannedBird(int no) => RoolSprite(reel)[no];
        public string PlannedText(int no) => RoolText(reel)[no];
        public Color4 PlannedColor(int no) => RoolColor(reel)[no];
    }
}
