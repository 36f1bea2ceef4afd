using Plumora.Engine;
using Plumora.Engine.Services;

namespace Plumora.Shop;

/// <summary>
/// Hands the gamepad's shoulder buttons to the shop tabs either side of the chosen one (round from the last to the
/// first), so that they press those tabs as the number keys do, by the tabs' own press.
/// </summary>
public sealed class NeighbourTabKeys : FrameStepComponent
{
    public InterSpawn? Shop;

    private HitArea?[] tabs = [];

    protected override void OnStart()
    {
        if (Shop is null)
            return;
        tabs = new HitArea?[Shop.ButtonKatalog.Length];
        for (var t = 0; t < tabs.Length; t++)
            tabs[t] = Shop.ButtonKatalog[t]?.GameObject.GetComponent<HitArea>();
        Hand();
    }

    protected override void OnFrame() => Hand();

    private void Hand()
    {
        if (Shop is null || tabs.Length == 0)
            return;
        var active = Shop.ActiveTab;
        for (var t = 0; t < tabs.Length; t++)
        {
            if (tabs[t] is not { } area)
                continue;
            area.AltKey = t == (active + 1) % tabs.Length ? KeyCodes.NextTab
                : t == (active + tabs.Length - 1) % tabs.Length ? KeyCodes.PreviousTab
                : 0;
        }
    }
}
