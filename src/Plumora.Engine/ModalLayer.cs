namespace Plumora.Engine;

/// <summary>
/// Makes its object's subtree modal, as a full-window card or a dialog is: while the layer stands, the scene's
/// frames are the layer's alone. The rest of the scene stands still (no clock, no frame count, no starts, no
/// frame steps, no input), and the engine counts no game frame, so a record holds only the frames the game ran
/// and a replay without the layer runs them the same. Presses go to the layer's hit areas and keys to the
/// layer's keyed ones only; the release of a press the game already held, and every key's release, wait for
/// the game's next frame, so that nothing of the game stays down. Moves and wheel turns under the layer reach
/// no one. <see cref="Close"/> takes the layer down at once: what is left of that frame's input is the game's,
/// and the game runs that frame.
/// </summary>
public sealed class ModalLayer : Component
{
    /// <summary>
    /// For this long after the layer is closed the pointer's presses, moves and wheel turns are kept from the game,
    /// and so is a release of a press it does not hold: the click that closed the layer, or a second impatient one,
    /// must not land on what lies beneath. Counted in the game's frames.
    /// </summary>
    public float GuardSeconds;

    internal bool closed;

    /// <summary>Whether the layer holds the scene: attached, alive and not closed.</summary>
    public bool Stands => !closed && IsAlive;

    /// <summary>Takes the layer and its subtree out of the scene now (not at the frame's end, as a destroy is).</summary>
    public void Close()
    {
        if (!Stands)
            return;
        closed = true;
        Scene.LayerClosed(this);
    }
}
