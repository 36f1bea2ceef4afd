using Microsoft.Xna.Framework.Input;
using Plumora.Engine.Store;
using Plumora.Engine.Testing;
using Plumora.Scenes;
using Plumora.Shop;

namespace Plumora.Desktop.Tests;

public sealed class ShopTabKeysTests
{
    [Fact]
    public void The_number_row_and_the_number_pad_choose_the_same_shop_tabs()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("IdLanguage", 2);
        var host = new HeadlessHost(GameScenes.Build, prefs: prefs);
        host.Load(GameScenes.Game);
        host.Step(6);
        var shop = host.Scene.FindComponent<InterSpawn>()!;
        var keys = new KeyEvents();
        var input = new DesktopInput(new NoButtons(), keys);
        var sink = new EngineSink(host.Engine);

        // Each key in turn, and the tab it leaves chosen: every press moves away from the tab before it, and the
        // keys that name no tab leave it where it is.
        (Keys Key, int Tab)[] presses =
        [
            (Keys.D2, 1), (Keys.D3, 2), (Keys.D4, 3), (Keys.D1, 0),
            (Keys.NumPad3, 2), (Keys.NumPad1, 0), (Keys.NumPad4, 3), (Keys.NumPad2, 1),
            (Keys.D5, 1), (Keys.NumPad5, 1), (Keys.D0, 1), (Keys.NumPad0, 1), (Keys.NumPad9, 1),
        ];
        Assert.Equal(0, shop.ActiveTab);
        foreach (var (key, tab) in presses)
        {
            keys.Add(key, true);
            input.Poll(sink, 1280, 720, true, default);
            host.Step();
            keys.Add(key, false);
            input.Poll(sink, 1280, 720, true, default);
            host.Step();
            Assert.True(tab == shop.ActiveTab, $"{key} left tab {shop.ActiveTab} chosen, not {tab}");
        }
    }
}
