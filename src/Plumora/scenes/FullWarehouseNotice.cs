using Plumora.Engine;
using Plumora.Exchange;
using Plumora.Texts;

namespace Plumora.Scenes;

/// <summary>
/// Tells the desktop once each time the warehouse fills, and then nothing more until it has been collected; the
/// program passes the word on only while the window is in the background, and the player can switch it off. A
/// warehouse already full when the game opens was filled before, in the player's sight.
/// </summary>
public sealed class FullWarehouseNotice : FrameStepComponent
{
    public const string Summary = "Plumora";

    public Birsa? Birsa1;
    public Languages? Languages1;

    private bool armed;
    private int seenCollections;

    protected override void OnStart()
    {
        if (Birsa1 is null)
            return;
        armed = !IsFull(Birsa1);
        seenCollections = Birsa1.Collections;
    }

    protected override void OnFrame()
    {
        if (Birsa1 is not { } birsa)
            return;
        if (birsa.Collections != seenCollections)
        {
            seenCollections = birsa.Collections;
            armed = true;
        }
        if (!armed || !IsFull(birsa))
            return;
        armed = false;
        if (Scene.Settings.NotifyWhenFull)
            Scene.Notices.Tell(Summary, PageTexts.Get(PageText.WarehouseFull, Languages1?.NoLang ?? 0));
    }

    private static bool IsFull(Birsa birsa) => birsa.WarehouseCapacity > 0 && birsa.WarehouseContents >= birsa.WarehouseCapacity;
}
