using Plumora.Engine.Hosting;

namespace Plumora.Engine.Replay;

/// <summary>
/// Plays a record into an engine: each frame gets the recorded screen size, events and frame time, and the
/// advertising service answers as it did when the record was made.
/// </summary>
public sealed class RecordPlayer : IFrameSource
{
    private readonly RecordedRun run;
    private int frame;

    public RecordPlayer(RecordedRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        this.run = run;
        Ads = new ReplayAdvertising(run.Answers);
    }

    /// <summary>Give this to the engine in place of the advertising service.</summary>
    public ReplayAdvertising Ads { get; }

    /// <summary>The screen the recorded run started with.</summary>
    public int Width => run.Width;
    public int Height => run.Height;

    public int FramesPlayed => frame;
    public bool Finished => frame >= run.FrameCount;

    /// <summary>Readies the next frame on <paramref name="engine"/>: false when the record has no more.</summary>
    public bool Next(Engine engine, out float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (frame >= run.FrameCount)
        {
            deltaTime = 0;
            return false;
        }
        var end = run.FirstItem[frame + 1];
        for (var i = run.FirstItem[frame]; i < end; i++)
        {
            var item = run.Items[i];
            switch (item.Tag)
            {
                case RecordedRun.Tag.Size: engine.SetScreenSize((int)item.X, (int)item.Y); break;
                case RecordedRun.Tag.Down: engine.Enqueue(new InputEvent(InputKind.PointerDown, item.X, item.Y)); break;
                case RecordedRun.Tag.Up: engine.Enqueue(new InputEvent(InputKind.PointerUp, item.X, item.Y)); break;
                case RecordedRun.Tag.Move: engine.Enqueue(new InputEvent(InputKind.PointerMove, item.X, item.Y)); break;
                case RecordedRun.Tag.Wheel: engine.Enqueue(new InputEvent(InputKind.Wheel, item.X, item.Y, item.Code)); break;
                case RecordedRun.Tag.Key: engine.Enqueue(new InputEvent(InputKind.KeyDown, 0, 0, item.Code)); break;
                case RecordedRun.Tag.KeyUp: engine.Enqueue(new InputEvent(InputKind.KeyUp, 0, 0, item.Code)); break;
            }
        }
        deltaTime = run.FrameTimes[frame];
        frame++;
        return true;
    }
}
