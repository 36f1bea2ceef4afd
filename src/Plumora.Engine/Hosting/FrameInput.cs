namespace Plumora.Engine.Hosting;

/// <summary>
/// One game step as a loop hands it to the host: how long it ran, the screen size when it changed, and the input
/// queued for it in order. The window, the headless run, a bot and a record all fill one of these and give it to
/// <see cref="GameHost.RunFrame"/>, which empties it again; one can be reused for every step without allocating.
/// </summary>
public sealed class FrameInput : IInputSink
{
    private readonly List<InputEvent> events = [];

    /// <summary>Seconds of game time the step runs; kept from step to step until set again.</summary>
    public float DeltaTime { get; set; }

    /// <summary>The screen size given for this step, if any.</summary>
    public (int Width, int Height)? ScreenSize { get; private set; }

    /// <summary>The input queued so far, oldest first.</summary>
    public IReadOnlyList<InputEvent> Events => events;

    public void Enqueue(in InputEvent e) => events.Add(e);

    /// <summary>The screen is this size from this step on; the last size given before the step counts.</summary>
    public void Resize(int width, int height) => ScreenSize = (width, height);

    /// <summary>Ready for the next step: no input, no size; the step's length stays.</summary>
    public void Clear()
    {
        events.Clear();
        ScreenSize = null;
    }
}
