using Plumora.Drawing;
using Plumora.Engine;
using Plumora.Engine.Services;

namespace Plumora.Desktop;

/// <summary>
/// Stands between the window's input and the game while house ads are about: while a card is up the game
/// gets no input (a press goes to the card, in its own coordinates), and for a moment after it closes the
/// pointer's presses, moves and releases are dropped, so the closing click never lands on the game.
/// </summary>
internal sealed class HouseAdInputGate(IInputSink game, HouseAdService ads, ILog log) : IInputSink
{
    private bool gameHoldsPress;

    public int Width { get; set; } = 1;
    public int Height { get; set; } = 1;

    /// <summary>The game has a press whose release has not come yet.</summary>
    public bool GameHoldsPress => gameHoldsPress;

    public void Enqueue(in InputEvent e)
    {
        if (ads.PausesGame)
        {
            switch (e.Kind)
            {
                case InputKind.PointerDown:
                    var scale = Height / Input.ReferenceHeight;
                    var card = HouseAdOverlay.ToCard(Width, Height, e.X * scale, Height - e.Y * scale);
                    if (ads.PointerPressed(card.X, card.Y))
                        log.Debug("house ad closed by its button");
                    return;
                // The end of a press the game already had is still the game's, or its button would stay down.
                case InputKind.PointerUp when gameHoldsPress:
                case InputKind.KeyUp:
                    Pass(e);
                    return;
                default:
                    return;
            }
        }
        if (ads.SwallowClicks && e.Kind is InputKind.PointerDown or InputKind.PointerMove or InputKind.Wheel
            || ads.SwallowClicks && e.Kind == InputKind.PointerUp && !gameHoldsPress)
            return;
        Pass(e);
    }

    private void Pass(in InputEvent e)
    {
        if (e.Kind == InputKind.PointerDown)
            gameHoldsPress = true;
        else if (e.Kind == InputKind.PointerUp)
            gameHoldsPress = false;
        game.Enqueue(e);
    }
}
